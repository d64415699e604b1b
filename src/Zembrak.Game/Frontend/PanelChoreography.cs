using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Frontend;

/// <summary>
/// What every animated panel does: when shown, its banners first, then a restart of every live tween, then its
/// own entrance; when hidden, its banners go. Elements the panel's layout lacks are left out.
/// A panel keeps one set of tweens: each showing drops the set the last one made before making its own, so its
/// endless spins and pulses do not pile up (and run on top of each other) with every visit.
/// </summary>
public abstract class PanelChoreography : Component
{
    private SceneObject[] elements = [];
    private Vector3[] homePositions = [];
    private Quaternion[] homeRotations = [];
    private Vector3[] homeScales = [];
    private TweenEngine tweens = null!;

    /// <summary>Every element the entrance moves, so its place in the scene can be kept.</summary>
    protected abstract IEnumerable<SceneObject?> Elements();

    protected abstract void ShowAds();

    protected abstract void HideAds();

    protected abstract void Enter();

    protected override void OnCreated()
    {
        elements = Elements().OfType<SceneObject>().Distinct().ToArray();
        homePositions = elements.Select(e => e.Frame.LocalPosition).ToArray();
        homeRotations = elements.Select(e => e.Frame.LocalRotation).ToArray();
        homeScales = elements.Select(e => e.Frame.LocalScale).ToArray();
        tweens = TweenEngine.For(Session);
    }

    protected override void OnActivated()
    {
        ShowAds();
        tweens.RestartAll();
        tweens.KillMadeBy(this);
        // "From" tweens go back to the value an element has when they are made; shown again mid-entrance that
        // value would be off-screen, so the entrance always starts from the scene's layout.
        for (int i = 0; i < elements.Length; i++)
        {
            elements[i].Frame.LocalPosition = homePositions[i];
            elements[i].Frame.LocalRotation = homeRotations[i];
            elements[i].Frame.LocalScale = homeScales[i];
        }
        using (tweens.MakingFor(this))
            Enter();
    }

    protected override void OnDeactivated() => HideAds();

    protected TweenEngine Tweens => tweens;

    protected void MoveFrom(SceneObject? o, float x, float y, float duration, float delay = 0f, Ease ease = Ease.Default)
    {
        if (o is not null)
            tweens.MoveFrom(o, new Vector3(x, y, 0f), duration).SetDelay(delay).SetEase(ease);
    }

    protected void MoveTo(SceneObject? o, float x, float y, float duration, Ease ease = Ease.Default)
    {
        if (o is not null)
            tweens.MoveTo(o, new Vector3(x, y, 0f), duration).SetEase(ease);
    }

    protected void ScaleFrom(SceneObject? o, float scale, float duration, float delay = 0f,
                             LoopKind loops = LoopKind.None)
    {
        if (o is not null)
            tweens.ScaleFrom(o, new Vector3(scale), duration).SetDelay(delay).SetLoops(loops);
    }

    protected void ScaleTo(SceneObject? o, float scale, float duration, Ease ease, LoopKind loops)
    {
        if (o is not null)
            tweens.ScaleTo(o, new Vector3(scale), duration).SetEase(ease).SetLoops(loops);
    }

    /// <summary>A spin about the screen's axis, linear and for ever, after a delay.</summary>
    protected void Spin(SceneObject? o, float degrees, float duration, float delay)
    {
        if (o is not null)
        {
            tweens.RotateTo(o, new Vector3(0f, 0f, degrees), duration).SetDelay(delay).SetEase(Ease.Linear)
                .SetLoops(LoopKind.Incremental);
        }
    }
}
