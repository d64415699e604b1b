using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

/// <summary>
/// A rigid body on its object. Its colliders are the colliders on its object and below it (down to the next body).
/// The body's pose is its object's frame: a frame edited by game code teleports the body before the next step, and
/// after each step the body writes its pose back. Forces, torques and impulses collect until the next step and are
/// cleared after it; velocities are world space (angular in rad/s) and belong to the centre of mass.
/// </summary>
public sealed class PhysicsBody : Component, IRecyclable
{
    private float mass = 1f;
    private bool isKinematic;
    private bool detect = true;
    private bool continuous;
    private BodyConstraints constraints;
    private Vector3 centreOfMass;
    private bool centreOfMassSet;

    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    // collected input of the coming step
    private Vector3 force;
    private Vector3 acceleration;
    private Vector3 impulse;
    private Vector3 velocityChange;
    private Vector3 torque;
    private Vector3 angularAcceleration;
    private Vector3 angularImpulse;
    private Vector3 angularVelocityChange;
    private bool hasInput;

    private Vector3 previousPosition;
    private Quaternion previousRotation = Quaternion.Identity;
    private Vector3 currentPosition;
    private Quaternion currentRotation = Quaternion.Identity;

    internal readonly List<ColliderBase> Colliders = new();
    internal PhysicsWorld? World;
    internal RigidBody? Handle;
    internal bool MassDirty;
    internal long PoseStamp;
    internal int WheelCount;

    /// <summary>Centre of mass in use, in the object's local axes (unscaled).</summary>
    internal Vector3 EffectiveCentreOfMass;

    /// <summary>Mass in kg; inertia follows from the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : 1f;
            if (m == mass)
                return;
            mass = m;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag: each step, v ← v / (1 + h × Drag).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: each step, ω ← ω / (1 + h × AngularDrag).</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body ignores forces and gravity and follows its object's frame, pushing what it
    /// meets.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Handle is not null)
                Handle.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Off: the body's colliders touch nothing (queries still see them).</summary>
    public bool Detect
    {
        get => detect;
        set
        {
            if (detect == value)
                return;
            detect = value;
            if (!value)
                World?.DropContacts(this);
        }
    }

    /// <summary>Continuous collision detection, for fast small bodies such as bullets.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (Handle is not null)
                Handle.EnableCcd = value;
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value & BodyConstraints.FreezeAll;
            if (Handle is not null)
                Handle.AllowedMotion = ToMotionAxes(constraints);
        }
    }

    public bool FreezePosition
    {
        get => (constraints & BodyConstraints.FreezePosition) == BodyConstraints.FreezePosition;
        set => Constraints = value
            ? constraints | BodyConstraints.FreezePosition
            : constraints & ~BodyConstraints.FreezePosition;
    }

    public bool FreezeRotation
    {
        get => (constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => Constraints = value
            ? constraints | BodyConstraints.FreezeRotation
            : constraints & ~BodyConstraints.FreezeRotation;
    }

    /// <summary>The centre of mass in the object's local axes; worked out from the solid colliders unless
    /// set.</summary>
    public Vector3 CentreOfMass
    {
        get => centreOfMassSet ? centreOfMass : EffectiveCentreOfMass;
        set
        {
            centreOfMass = value;
            centreOfMassSet = true;
            MassDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCentreOfMass()
    {
        centreOfMassSet = false;
        MassDirty = true;
    }

    internal bool CentreOfMassIsSet => centreOfMassSet;

    internal Vector3 CentreOfMassSetting => centreOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCentreOfMass =>
        Handle is not null
            ? Handle.Position.ToNumerics()
            : Frame.Position + Vector3.Transform(CentreOfMass, Frame.Rotation);

    /// <summary>Velocity of the centre of mass, world space, m/s.</summary>
    public Vector3 Velocity
    {
        get => Handle is not null ? Handle.Velocity.ToNumerics() : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (Handle is not null)
                Handle.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity, world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is not null ? Handle.AngularVelocity.ToNumerics() : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (Handle is not null)
                Handle.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>In the world and simulated now (its object is active).</summary>
    public bool IsInWorld => Handle is not null;

    /// <summary>Resting and skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => Handle is not null && !Handle.IsActive;

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Handle?.SetActivationState(false);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Handle?.SetActivationState(true);

    /// <summary>Adds a world-space force for the next step.</summary>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: acceleration += value; break;
            case ForceMode.Impulse: impulse += value; break;
            case ForceMode.VelocityChange: velocityChange += value; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        hasInput = true;
    }

    /// <summary>Adds a world-space torque for the next step.</summary>
    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: angularAcceleration += value; break;
            case ForceMode.Impulse: angularImpulse += value; break;
            case ForceMode.VelocityChange: angularVelocityChange += value; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        hasInput = true;
    }

    /// <summary>Adds a force along the object's local axes.</summary>
    public void AddRelativeForce(Vector3 local, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(local, CurrentRotation), mode);

    /// <summary>Adds a torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 local, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(local, CurrentRotation), mode);

    /// <summary>Adds a world-space force acting at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        // the mass-free modes mean "as if a force of this mass": scale them to a force or impulse
        switch (mode)
        {
            case ForceMode.Acceleration:
                value *= mass;
                mode = ForceMode.Force;
                break;
            case ForceMode.VelocityChange:
                value *= mass;
                mode = ForceMode.Impulse;
                break;
        }
        AddForce(value, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCentreOfMass, value), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion: <paramref name="explosionForce"/> at the centre, falling linearly to
    /// zero at <paramref name="radius"/> (0: no fall-off). The push points from a centre moved down by
    /// <paramref name="upwardsModifier"/>, which lifts what it throws. Distance and direction are taken to the centre
    /// of mass.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 centre, float radius, float upwardsModifier = 0f,
                                  ForceMode mode = ForceMode.Force)
    {
        Vector3 target = WorldCentreOfMass;
        float distance = Vector3.Distance(target, centre);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius)
                return;
            falloff = 1f - distance / radius;
        }
        Vector3 from = centre - Vector3.UnitY * upwardsModifier;
        Vector3 direction = target - from;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCentreOfMass);

    /// <summary>The object's pose between the last two steps, for drawing: 0 is the step before, 1 the last
    /// one.</summary>
    public (Vector3 Position, Quaternion Rotation) InterpolatedPose(float alpha)
    {
        if (Handle is null)
            return (Frame.Position, Frame.Rotation);
        float t = Math.Clamp(alpha, 0f, 1f);
        return (Vector3.Lerp(previousPosition, currentPosition, t),
                Quaternion.Slerp(previousRotation, currentRotation, t));
    }

    private Quaternion CurrentRotation => Handle is not null ? Handle.Orientation.ToNumerics() : Frame.Rotation;

    protected internal override void OnActivated()
    {
        World ??= PhysicsWorld.Of(Scene);
        World.AddBody(this);
    }

    /// <summary>The Jitter body of a pooled copy, kept out of the way while the copy waits, so its next life needs
    /// no new body and shapes.</summary>
    internal RigidBody? Parked;

    /// <summary>The coming removal from the world is a pooled copy going back to its pool.</summary>
    internal bool ParkNext;

    /// <summary>A pooled copy keeps its Jitter body while it waits (the default: its next life needs no new one).
    /// Off, each life enters the world as a new copy's body would, at the end of the world's list of bodies, so a
    /// pooled copy changes nothing of the order the others are solved in.</summary>
    public bool KeepsBodyWhenPooled { get; set; } = true;

    void IRecyclable.Parking()
    {
        if (Handle is null || !KeepsBodyWhenPooled)
            return;
        ParkNext = true;
        // its colliders may be switched off before it is: they keep their shapes on it
        foreach (ColliderBase c in Colliders)
        {
            if (c.Host == Handle)
                c.Parked = true;
        }
    }

    /// <summary>A pooled copy starts at rest with nothing collected for its next step.</summary>
    void IRecyclable.Recycle()
    {
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        force = acceleration = impulse = velocityChange = Vector3.Zero;
        torque = angularAcceleration = angularImpulse = angularVelocityChange = Vector3.Zero;
        hasInput = false;
    }

    protected internal override void OnDeactivated() => World?.RemoveBody(this);

    // ---- the world's side ------------------------------------------------------------------------------------

    /// <summary>Pushes the settings into a newly made Jitter body at the frame's pose.</summary>
    internal void Enter(RigidBody handle)
    {
        Handle = handle;
        handle.Tag = this;
        handle.Damping = (0f, 0f);          // drag is ours, per fixed step
        handle.AffectedByGravity = false;   // gravity is ours too: Jitter's lags a step
        handle.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        handle.EnableCcd = continuous;
        handle.AllowedMotion = ToMotionAxes(constraints);
        EffectiveCentreOfMass = centreOfMassSet ? centreOfMass : Vector3.Zero;
        MassDirty = true;
        Teleport();
        if (!isKinematic)
        {
            handle.Velocity = pendingVelocity.ToJitter();
            handle.AngularVelocity = pendingAngularVelocity.ToJitter();
        }
    }

    /// <summary>Forgets the Jitter body; a body that comes back starts at rest.</summary>
    internal void Leave()
    {
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        Handle = null;
        ClearInput();
    }

    /// <summary>Puts the Jitter body where the frame is.</summary>
    internal void Teleport()
    {
        Vector3 position = Frame.Position;
        Quaternion rotation = Frame.Rotation;
        Handle!.Orientation = rotation.ToJitter();
        Handle.Position = (position + Vector3.Transform(EffectiveCentreOfMass, rotation)).ToJitter();
        PoseStamp = JitterMath.PoseStamp(Frame);
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotation;
    }

    /// <summary>Before a step: take a teleport from the frame, or steer a kinematic body onto its frame.</summary>
    internal void SyncIn(float h)
    {
        RigidBody rb = Handle!;
        if (isKinematic)
        {
            Vector3 position = Frame.Position;
            Quaternion rotation = Frame.Rotation;
            Vector3 target = position + Vector3.Transform(EffectiveCentreOfMass, rotation);
            rb.Velocity = ((target - rb.Position.ToNumerics()) / h).ToJitter();
            rb.AngularVelocity = (AngularStep(rb.Orientation.ToNumerics(), rotation) / h).ToJitter();
            previousPosition = currentPosition;
            previousRotation = currentRotation;
            currentPosition = position;
            currentRotation = rotation;
            return;
        }
        if (JitterMath.PoseStamp(Frame) != PoseStamp)
            Teleport();
    }

    /// <summary>After a step: write the pose back to the frame.</summary>
    internal void SyncOut()
    {
        if (isKinematic)
            return;
        RigidBody rb = Handle!;
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        if (!rb.IsActive)
            return;
        Quaternion rotation = rb.Orientation.ToNumerics();
        Vector3 position = rb.Position.ToNumerics() - Vector3.Transform(EffectiveCentreOfMass, rotation);
        Frame.SetPose(position, rotation);
        PoseStamp = JitterMath.PoseStamp(Frame);
        currentPosition = position;
        currentRotation = rotation;
    }

    /// <summary>Turns the collected forces, gravity and drag into velocity, so their effect shows in this
    /// step.</summary>
    internal void Integrate(float h, Vector3 gravity)
    {
        RigidBody rb = Handle!;
        if (isKinematic)
        {
            ClearInput();
            return;
        }
        bool asleep = !rb.IsActive;
        if (asleep && !hasInput)
            return;

        ref RigidBodyData data = ref rb.Data;
        Vector3 v = data.Velocity.ToNumerics();
        Vector3 w = data.AngularVelocity.ToNumerics();
        float inverseMass = 1f / mass;
        Vector3 linearAcceleration = force * inverseMass + acceleration;
        if (UseGravity)
            linearAcceleration += gravity;
        v += linearAcceleration * h + impulse * inverseMass + velocityChange;
        if (hasInput)
        {
            Vector3 momentum = torque * h + angularImpulse;
            if (momentum != Vector3.Zero)
                w += WorldInverseInertia(rb, momentum);
            w += angularAcceleration * h + angularVelocityChange;
        }
        v *= 1f / (1f + h * Drag);
        w *= 1f / (1f + h * AngularDrag);
        Mask(ref v, ref w);

        if (asleep)
        {
            // the setters wake the body; writing the raw data would not
            rb.SetActivationState(true);
            rb.Velocity = v.ToJitter();
            rb.AngularVelocity = w.ToJitter();
        }
        else
        {
            // raw writes: the setters would keep resetting the sleep timer
            data.Velocity = v.ToJitter();
            data.AngularVelocity = w.ToJitter();
        }
        ClearInput();
    }

    private void ClearInput()
    {
        force = acceleration = impulse = velocityChange = Vector3.Zero;
        torque = angularAcceleration = angularImpulse = angularVelocityChange = Vector3.Zero;
        hasInput = false;
    }

    private void Mask(ref Vector3 v, ref Vector3 w)
    {
        if (constraints == BodyConstraints.None)
            return;
        if ((constraints & BodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((constraints & BodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((constraints & BodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((constraints & BodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    /// <summary>The mass a push along <paramref name="direction"/> at a world point meets, turning included:
    /// 1 / (1/m + (r × d) · I⁻¹ (r × d)).</summary>
    internal float EffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Handle is null)
            return mass;
        Vector3 arm = Vector3.Cross(worldPoint - Handle.Position.ToNumerics(), direction);
        float turning = Vector3.Dot(arm, WorldInverseInertia(Handle, arm));
        return 1f / (1f / mass + MathF.Max(turning, 0f));
    }

    /// <summary>I⁻¹ in world axes applied to a vector: R I⁻¹ Rᵀ x.</summary>
    private static Vector3 WorldInverseInertia(RigidBody rb, Vector3 x)
    {
        Quaternion q = rb.Orientation.ToNumerics();
        Vector3 local = Vector3.Transform(x, Quaternion.Conjugate(q));
        JSymmetricMatrix inverse = rb.InverseInertia;
        return Vector3.Transform(JitterMath.Mul(inverse, local), q);
    }

    /// <summary>The world-space rotation vector (axis × angle) that turns <paramref name="from"/> into
    /// <paramref name="to"/> the short way.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f)
            d = Quaternion.Negate(d);
        Vector3 axis = new(d.X, d.Y, d.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
            return axis * 2f;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return axis / sinHalf * angle;
    }

    private static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        MotionAxes allowed = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }
}
