using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>
/// A practice target's pilot: it flies its aircraft's autopilot round a slow, level circuit about where it appeared,
/// never hunting and never firing, so a newcomer can line it up.
/// </summary>
public sealed class PracticeCircuit : Component
{
    public float Radius = 120f;

    /// <summary>How far ahead on the circle, in degrees, the goal point runs.</summary>
    public float Lead = 25f;

    private FlightSystem? flight;
    private Vector3 centre;
    private readonly float turn = 1f;

    protected override void OnFirstFrame()
    {
        flight = GetComponent<FlightSystem>();
        if (flight is null)
            return;
        flight.AutoPilot = true;
        flight.FollowTarget = true;
        Vector3 forward = Frame.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // the circle lies to the right of the heading, so the first stretch follows it
        centre = Frame.Position + new Vector3(forward.Z, 0f, -forward.X) * Radius;
        flight.PositionTarget = Goal();
    }

    protected override void OnFrame()
    {
        if (flight is not null)
            flight.PositionTarget = Goal();
    }

    private Vector3 Goal()
    {
        Vector3 from = Frame.Position - centre;
        float angle = MathF.Atan2(from.Z, from.X) - turn * Lead * MathX.Deg2Rad;
        return new Vector3(centre.X + Radius * MathF.Cos(angle), centre.Y, centre.Z + Radius * MathF.Sin(angle));
    }
}
