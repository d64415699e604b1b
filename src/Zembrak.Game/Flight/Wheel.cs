using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>A constant spin, for wheels and propellers: every physics step the object turns about its own axes by
/// <see cref="Axis"/> degrees per second.</summary>
public sealed class Wheel : Component
{
    /// <summary>Degrees per second about the object's own x, y and z.</summary>
    public Vector3 Axis = Vector3.One;

    protected override void OnPhysicsStep() =>
        Frame.LocalRotation *= MathX.FromEuler(Axis * GameClock.PhysicsStep);
}
