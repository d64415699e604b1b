/*
 * Supplies the garage panel's element list, banner calls and tweens to the shared panel
 * choreography. On each showing that base asks for the banner, puts the listed elements back in
 * their layout places, then calls Enter, whose delays all run from that moment.
 */
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Frontend;

/// <summary>The garage's entrance: bar, counter, arrows, title, gears and buttons arrive in turn. The bottom banner
/// shows while the garage does.</summary>
public sealed class My_Tween_Script_garage : TopBarChoreography
{
    // Scene data, in the order the tweens are made.
    public SceneObject left = null!;
    public SceneObject right = null!;
    public SceneObject car_select_text = null!;
    public SceneObject play_button = null!;

    /// <summary>
    /// Enter's targets must be listed here, or a showing cut short would leave them displaced and
    /// the next "from" tween would end there.
    /// </summary>
    protected override IEnumerable<SceneObject?> Elements() =>
        [top_Bar, divider, second_divider, coins, left, right, car_select_text, settings, settings1, settings2, exit,
         play_button];

    protected override void ShowAds() => AdsManager.Serving(Session)?.OnShowBannerbottom();

    protected override void HideAds() => AdsManager.Serving(Session)?.Onbannerhidebottom();

    protected override void Enter()
    {
        MoveFrom(top_Bar, 1280f, 332.6f, 0.5f);
        MoveFrom(divider, 376.4f, 410f, 0.5f, 0.5f);
        MoveFrom(second_divider, 564.29f, 410f, 0.5f, 0.5f);
        ScaleFrom(coins, 0f, 0.5f, 1f);
        ScaleFrom(left, 0f, 1f);
        ScaleFrom(right, 0f, 1f);
        MoveFrom(car_select_text, 0f, 700f, 0.5f, 0.5f);
        MoveFrom(settings, 596.22f, 375f, 0.5f, 0.5f, Ease.Linear);
        MoveFrom(settings1, 599.74f, 375f, 0.5f, 0.5f, Ease.Linear);
        MoveFrom(settings2, 614f, 375f, 0.5f, 0.5f, Ease.Linear);
        // The one-second delay lets the gears' slide finish first (0.5 delay + 0.5 duration); the
        // middle sign is opposite, so neighbours counter-rotate.
        Spin(settings, 60f, 1f, 1f);
        Spin(settings1, -60f, 1f, 1f);
        Spin(settings2, 60f, 1f, 1f);
        MoveFrom(exit, -700f, 315f, 0.5f, 1f);
        MoveFrom(play_button, 800f, -300f, 0.5f, 1.5f);
    }
}
