using System.Globalization;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// Shows how far the player is with a tutorial step: the car's speed along its nose, or its height, against the
/// step's goal.
/// </summary>
public sealed class TutorialGauge : Component
{
    [Required] public UiText label = null!;

    /// <summary>Read for the speed; when unset, <see cref="heightOf"/> is read for the height.</summary>
    public AeroplaneController? speedOf;
    public SceneObject? heightOf;
    public float goal = 50f;

    private static readonly Func<double, double, string> speedText = static (value, goal) =>
        string.Create(CultureInfo.InvariantCulture, $"Speed {value:0} / {goal:0}");

    private static readonly Func<double, double, string> heightText = static (value, goal) =>
        string.Create(CultureInfo.InvariantCulture, $"Height {value:0} m / {goal:0} m");

    private readonly LabelCache shown = new();

    protected override void OnFrame()
    {
        if (speedOf is not null)
            shown.Show(label, MathF.Floor(speedOf.ForwardSpeed), goal, speedText);
        else if (heightOf is not null)
            shown.Show(label, MathF.Floor(heightOf.Frame.Position.Y), goal, heightText);
    }
}

/// <summary>Swells and shrinks a hint by flipping one parameter of its animator, for as long as the animator runs.
/// </summary>
public sealed class HintPulse : Component
{
    public const string PulseParameter = "pulse";

    [Required] public AnimationController animator = null!;

    /// <summary>Seconds of game time per swell, and again per shrink.</summary>
    public float halfPeriod = 0.6f;

    private float elapsed;

    protected override void OnFrame()
    {
        if (!animator.IsActive)
            return;
        elapsed += Session.Clock.DeltaTime;
        if (elapsed < halfPeriod)
            return;
        elapsed -= halfPeriod;
        animator.SetBool(PulseParameter, !animator.GetBool(PulseParameter));
    }
}

/// <summary>
/// The desktop's confirm key presses whichever of the tutorial's confirmation buttons is on screen, unless a screen
/// that lies over them (the pause panel) is up. A button counts only once it has been on screen for a frame, so a key
/// press that brought it up (the briefing's Enter) does not press it as well.
/// </summary>
public sealed class TutorialKeys : Component
{
    public UiButton[] confirmButtons = [];
    public SceneObject[] covers = [];

    private bool[] shownBefore = [];

    protected override void OnFrame()
    {
        if (shownBefore.Length != confirmButtons.Length)
            shownBefore = new bool[confirmButtons.Length];
        bool pressed = Session.Input.GetKeyDown(GameKey.Confirm) && !Covered();
        for (int i = 0; i < confirmButtons.Length; i++)
        {
            bool shown = confirmButtons[i].Owner.ActiveInHierarchy;
            bool wasShown = shownBefore[i];
            shownBefore[i] = shown;
            // Click refuses a hidden button
            if (pressed && wasShown && confirmButtons[i].Click())
                pressed = false;
        }
    }

    private bool Covered()
    {
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveInHierarchy)
                return true;
        }
        return false;
    }
}
