using System.Globalization;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// Shows how far the player is with a tutorial step: the car's speed along its nose, or its height, against the
/// step's goal.
/// </summary>
public sealed class TutorialGauge : Component
{
    public UiText label = null!;

    /// <summary>Read for the speed; when unset, <see cref="heightOf"/> is read for the height.</summary>
    public AeroplaneController? speedOf;
    public SceneObject? heightOf;
    public float goal = 50f;

    // in km/h, as the play screen's readout shows the speed; the goal itself is in metres a second
    private static readonly Func<double, double, string> speedText = static (value, goal) =>
        string.Create(CultureInfo.InvariantCulture, $"Speed {value:0} / {goal:0} km/h");

    private static readonly Func<double, double, string> heightText = static (value, goal) =>
        string.Create(CultureInfo.InvariantCulture, $"Height {value:0} m / {goal:0} m");

    private readonly LabelCache shown = new();

    protected override void OnFrame()
    {
        if (speedOf is not null)
            shown.Show(label, MathF.Floor(speedOf.ForwardSpeed * FlightReadout.KmhPerMetreASecond),
                goal * FlightReadout.KmhPerMetreASecond, speedText);
        else if (heightOf is not null)
            shown.Show(label, MathF.Floor(heightOf.Frame.Position.Y), goal, heightText);
    }
}

/// <summary>Swells and shrinks a hint by flipping one parameter of its animator, for as long as the animator runs.
/// </summary>
public sealed class HintPulse : Component
{
    public const string PulseParameter = "pulse";

    public AnimationController animator = null!;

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
