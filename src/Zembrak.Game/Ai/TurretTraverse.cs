using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>
/// Swings a ground turret's head toward the nearest object of its target tags within range, at a limited rate; the
/// turret's <see cref="AILook"/> does the shooting. Out of range the head keeps where it is.
/// </summary>
public sealed class TurretTraverse : Component
{
    public string[] TargetTag = [];
    public float Range = 500f;

    /// <summary>Degrees per second.</summary>
    public float TurnRate = 60f;

    /// <summary>The barrel does not dip below this elevation, degrees above the horizon.</summary>
    public float MinElevation = 3f;

    private readonly List<SceneObject> found = new();

    protected override void OnFrame()
    {
        Vector3 own = Frame.Position;
        SceneObject? best = null;
        float bestDistance = Range;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            found.Clear();
            Scene.FindAllWithTag(TargetTag[t], found);
            for (int i = 0; i < found.Count; i++)
            {
                float d = Vector3.Distance(found[i].Position, own);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = found[i];
                }
            }
        }
        found.Clear();
        if (best is null)
            return;
        Vector3 to = best.Position - own;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float lowest = MathF.Tan(MinElevation * MathX.Deg2Rad) * flat;
        if (to.Y < lowest)
            to.Y = lowest;
        Quaternion wanted = MathX.LookRotation(to, Vector3.UnitY);
        Frame.Rotation = MathX.RotateTowards(Frame.Rotation, wanted, TurnRate * Session.Clock.DeltaTime);
    }
}
