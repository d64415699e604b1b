using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>
/// Lays an aircraft's gun mount on its pilot's target while the target is within a cone about the nose, and back along
/// the nose otherwise, so a pass that is nearly on target still puts rounds on it.
/// </summary>
public sealed class GunLaying : Component
{
    /// <summary>Largest angle, degrees, between the nose and the line to the target that the mount follows.</summary>
    public float Cone = 12f;

    /// <summary>Degrees per second the mount turns.</summary>
    public float TurnRate = 90f;

    public AIController? pilot;

    protected override void OnFirstFrame() => pilot ??= Owner.GetComponentInParent<AIController>();

    protected override void OnFrame()
    {
        if (pilot is null || Owner.Parent is not { } aircraft)
            return;
        Quaternion wanted = Quaternion.Identity;
        if (pilot.Target is { IsRemoved: false } target)
        {
            Vector3 local = aircraft.Frame.InverseTransformDirection(target.Position - Frame.Position);
            if (MathX.Angle(Vector3.UnitZ, local) <= Cone)
                wanted = MathX.LookRotation(local, Vector3.UnitY);
        }
        Frame.LocalRotation = MathX.RotateTowards(Frame.LocalRotation, wanted, TurnRate * Session.Clock.DeltaTime);
    }
}
