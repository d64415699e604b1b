using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>
/// An end-of-level panel's three rows of buttons flying in from the left: each button after a second, its label
/// half a second later. This is the entrance alone, for a panel whose ads another component shows.
/// </summary>
public class EndPanelRows : PanelChoreography
{
    // Scene data, in the order the tweens are made.
    public SceneObject? first;
    public SceneObject? first_child;
    public SceneObject? second;
    public SceneObject? second_child;
    public SceneObject? third;
    public SceneObject? third_child;

    protected override IEnumerable<SceneObject?> Elements() =>
        [first, first_child, second, second_child, third, third_child];

    protected override void ShowAds() { }

    protected override void HideAds() { }

    protected override void Enter()
    {
        MoveFrom(first, -900f, -120.49f, 0.5f, 1f);
        MoveFrom(first_child, -900f, -119.24f, 0.5f, 1.5f);
        MoveFrom(second, -900f, -196.46f, 0.5f, 1f);
        MoveFrom(second_child, -900f, -195.34f, 0.5f, 1.5f);
        MoveFrom(third, -900f, -271.8f, 0.5f, 1f);
        MoveFrom(third_child, -900f, -271.8f, 0.5f, 1.5f);
    }
}

/// <summary>
/// The completion panel's entrance: its rows fly in (<see cref="EndPanelRows"/>) and it opens with a full-screen
/// video (or the gameplay interstitial), a banner at the top right and a rectangle at the bottom right.
/// </summary>
public sealed class My_Tween_ScriptGP : EndPanelRows
{
    protected override void ShowAds() => EndPanelAds.Show(Session);

    protected override void HideAds() => EndPanelAds.Hide(Session);
}

/// <summary>What both end-of-level panels ask of the ad orchestrator, shown and hidden.</summary>
internal static class EndPanelAds
{
    public static void Show(GameSession session)
    {
        AdsManager.Serving(session)?.OnShowVideoAdElseInterstitialGP();
        AdsManager.Serving(session)?.OnShowBannertopright();
        AdsManager.Serving(session)?.OnShowBannerRectanagleRight();
    }

    public static void Hide(GameSession session)
    {
        AdsManager.Serving(session)?.Onbannerhidetopright();
        AdsManager.Serving(session)?.Onbannerrectanglehideleftright();
    }
}
