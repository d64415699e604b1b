using Zembrak.Platform.Animation;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>
/// A treasure chest's endless little show: it shuffles, opens, lets its sparkle out, closes, and starts again, for as
/// long as it is shown. Hidden, it is left closed.
/// </summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public sealed class chest : Component
#pragma warning restore CS8981
{
    public const string MoveParameter = "move";
    public const string OpenParameter = "open";
    public const string CloseParameter = "close";

    public AnimationController my_animator = null!;
    public bool check;
    public SceneObject particles = null!;

    protected override void OnActivated() => check = false;

    protected override void OnFrame()
    {
        if (check)
            return;
        StartSequence(ShowCycle());
        check = true;
    }

    protected override void OnDeactivated() => Pose(move: false, open: false, close: true);

    /// <summary>6.25 s a round; the sparkle is out from 4.5 s to 5.25 s.</summary>
    private IEnumerator<Wait> ShowCycle()
    {
        Pose(move: true, open: false, close: false);
        yield return Wait.Seconds(3f);
        Pose(move: false, open: true, close: false);
        yield return Wait.Seconds(1.5f);
        particles.SetActive(true);
        yield return Wait.Seconds(0.75f);
        Pose(move: false, open: false, close: true);
        particles.SetActive(false);
        yield return Wait.Seconds(1f);
        check = false;
    }

    private void Pose(bool move, bool open, bool close)
    {
        my_animator.SetBool(MoveParameter, move);
        my_animator.SetBool(OpenParameter, open);
        my_animator.SetBool(CloseParameter, close);
    }
}
