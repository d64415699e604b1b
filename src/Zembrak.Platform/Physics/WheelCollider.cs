using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

/// <summary>
/// A wheel on a ray-cast suspension, on a child object of a <see cref="PhysicsBody"/>. The object's position is the
/// top of the suspension; the wheel hangs below it along the object's down axis by up to
/// <see cref="SuspensionDistance"/>, and a ray of that length plus <see cref="Radius"/> finds the ground. Each step
/// the wheel pushes its body through the body's force input: a spring and damper along the suspension, a rolling
/// force from the motor and brake torques, and a sideways force against sliding, both limited by grip × load.
/// The wheel itself is not a collider: queries and contacts do not see it.
/// </summary>
public sealed class WheelCollider : Component
{
    private float spinAngle;
    private float angularSpeed;
    private float extension;
    private WheelHit hit;

    public float Radius { get; set; } = 0.4f;

    /// <summary>Suspension travel, m.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Where the unloaded spring rests, as a fraction of the travel: 0 hanging fully out, 1 fully in.
    /// Under a load L the wheel sits a further L / <see cref="Spring"/> in.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Drive torque, N·m; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m, against the rolling direction.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the object's up axis; positive turns toward its right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Grip along the rolling direction: the largest rolling force is this times the load.</summary>
    public float ForwardGrip { get; set; } = 1f;

    /// <summary>Grip across the wheel: the largest sideways force is this times the load.</summary>
    public float SidewaysGrip { get; set; } = 1f;

    /// <summary>Mass of the wheel, kg; sets how fast it spins up in the air.</summary>
    public float WheelMass { get; set; } = 20f;

    /// <summary>The body it pushes, found when the wheel becomes active.</summary>
    public PhysicsBody? AttachedBody { get; private set; }

    /// <summary>Touched the ground in the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Turns per minute; positive rolls forward.</summary>
    public float Rpm => angularSpeed * 60f / (2f * MathF.PI);

    /// <summary>How far the suspension is pushed in, 0 (hanging out) to 1 (fully in).</summary>
    public float Compression => SuspensionDistance > 0f ? 1f - extension / SuspensionDistance : 0f;

    private PhysicsWorld? World { get; set; }

    /// <summary>The ground under the wheel in the last step, if it touched any.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return IsGrounded;
    }

    /// <summary>The wheel's centre and rotation (steering and spin included), for drawing its model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Quaternion mount = Frame.Rotation;
        Vector3 down = -Vector3.Transform(Vector3.UnitY, mount);
        position = Frame.Position + down * extension;
        rotation = mount * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected internal override void OnActivated()
    {
        World ??= PhysicsWorld.Of(Scene);
        AttachedBody = Owner.GetComponentInParent<PhysicsBody>();
        if (AttachedBody is not null)
            AttachedBody.WheelCount++;
        extension = SuspensionDistance;
        World.AddWheel(this);
    }

    protected internal override void OnDeactivated()
    {
        World?.RemoveWheel(this);
        if (AttachedBody is not null)
            AttachedBody.WheelCount--;
        AttachedBody = null;
        IsGrounded = false;
    }

    /// <summary>One step: find the ground, push the body, turn the wheel.</summary>
    internal void Simulate(PhysicsWorld world, float h)
    {
        PhysicsBody? body = AttachedBody;
        if (body is null || !body.IsInWorld || body.IsKinematic)
        {
            IsGrounded = false;
            extension = SuspensionDistance;
            return;
        }

        Quaternion mount = Frame.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, mount);
        Vector3 anchor = Frame.Position;
        float travel = MathF.Max(SuspensionDistance, 0f);
        var filter = new QueryFilter(IncludeTriggers: false, IgnoreBody: body);
        float reach = travel + Radius;
        if (!world.Raycast(anchor, -up, reach, out RaycastHit ground, filter))
        {
            IsGrounded = false;
            extension = travel;
            SpinFreely(h);
            return;
        }

        IsGrounded = true;
        extension = Math.Clamp(ground.Distance - Radius, 0f, travel);
        float compression = travel - extension;
        Vector3 point = ground.Point;
        Vector3 normal = ground.Normal == Vector3.Zero ? up : ground.Normal;
        Vector3 groundVelocity = ground.Body is { IsInWorld: true } other
            ? other.GetPointVelocity(point)
            : Vector3.Zero;
        Vector3 slip = body.GetPointVelocity(point) - groundVelocity;

        // suspension: spring about its rest point plus damper; it only pushes. The closing speed is the approach to
        // the ground along its normal (seen along the suspension), so rolling over a tilted car adds nothing.
        float closing = -Vector3.Dot(slip, normal) / MathF.Max(Vector3.Dot(up, normal), 0.1f);
        float load = MathF.Max(0f, Spring * (compression - TargetPosition * travel) + Damper * closing);

        // the tyre's axes along the ground
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, mount * steer);
        Vector3 forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : heading;
        Vector3 sideways = Vector3.Normalize(Vector3.Cross(normal, forward));
        float rollingSpeed = Vector3.Dot(slip, forward);
        float slideSpeed = Vector3.Dot(slip, sideways);

        // The force that would stop this wheel's share of the sliding within one step, taken at half strength. The
        // share comes from the body's effective mass at the contact point: the tyre pushes below the centre of mass,
        // so it also rolls the body, and a full-mass push would overshoot and rock the car from side to side.
        int wheelsOnBody = Math.Max(1, body.WheelCount);
        float rollingStop = 0.5f * body.EffectiveMass(point, forward) / (wheelsOnBody * h);
        float slidingStop = 0.5f * body.EffectiveMass(point, sideways) / (wheelsOnBody * h);

        float drive = MotorTorque / Radius;
        float brake = MathF.Min(MathF.Abs(BrakeTorque) / Radius, MathF.Abs(rollingSpeed) * rollingStop);
        float wantForward = drive - MathF.Sign(rollingSpeed) * brake;
        float gripForward = ForwardGrip * load;
        float forwardForce = Math.Clamp(wantForward, -gripForward, gripForward);
        float wantSideways = -slideSpeed * slidingStop;
        float gripSideways = SidewaysGrip * load;
        float sidewaysForce = Math.Clamp(wantSideways, -gripSideways, gripSideways);

        body.AddForceAtPosition(up * load + forward * forwardForce + sideways * sidewaysForce, point);

        // a wheel that grips rolls with the ground; what the grip could not pass on spins or locks it
        float forwardSlip = (wantForward - forwardForce) / rollingStop;
        angularSpeed = (rollingSpeed + forwardSlip) / Radius;
        spinAngle = WrapAngle(spinAngle + angularSpeed * h);
        hit = new WheelHit(ground.Collider, point, normal, forward, sideways, load, forwardSlip, slideSpeed);
    }

    private void SpinFreely(float h)
    {
        float inertia = MathF.Max(0.5f * WheelMass * Radius * Radius, 1e-4f);
        angularSpeed += MotorTorque / inertia * h;
        float brake = MathF.Abs(BrakeTorque) / inertia * h;
        angularSpeed = MathF.Abs(angularSpeed) <= brake ? 0f : angularSpeed - MathF.Sign(angularSpeed) * brake;
        spinAngle = WrapAngle(spinAngle + angularSpeed * h);
    }

    private static float WrapAngle(float a)
    {
        const float turn = 2f * MathF.PI;
        a %= turn;
        return a < 0f ? a + turn : a;
    }
}
