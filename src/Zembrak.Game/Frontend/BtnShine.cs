using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// A bright stripe that sweeps across a button, disappears, waits and sweeps again, for as long as the button shows.
/// </summary>
public sealed class BtnShine : Component
{
    // Scene data.

    /// <summary>The stripe's holder; it carries the stripe's picture.</summary>
    public SceneObject shine = null!;

    /// <summary>Local x the stripe sweeps to.</summary>
    public float offset;

    /// <summary>Local x it jumps back to.</summary>
    public float offset1;

    /// <summary>Seconds per sweep.</summary>
    public float speed = 0.6f;

    /// <summary>Seconds between sweeps.</summary>
    public float maxDelay = 1.5f;

    /// <summary>True once this showing's sweeps have begun.</summary>
    public bool check;

    private TweenEngine tweens = null!;
    private UiElement? picture;
    private Tween? sweep;

    protected override void OnCreated()
    {
        tweens = TweenEngine.For(Session);
        picture = shine.GetComponent<UiElement>();
    }

    protected override void OnActivated()
    {
        check = false;
        // Hidden mid-sweep, the stripe would set off again from wherever it stopped, its old sweep still pulling
        // at it: the next showing starts clean from the first step instead.
        if (sweep is not null)
            tweens.Kill(sweep);
        sweep = null;
        shine.Frame.LocalPosition = shine.Frame.LocalPosition with { X = offset1 };
        if (picture is not null)
            picture.Enabled = true;
    }

    protected override void OnFrame()
    {
        if (check)
            return;
        StartSequence(Sweep());
        check = true;
    }

    private IEnumerator<Wait> Sweep()
    {
        sweep = tweens.MoveXTo(shine, offset, speed).SetEase(Ease.Linear);
        yield return Wait.Seconds(speed);

        if (picture is not null)
            picture.Enabled = false;
        sweep = tweens.MoveXTo(shine, offset1, 0f).SetEase(Ease.Linear);
        yield return Wait.Seconds(maxDelay);

        if (picture is not null)
            picture.Enabled = true;
        StartSequence(Sweep());
    }
}
