using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// The player car's flight model. It only adds forces and torques to the car's body and adjusts its drag, so gravity,
/// the wheels and collisions stay the physics engine's business. Its lift is switched on only while the pitch input
/// asks for the nose to come up, so the car climbs only while the player pulls and otherwise drives like a heavy car.
/// An input component calls <see cref="Move"/> once per physics step.
/// </summary>
public sealed class AeroplaneController : Component
{
    /// <summary>Lift coefficient while the nose is being pulled up; five times the tuning default.</summary>
    public const float PulledUpLift = 0.01f;

    /// <summary>Motor torque every wheel gets at set-up.</summary>
    public const float WheelMotorTorque = 0.18f;

    private const float unlimited = 1e7f;

    // Tuning, in the order the scene editor lists it.
    public float m_MaxEnginePower = 40f;
    public float m_Lift = 0.002f;
    public float m_ZeroLiftSpeed = 300f;
    public float m_RollEffect = 1f;
    public float m_PitchEffect = 1f;
    public float m_YawEffect = 0.2f;
    public float m_BankedTurnEffect = 0.5f;
    public float m_AerodynamicEffect = 0.02f;
    public float m_AutoTurnPitch = 0.5f;
    public float m_AutoRollLevel = 0.2f;
    public float m_AutoPitchLevel = 0.2f;
    public float m_AirBrakesEffect = 3f;
    public float m_ThrottleChangeSpeed = 0.3f;
    public float m_DragIncreaseFactor = 0.001f;

    // State that others read.
    public float Altitude;
    public float Throttle;
    public bool AirBrakes;
    public float ForwardSpeed;
    public float EnginePower;

    /// <summary>Current bank, radians.</summary>
    public float RollAngle;

    /// <summary>Current pitch, radians; negative with the nose up.</summary>
    public float PitchAngle;

    public float RollInput;
    public float PitchInput;
    public float YawInput;
    public float ThrottleInput;

    public float m_OriginalDrag;
    public float m_OriginalAngularDrag;
    public float m_AeroFactor;
    public bool m_Immobilized;
    public float m_BankedTurnAmount;
    [SetLate("by its own first frame, from the body on its object")] public PhysicsBody m_Body = null!;

    private readonly List<WheelCollider> wheelScratch = new();
    private PhysicsWorld world = null!;

    /// <summary>Holds the throttle input at -0.5, so the engine runs down to idle.</summary>
    public void Immobilize() => m_Immobilized = true;

    public void Reset() => m_Immobilized = false;

    protected override void OnFirstFrame()
    {
        m_Body = Owner.GetComponent<PhysicsBody>()
            ?? throw new InvalidOperationException($"'{Owner.Name}' flies by forces and needs a {nameof(PhysicsBody)}");
        world = PhysicsWorld.Of(Scene);
        m_OriginalDrag = m_Body.Drag;
        m_OriginalAngularDrag = m_Body.AngularDrag;
        for (int c = 0; c < Owner.ChildCount; c++)
        {
            wheelScratch.Clear();
            Owner.GetChild(c).GetComponentsInChildren(wheelScratch);
            for (int w = 0; w < wheelScratch.Count; w++)
                wheelScratch[w].MotorTorque = WheelMotorTorque;
        }
        wheelScratch.Clear();
    }

    protected override void OnFrame()
    {
        // the lift gate: lift only in the frames after a step that asked for the nose to come up
        m_Lift = PitchInput < 0f ? PulledUpLift : 0f;
    }

    /// <summary>One physics step of flight under the given inputs, each -1 to 1.</summary>
    public void Move(float rollInput, float pitchInput, float yawInput, float throttleInput, bool airBrakes)
    {
        RollInput = rollInput;
        PitchInput = pitchInput;
        YawInput = yawInput;
        ThrottleInput = throttleInput;
        AirBrakes = airBrakes;

        // inside a physics step the frame time is the step's length
        const float dt = GameClock.PhysicsStep;
        ClampInputs();
        CalculateRollAndPitchAngles();
        AutoLevel();
        CalculateForwardSpeed();
        ControlThrottle(dt);
        CalculateDrag();
        CalculateAerodynamicEffect(dt);
        CalculateLinearForces();
        CalculateTorque();
        CalculateAltitude();
    }

    private void ClampInputs()
    {
        RollInput = Math.Clamp(RollInput, -1f, 1f);
        PitchInput = Math.Clamp(PitchInput, -1f, 1f);
        YawInput = Math.Clamp(YawInput, -1f, 1f);
        ThrottleInput = Math.Clamp(ThrottleInput, -1f, 1f);
    }

    private void CalculateRollAndPitchAngles()
    {
        ObjectFrame f = Frame;
        Vector3 flatForward = f.Forward;
        flatForward.Y = 0f;
        // pointing straight up or down there is no heading to measure against: keep the last angles
        if (!(flatForward.LengthSquared() > 0f))
            return;
        flatForward = Vector3.Normalize(flatForward);
        Vector3 localFlatForward = f.InverseTransformDirection(flatForward);
        PitchAngle = MathF.Atan2(localFlatForward.Y, localFlatForward.Z);
        Vector3 flatRight = Vector3.Cross(Vector3.UnitY, flatForward);
        Vector3 localFlatRight = f.InverseTransformDirection(flatRight);
        RollAngle = MathF.Atan2(localFlatRight.Y, localFlatRight.X);
    }

    private void AutoLevel()
    {
        m_BankedTurnAmount = MathF.Sin(RollAngle);
        if (RollInput == 0f)
            RollInput = -RollAngle * m_AutoRollLevel;
        if (PitchInput == 0f)
            PitchInput = -PitchAngle * m_AutoPitchLevel - MathF.Abs(m_BankedTurnAmount * m_BankedTurnAmount * m_AutoTurnPitch);
    }

    private void CalculateForwardSpeed()
    {
        Vector3 local = Frame.InverseTransformDirection(m_Body.Velocity);
        ForwardSpeed = MathF.Max(0f, local.Z);
    }

    private void ControlThrottle(float dt)
    {
        if (m_Immobilized)
            ThrottleInput = -0.5f;
        Throttle = MathX.Clamp01(Throttle + ThrottleInput * dt * m_ThrottleChangeSpeed);
        EnginePower = Throttle * m_MaxEnginePower;
    }

    private void CalculateDrag()
    {
        float extraDrag = m_Body.Velocity.Length() * m_DragIncreaseFactor;
        m_Body.Drag = AirBrakes ? (m_OriginalDrag + extraDrag) * m_AirBrakesEffect : m_OriginalDrag + extraDrag;
        // the faster the car goes, the more the air holds it from spinning
        m_Body.AngularDrag = m_OriginalAngularDrag * ForwardSpeed;
    }

    private void CalculateAerodynamicEffect(float dt)
    {
        Vector3 velocity = m_Body.Velocity;
        float speed = velocity.Length();
        if (!(speed > 0f))
            return;
        Vector3 forward = Frame.Forward;
        float alignment = Vector3.Dot(forward, velocity / speed);
        m_AeroFactor = alignment * alignment;
        // the air bends the flight path toward the nose and the nose toward the flight path
        Vector3 newVelocity = MathX.Lerp(velocity, forward * ForwardSpeed,
            m_AeroFactor * ForwardSpeed * m_AerodynamicEffect * dt);
        m_Body.Velocity = newVelocity;
        if (newVelocity.LengthSquared() > 0f)
        {
            Quaternion toward = MathX.LookRotation(newVelocity, Frame.Up);
            Frame.Rotation = MathX.Slerp(Frame.Rotation, toward, m_AerodynamicEffect * dt);
        }
    }

    private void CalculateLinearForces()
    {
        ObjectFrame f = Frame;
        Vector3 force = f.Forward * EnginePower;
        Vector3 liftDirection = MathX.SafeNormalize(Vector3.Cross(m_Body.Velocity, f.Right));
        float zeroLiftFactor = InverseLerp(m_ZeroLiftSpeed, 0f, ForwardSpeed);
        float liftPower = ForwardSpeed * ForwardSpeed * m_Lift * zeroLiftFactor * m_AeroFactor;
        force += liftDirection * liftPower;
        m_Body.AddForce(force);
    }

    private void CalculateTorque()
    {
        ObjectFrame f = Frame;
        Vector3 up = f.Up;
        Vector3 torque = f.Right * (PitchInput * m_PitchEffect)
            + up * (YawInput * m_YawEffect)
            + f.Forward * (-RollInput * m_RollEffect)
            + up * (m_BankedTurnAmount * m_BankedTurnEffect);
        // without air over the car there is nothing to turn it with
        m_Body.AddTorque(torque * ForwardSpeed * m_AeroFactor);
    }

    private void CalculateAltitude()
    {
        // from the car itself, its own body left out: a ray started some way below it began under the ground near
        // the ground (one-sided from below), met the block that closes the world beneath and read 61 m on the road
        Vector3 from = Frame.Position;
        var filter = new QueryFilter(IgnoreBody: m_Body);
        Altitude = world.Raycast(from, -Vector3.UnitY, unlimited, out RaycastHit hit, filter)
            ? hit.Distance
            : Frame.Position.Y;
    }

    private static float InverseLerp(float a, float b, float value) =>
        a != b ? MathX.Clamp01((value - a) / (b - a)) : 0f;
}
