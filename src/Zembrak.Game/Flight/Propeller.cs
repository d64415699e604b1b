using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>Turns a propeller about its shaft (local z) at a steady rate.</summary>
public sealed class Propeller : Component
{
    public float TurnsPerSecond = 7.3f;
    public bool Clockwise;

    protected override void OnFrame()
    {
        float angle = MathX.Repeat((float)Session.Clock.Time * TurnsPerSecond, 1f) * MathF.Tau;
        Frame.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Clockwise ? -angle : angle);
    }
}
