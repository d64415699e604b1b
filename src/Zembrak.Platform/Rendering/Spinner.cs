using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Rendering;

/// <summary>Turns its object about its local z (a propeller's shaft) at a steady rate, by the game clock: a look
/// that moves, with no say in the game.</summary>
public sealed class Spinner : Component
{
    public float TurnsPerSecond { get; set; } = 7.3f;
    public bool Clockwise { get; set; }

    protected internal override void OnFrame()
    {
        float angle = MathX.Repeat((float)Session.Clock.Time * TurnsPerSecond, 1f) * MathF.Tau;
        Frame.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Clockwise ? -angle : angle);
    }
}
