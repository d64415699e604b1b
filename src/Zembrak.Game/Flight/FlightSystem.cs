using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// The direct flight model of the enemy aircraft and of an aircraft under <see cref="PlayerController"/>: no
/// aerodynamics, every physics step the body's rotation is eased toward a desired orientation and its velocity is the
/// nose times a scalar speed. Manual mode integrates stick rates into that orientation; autopilot turns toward a
/// smoothed goal point and banks into the turn. The body stays a dynamic Jitter body, so it still collides; it is
/// turned by the angular velocity that reaches the new rotation in one step, which keeps the drawn pose gliding
/// between steps.
/// </summary>
public sealed class FlightSystem : Component
{
    /// <summary>Speed the variable part starts with, on top of <see cref="Speed"/>.</summary>
    public const float StartMoveSpeed = 10f;

    public float Speed = 50f;
    public float SpeedMax = 60f;
    public float RotationSpeed = 50f;
    public float SpeedPitch = 2f;
    public float SpeedRoll = 3f;
    public float SpeedYaw = 1f;
    public float DampingTarget = 10f;
    public bool AutoPilot;
    private float MoveSpeed = StartMoveSpeed;
    public bool SimpleControl;
    public bool FollowTarget;
    public Vector3 PositionTarget;
    public UnitHealth? DamageManage;
    public WeaponController? WeaponControl;
    private Vector3 positionTarget;
    private Quaternion mainRot = Quaternion.Identity;
    public float roll;
    public float pitch;
    public float yaw;
    public Vector2 LimitAxisControl = new(2f, 1f);
    public bool FixedX;
    public bool FixedY;
    public bool FixedZ;
    public float Mess = 30f;
    public bool DirectVelocity = true;
    public float DampingVelocity = 5f;

    private PhysicsBody? body;

    /// <summary>The variable part of the speed; the nose speed is <see cref="Speed"/> plus this.</summary>
    public float CurrentMoveSpeed => MoveSpeed;

    /// <summary>The desired orientation the body is eased toward.</summary>
    public Quaternion DesiredRotation => mainRot;

    /// <summary>The smoothed goal point of the autopilot.</summary>
    public Vector3 SmoothedTarget => positionTarget;

    // ---- controls, once per frame --------------------------------------------------------------------------------

    /// <summary>Stick: x rolls, y pitches; each clamped to its limit, then eased toward by the frame time.</summary>
    public void AxisControl(Vector2 axis)
    {
        if (SimpleControl)
            LimitAxisControl.Y = LimitAxisControl.X;
        float dt = Session.Clock.DeltaTime;
        float cx = Math.Clamp(axis.X, -LimitAxisControl.X, LimitAxisControl.X);
        float cy = Math.Clamp(axis.Y, -LimitAxisControl.Y, LimitAxisControl.Y);
        roll = MathX.Lerp(roll, cx * SpeedRoll, dt);
        pitch = MathX.Lerp(pitch, cy * SpeedPitch, dt);
    }

    /// <summary>Rudder.</summary>
    public void TurnControl(float turn) => yaw += Session.Clock.DeltaTime * turn * SpeedYaw;

    /// <summary>Throttle: drives the speed toward <see cref="SpeedMax"/>; there is no brake.</summary>
    public void SpeedUp(float delta)
    {
        if (delta >= 0f)
            MoveSpeed = MathX.Lerp(MoveSpeed, SpeedMax, delta * 10f * Session.Clock.DeltaTime);
    }

    /// <summary>Flies on from the pose the object has now, at the starting speed and with the stick let go: for an
    /// aircraft put back in the air after it was shot down.</summary>
    public void Restart()
    {
        mainRot = Frame.Rotation;
        roll = pitch = yaw = 0f;
        MoveSpeed = StartMoveSpeed;
    }

    /// <summary>The pilots' boost.</summary>
    public void SpeedUp() => MoveSpeed = MathX.Lerp(MoveSpeed, SpeedMax, 10f * Session.Clock.DeltaTime);

    // ---- engine hooks --------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        // an aircraft always has its body, a collider, its health and its weapons
        if (GetComponent<PhysicsBody>() is null)
            Owner.Add(new PhysicsBody { UseGravity = false, Mass = Mess });
        if (Owner.GetComponentInChildren<ColliderBase>(true) is null)
            Owner.Add(new BoxCollider { Size = new Vector3(2f, 2f, 6f) });
        if (GetComponent<UnitHealth>() is null)
            Owner.Add(new DamageManager());
        if (GetComponent<WeaponController>() is null)
            Owner.Add(new WeaponController());
    }

    protected override void OnFirstFrame()
    {
        DamageManage = GetComponent<UnitHealth>();
        WeaponControl = GetComponent<WeaponController>();
        mainRot = Frame.Rotation;
        body = GetComponent<PhysicsBody>();
        if (body is not null)
            body.Mass = Mess;
    }

    protected override void OnPhysicsStep()
    {
        body ??= GetComponent<PhysicsBody>();
        if (body is null)
            return;
        float h = GameClock.PhysicsStep;
        Quaternion current = Frame.Rotation;
        Quaternion rotation = current;
        if (AutoPilot)
        {
            if (FollowTarget)
            {
                positionTarget = MathX.Lerp(positionTarget, PositionTarget, h * DampingTarget);
                Vector3 position = Frame.Position;
                Vector3 rel = MathX.SafeNormalize(Frame.InverseTransformDirection(positionTarget - position));
                mainRot = MathX.LookRotation(positionTarget - position, Vector3.UnitY);
                rotation = MathX.Lerp(current, mainRot, h * RotationSpeed * 0.01f);
                rotation = Quaternion.Normalize(rotation * MathX.FromEuler(-2f * rel.Y, 0f, -10f * rel.X));
            }
        }
        else
        {
            mainRot = Quaternion.Normalize(mainRot * MathX.FromEuler(pitch, yaw, -roll));
            if (SimpleControl)
            {
                Vector3 e = MathX.ToEuler(mainRot);
                if (FixedX)
                    e.X = 1f;
                if (FixedY)
                    e.Y = 1f;
                if (FixedZ)
                    e.Z = 1f;
                mainRot = MathX.Lerp(mainRot, MathX.FromEuler(e), 2f * h);
            }
            rotation = MathX.Lerp(current, mainRot, h * RotationSpeed);
        }

        // an autopilot without a goal leaves the body's turning alone
        if (!AutoPilot || FollowTarget)
            Turn(body, current, rotation, h);
        Vector3 v = Vector3.Transform(Vector3.UnitZ, rotation) * (Speed + MoveSpeed);
        body.Velocity = DirectVelocity ? v : MathX.Lerp(body.Velocity, v, h * DampingVelocity);

        yaw = MathX.Lerp(yaw, 0f, h);
        MoveSpeed = MathX.Lerp(MoveSpeed, Speed, h);
    }

    /// <summary>Gives the body the spin that brings it from one rotation to the next within the coming step.</summary>
    private static void Turn(PhysicsBody body, Quaternion from, Quaternion to, float h)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f)
            d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            body.AngularVelocity = axis * (2f / h);
            return;
        }
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        body.AngularVelocity = axis / sinHalf * (angle / h);
    }
}
