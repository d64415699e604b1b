using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Frontend;

/// <summary>The level selection's entrance, in the garage's manner, plus its own ten button pictures if it has any.
/// The bottom banner shows while the panel does.</summary>
public sealed class My_Tween_Script_level : TopBarChoreography
{
    // Scene data, in the order the tweens are made.
    public SceneObject levelselectionimg = null!;
    public SceneObject left = null!;
    public SceneObject right = null!;
    public SceneObject?[] images = [];

    protected override IEnumerable<SceneObject?> Elements() =>
        new[] { top_Bar, divider, second_divider, coins, exit, settings, settings1, settings2, levelselectionimg, left,
            right }.Concat(images);

    protected override void ShowAds() => AdsManager.Serving(Session)?.OnShowBannerbottom();

    protected override void HideAds() => AdsManager.Serving(Session)?.Onbannerhidebottom();

    protected override void Enter()
    {
        MoveFrom(top_Bar, 1280f, 332.6f, 0.5f);
        MoveFrom(divider, 376.4f, 410f, 0.5f, 0.5f);
        MoveFrom(second_divider, 564.29f, 410f, 0.5f, 0.5f);
        ScaleFrom(coins, 0f, 0.5f, 1f);
        MoveFrom(exit, -700f, 315f, 1f, 2f);
        MoveFrom(settings, 596.22f, 375f, 0.5f, 0.5f, Ease.Linear);
        MoveFrom(settings1, 599.74f, 375f, 0.5f, 0.5f, Ease.Linear);
        MoveFrom(settings2, 614f, 375f, 0.5f, 0.5f, Ease.Linear);
        Spin(settings, 60f, 1f, 1f);
        Spin(settings1, -60f, 1f, 1f);
        Spin(settings2, 60f, 1f, 1f);
        MoveFrom(levelselectionimg, 0f, 700f, 0.5f, 0.5f);
        ScaleFrom(left, 0f, 1f);
        ScaleFrom(right, 0f, 1f);
        foreach (SceneObject? image in images)
            ScaleFrom(image, 0f, 0.5f);
        foreach (SceneObject? image in images)
            MoveFrom(image, 0f, 0f, 0.5f, 0.5f);
    }
}
