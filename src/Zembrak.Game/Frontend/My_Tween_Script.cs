using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The main menu's entrance: bars slide in, the gears drop and spin for ever, the free-coins button pulses, the
/// buttons fly in from the edges, and the backdrop drifts slowly. The top banner shows while the panel does.
/// </summary>
public sealed class My_Tween_Script : TopBarChoreography
{
    // Scene data, in the order the tweens are made; the menu has no garage button of its own.
    public SceneObject bg = null!;
    public SceneObject car = null!;
    public SceneObject Light1 = null!;
    public SceneObject Light2 = null!;
    public SceneObject bottom_bar = null!;
    public SceneObject free_cash_Base = null!;
    public SceneObject free_cash = null!;
    public SceneObject? garage_button;
    public SceneObject play_button = null!;
    public SceneObject Privacy_button = null!;
    public SceneObject rate_us = null!;
    public SceneObject Share = null!;
    public SceneObject more_games = null!;
    public SceneObject Share_t = null!;
    public SceneObject rate_us_t = null!;
    public SceneObject more_games_t = null!;

    protected override IEnumerable<SceneObject?> Elements() =>
    [
        bg, car, Light1, Light2, top_Bar, bottom_bar, divider, second_divider, coins, settings, settings1, settings2,
        free_cash_Base, free_cash, exit, garage_button, play_button, Privacy_button, rate_us, Share, more_games,
        Share_t, rate_us_t, more_games_t,
    ];

    protected override void ShowAds() => AdsManager.Serving(Session)?.OnShowBannerTop();

    protected override void HideAds() => AdsManager.Serving(Session)?.Onbannerhidetop();

    protected override void Enter()
    {
        MoveTo(bg, 290f, 0f, 0.5f);
        MoveTo(bg, -290f, 0f, 45f, Ease.Linear);
        Tweens.MoveTo(car, new(-83.688f, 0f, 0f), 2f).SetEase(Ease.Linear).SetLoops(LoopKind.Yoyo);
        ScaleTo(Light1, 0.5f, 1f, Ease.Linear, LoopKind.Yoyo);
        ScaleTo(Light2, 0.5f, 1f, Ease.Linear, LoopKind.Yoyo);
        MoveFrom(top_Bar, 1280f, 332.6f, 0.5f);
        MoveFrom(bottom_bar, -1280f, -332.6f, 0.5f);
        MoveFrom(divider, 376.4f, 410f, 0.5f, 0.5f);
        MoveFrom(second_divider, 564.29f, 410f, 0.5f, 0.5f);
        ScaleFrom(coins, 0f, 2f, 1f);
        MoveFrom(settings, 596.22f, 375f, 0.5f, 1f, Ease.Linear);
        MoveFrom(settings1, 599.74f, 375f, 0.5f, 1f, Ease.Linear);
        MoveFrom(settings2, 614f, 375f, 0.5f, 1f, Ease.Linear);
        Spin(settings, 30f, 0.5f, 1.5f);
        Spin(settings1, -30f, 0.5f, 1.5f);
        Spin(settings2, 30f, 0.5f, 1.5f);
        MoveFrom(free_cash_Base, 750f, 150f, 0.5f, 0.5f);
        MoveFrom(free_cash, 800f, 200f, 0.5f, 0.5f);
        ScaleFrom(free_cash, 1f, 0f);
        ScaleFrom(free_cash, 1.25f, 2f, 1f, LoopKind.Yoyo);
        MoveFrom(exit, -700f, 315f, 1f, 1f);
        MoveFrom(garage_button, 800f, -312.5f, 0.5f, 1f);
        MoveFrom(play_button, 800f, -300f, 0.5f, 1f);
        MoveFrom(Privacy_button, 800f, -320f, 0.5f, 1f);
        MoveFrom(rate_us, -470f, -450f, 0.5f, 0.5f);
        MoveFrom(Share, -470f, -450f, 0.5f, 0.5f);
        MoveFrom(more_games, -470f, -450f, 0.5f, 0.5f);
        FlipLabels();
    }

    // the three small buttons' labels turn about the vertical axis in turn, once
    private void FlipLabels()
    {
        if (Share_t is null && rate_us_t is null && more_games_t is null)
            return;
        TweenSequence flips = Tweens.Sequence().SetDelay(1.5f);
        foreach (SceneObject? label in (SceneObject?[])[Share_t, rate_us_t, more_games_t])
        {
            if (label is null)
                continue;
            flips.Append(Tweens.RotateTo(label, new(0f, 180f, 0f), 0.5f), Tweens);
            flips.Append(Tweens.RotateTo(label, new(0f, 0f, 0f), 0.5f), Tweens);
        }
    }
}
