using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// Keeps the camera behind and above a target, easing after it so the view does not shake with every bump. Only the
/// target's heading counts: the car may roll and pitch without throwing the horizon about.
/// </summary>
public sealed class FollowCamera : Component
{
    public SceneObject? target;
    public float distance = 14f;
    public float height = 5f;

    /// <summary>Where on the target the camera looks, above its origin.</summary>
    public float lookHeight = 1.5f;

    /// <summary>How far ahead of the target the camera looks; more puts the target lower on the screen and shows
    /// more of what lies ahead.</summary>
    public float lookAhead;

    /// <summary>How quickly the camera closes the gap, per second; higher is stiffer.</summary>
    public float stiffness = 4f;

    /// <summary>A target that lands farther than this from where the camera wants to be was placed, not driven: the
    /// camera jumps with it instead of sweeping across the map.</summary>
    public float snapDistance = 150f;

    private PhysicsBody? body;

    protected override void OnFirstFrame()
    {
        body = target?.GetComponent<PhysicsBody>();
        Follow(1f);
    }

    protected override void OnFrame()
    {
        float dt = Session.Clock.DeltaTime;
        // frame-rate independent easing: the same share of the gap closes per second at any frame rate
        Follow(1f - MathF.Exp(-stiffness * dt));
    }

    private void Follow(float share)
    {
        if (target is null || target.IsRemoved)
            return;
        // follow the pose the car is drawn at (between physics steps), or the view shakes against it
        (Vector3 position, Quaternion rotation) = body is not null && body.IsInWorld
            ? body.InterpolatedPose(Session.Clock.StepAlpha)
            : (target.Frame.Position, target.Frame.Rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 wanted = position - forward * distance + Vector3.UnitY * height;
        if (Vector3.DistanceSquared(wanted, Frame.Position) > snapDistance * snapDistance)
            share = 1f;
        Frame.Position = MathX.Lerp(Frame.Position, wanted, share);
        Vector3 focus = position + forward * lookAhead + Vector3.UnitY * lookHeight;
        Frame.Rotation = MathX.LookRotation(focus - Frame.Position, Vector3.UnitY);
    }
}
