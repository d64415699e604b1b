using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>Turns its object slowly about the vertical axis: the garage's display stand.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 16f;

    private float heading;

    protected override void OnCreated() => heading = Frame.LocalEulerAngles.Y;

    protected override void OnFrame()
    {
        heading = MathX.WrapDegrees(heading + degreesPerSecond * Session.Clock.DeltaTime);
        Frame.LocalRotation = MathX.FromEuler(0f, heading, 0f);
    }
}
