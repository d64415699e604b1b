using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>The quit dialog's entrance: both buttons fly in from the left, each label half a second after its button.
/// The dialog opens with a full-screen ad and two banners.</summary>
public sealed class My_Tween_ScriptExit : PanelChoreography
{
    // Scene data.
    public SceneObject yes = null!;
    public SceneObject yes_child = null!;
    public SceneObject No = null!;
    public SceneObject No_child = null!;

    protected override IEnumerable<SceneObject?> Elements() => [yes, yes_child, No, No_child];

    protected override void ShowAds()
    {
        AdsManager.Serving(Session)?.OnShowVideoAdElseInterstitialMM();
        AdsManager.Serving(Session)?.OnShowBannerRectanagleRight();
        AdsManager.Serving(Session)?.OnShowBannertopright();
    }

    protected override void HideAds()
    {
        AdsManager.Serving(Session)?.Onbannerrectanglehideleftright();
        AdsManager.Serving(Session)?.Onbannerhidetopright();
    }

    protected override void Enter()
    {
        MoveFrom(yes, -1020f, -196.5f, 0.5f, 1f);
        MoveFrom(yes_child, -1020f, -196f, 0.5f, 1.5f);
        MoveFrom(No, -1020f, -119f, 0.5f, 1f);
        MoveFrom(No_child, -1020f, -118f, 0.5f, 1.5f);
    }
}
