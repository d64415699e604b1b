/*
 * Flies a box-shaped car through the flight model in small headless scenes and checks its answers
 * to stick, air and ground. Each test hands Start a build callback, sets the input it needs and
 * steps the host; a default frame is one 0.02 s physics step, so 50 frames make a second. Input
 * reaches AeroplaneController through a user control component on the same car, four-axis from the
 * shared helper or two-axis where a test builds its own. Fields of the controller are changed only
 * between loading and the first frame.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using static Zembrak.Game.Tests.Flight.FlightScenes;

namespace Zembrak.Game.Tests.Flight;

public class AeroplaneControllerTests
{
    /// <summary>One row of the edge-case table: where the car starts, what the controls say, how long, what to read.</summary>
    public sealed record FlightCase(
        string Name,
        Quaternion Rotation,
        Vector3 Velocity,
        Action<TouchControls> Controls,
        int Frames,
        Func<AeroplaneController, float> Measure,
        float Expected,
        Action<AeroplaneController>? Tune = null)
    {
        /// <summary>
        /// The name labels the row in test output, where the record's generated text would spell
        /// out its vectors and delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    // a bank of 0.5 rad, right wing down (the sign the flight model reads as a positive roll angle)
    private static readonly Quaternion banked = MathX.FromEuler(0f, 0f, -0.5f * MathX.Rad2Deg);

    /// <summary>
    /// Throttle gains 0.3 a second at full input, so 50 steps of 0.02 s end at 0.3, and engine
    /// power is 40 times that, 12. Idle levelling answers an angle with -0.2 times its value, so a
    /// bank of 0.5 rad gives -0.1. Immobilized, the throttle loses 0.15 a second in spite of the
    /// full axis: 0.3 falls to 0.15 in 50 steps.
    /// </summary>
    public static TheoryData<FlightCase> EdgeCases => new()
    {
        new("full throttle input for 1 s: throttle", Quaternion.Identity, Vector3.Zero,
            c => c.SetAxis(TouchControls.Vertical, 1f), 50, a => a.Throttle, 0.3f),
        new("full throttle input for 1 s: engine power", Quaternion.Identity, Vector3.Zero,
            c => c.SetAxis(TouchControls.Vertical, 1f), 50, a => a.EnginePower, 12f),
        new("idle roll input levels a 0.5 rad bank", banked, Vector3.Zero,
            _ => { }, 1, a => a.RollInput, -0.1f),
        new("the bank that levelling answers is read as +0.5 rad", banked, Vector3.Zero,
            _ => { }, 1, a => a.RollAngle, 0.5f),
        new("idle pitch input on a level car closes the lift gate", Quaternion.Identity, Vector3.Zero,
            _ => { }, 1, a => a.m_Lift, 0f),
        new("nose-up input opens the lift gate", Quaternion.Identity, Vector3.Zero,
            c => c.SetAxis(TouchControls.MouseY, -1f), 1, a => a.m_Lift, AeroplaneController.PulledUpLift),
        new("air brakes at 100 with no drag of the body's own", Quaternion.Identity, new Vector3(0f, 0f, 100f),
            c => c.SetButton(TouchControls.Jump, true), 1, a => a.m_Body.Drag, 0.3f),
        new("rolling backwards: no forward speed", Quaternion.Identity, new Vector3(0f, 0f, -5f),
            _ => { }, 1, a => a.ForwardSpeed, 0f),
        new("standing still: the air does not align anything", Quaternion.Identity, Vector3.Zero,
            _ => { }, 1, a => a.m_AeroFactor, 0f),
        new("standing still: full stick turns nothing", MathX.FromEuler(0f, 30f, 0f), Vector3.Zero,
            c =>
            {
                // Three turning axes are pushed together; with no airspeed their combined effect
                // must still be no spin.
                c.SetAxis(TouchControls.MouseX, 1f);
                c.SetAxis(TouchControls.MouseY, 1f);
                c.SetAxis(TouchControls.Horizontal, 1f);
            }, 25, a => a.m_Body.AngularVelocity.Length(), 0f),
        new("standing still: the heading stays", MathX.FromEuler(0f, 30f, 0f), Vector3.Zero,
            c => c.SetAxis(TouchControls.Horizontal, 1f), 25, a => a.Frame.EulerAngles.Y, 30f),
        // lift is measured as the climb of a car that neither turns nor slows down
        new("no lift at the zero-lift speed", Quaternion.Identity, new Vector3(0f, 0f, 300f),
            c => c.SetAxis(TouchControls.MouseY, -1f), 10, a => a.m_Body.Velocity.Y, 0f, NoTurnNoDrag),
        new("immobilized: the throttle runs down", Quaternion.Identity, Vector3.Zero,
            c => c.SetAxis(TouchControls.Vertical, 1f), 50, a => a.Throttle, 0.15f,
            a => { a.Throttle = 0.3f; a.Immobilize(); }),
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeCase(FlightCase flight)
    {
        // Start loads the scene before it returns, so the callback has set this variable by the
        // time the lines below use it.
        AeroplaneController aeroplane = null!;
        (GameSession session, HeadlessHost host, _) = Start(s =>
            aeroplane = Aeroplane(s, new Vector3(0f, 50f, 0f), flight.Rotation, flight.Velocity));
        // Tuning has to wait for the load, when the controller exists, and come before the first
        // frame, whose step already uses the changed values.
        flight.Tune?.Invoke(aeroplane);
        flight.Controls(session.Input);

        host.Frames(flight.Frames);

        Assert.Equal(flight.Expected, flight.Measure(aeroplane), 1e-4f);
    }

    [Theory]
    // climb after one step at the tuning default and one at the pulled-up coefficient: the lift grows with the
    // square of the speed, falls linearly to nothing at the zero-lift speed, and is strongest at two thirds of it
    [InlineData(100f, 1.6f)]
    [InlineData(200f, 3.2f)]
    [InlineData(280f, 1.2544f)]
    [InlineData(300f, 0f)]
    [InlineData(360f, 0f)]
    public void Lift_PeaksAtTwoThirdsOfTheZeroLiftSpeed(float speed, float climb)
    {
        // Lift follows v * v * (1 - v / 300). That factor is 6667 at 100 and 13333 at 200, twice
        // as much, hence 1.6 and 3.2; at 280 it is 5227, giving 1.2544. Past 300 it would turn
        // negative, but the 360 row expects 0, so the lift must be cut off there and never push
        // down.
        AeroplaneController aeroplane = null!;
        (GameSession session, HeadlessHost host, _) = Start(s =>
            aeroplane = Aeroplane(s, new Vector3(0f, 50f, 0f), Quaternion.Identity, new Vector3(0f, 0f, speed)));
        NoTurnNoDrag(aeroplane);
        // and no bending of the flight path back toward the nose, so the climb is the lift alone
        aeroplane.m_AerodynamicEffect = 0f;
        // Without a nose-up input the gate would close after the first step, and the second would
        // add no lift.
        session.Input.SetAxis(TouchControls.MouseY, -1f);

        // The climb adds up from step to step, so the expected values hold for two steps and no
        // other number.
        host.Frames(2);

        Assert.Equal(climb, aeroplane.m_Body.Velocity.Y, 0.005f);
    }

    [Fact]
    public void LiftGate_FollowsThePitchInputOfTheLastStep()
    {
        AeroplaneController aeroplane = null!;
        (GameSession session, HeadlessHost host, _) = Start(s =>
            aeroplane = Aeroplane(s, new Vector3(0f, 50f, 0f), Quaternion.Identity, new Vector3(0f, 0f, 80f)));

        // The gate is all or nothing: a fifth of the stick opens it to the same coefficient as
        // full stick does in the edge cases.
        session.Input.SetAxis(TouchControls.MouseY, -0.2f);
        host.Frame();
        Assert.Equal(AeroplaneController.PulledUpLift, aeroplane.m_Lift);

        session.Input.SetAxis(TouchControls.MouseY, 0.2f);
        host.Frame();
        Assert.Equal(0f, aeroplane.m_Lift);

        // a frame without a physics step leaves the gate where the last step put it
        session.Input.SetAxis(TouchControls.MouseY, -1f);
        // A quarter of the 0.02 s physics step, too short to set one off after two frames that
        // each used up their time.
        host.Frame(0.005f);
        Assert.Equal(0f, aeroplane.m_Lift);
    }

    [Fact]
    public void ANoseDownCar_IsLevelledWithANoseUpInput_WhichOpensTheLiftGate()
    {
        AeroplaneController aeroplane = null!;
        (_, HeadlessHost host, _) = Start(s =>
            aeroplane = Aeroplane(s, new Vector3(0f, 50f, 0f), MathX.FromEuler(10f, 0f, 0f), Vector3.Zero));

        host.Frame();

        Assert.Equal(10f * MathX.Deg2Rad, aeroplane.PitchAngle, 1e-4f);
        // Ten degrees are 0.1745 rad, so levelling gives about -0.0349. Negative pitch input means
        // nose up, which is why the gate opens although nobody touches the controls.
        Assert.Equal(-0.2f * 10f * MathX.Deg2Rad, aeroplane.PitchInput, 1e-4f);
        Assert.Equal(AeroplaneController.PulledUpLift, aeroplane.m_Lift);
    }

    [Fact]
    public void Engine_PushesAlongTheNose()
    {
        // Turned 90 degrees about the vertical, the nose points along world X, so the thrust must
        // show up in X and leave Z at zero.
        AeroplaneController aeroplane = null!;
        (GameSession session, HeadlessHost host, _) = Start(s =>
            aeroplane = Aeroplane(s, new Vector3(0f, 50f, 0f), MathX.FromEuler(0f, 90f, 0f), Vector3.Zero));
        session.Input.SetAxis(TouchControls.Vertical, 1f);

        host.Frames(100);
        // Taken before the extra frame because ForwardSpeed is sampled as a step begins: after
        // step 101 it still holds the speed that step 100 left.
        Vector3 before = aeroplane.m_Body.Velocity;
        host.Frame();

        // two seconds of throttle rising at 0.3 a second: about the integral of 12 t, less a little drag
        Assert.InRange(before.X, 23.5f, 24.3f);
        Assert.Equal(0f, before.Z, 1e-3f);
        // read at the start of the step
        Assert.Equal(before.X, aeroplane.ForwardSpeed, 1e-3f);
    }

    [Theory]
    // where the car is; what it reads: high over the floor, just over it (a level's ground is closed by a block far
    // beneath, which must not be what is read), over nothing
    [InlineData(0.3f, 42f, 37f)]
    [InlineData(0.3f, 6.5f, 1.5f)]
    [InlineData(100f, 42f, 42f)]
    public void Altitude_IsTheHeightAboveTheGround_OrTheWorldHeightOverNothing(float x, float y, float altitude)
    {
        AeroplaneController aeroplane = null!;
        (_, HeadlessHost host, Scene scene) = Start(s =>
        {
            // With the floor at 5, a car at 42 reads 37 and one at 6.5 reads 1.5. At x = 100 the
            // car is outside the 20 m half width, so its own height of 42 is expected.
            Floor(s, y: 5f, half: 20f);
            // The top of the block is at -100 + 20 / 2 = -90, under the same square as the floor.
            // Reading it by mistake would give 132 for a car at 42.
            s.CreateObject("closing block").Add(new BoxCollider { Center = new Vector3(0f, -100f, 0f),
                Size = new Vector3(40f, 20f, 40f) });
            // At x 0.3 and z 0.7 the car is clear of the line x + z = 0, the edge that the floor's
            // two triangles share.
            aeroplane = Aeroplane(s, new Vector3(x, y, 0.7f), Quaternion.Identity, Vector3.Zero);
        });

        host.Frame();

        Assert.Equal(altitude, aeroplane.Altitude, 1e-2f);
    }

    [Fact]
    public void FirstFrame_RemembersTheBodysDrag_AndGivesEveryWheelBelowTheCarItsMotorTorque()
    {
        AeroplaneController aeroplane = null!;
        // Three places tell the wheel search apart: on the car itself, three levels beneath it,
        // and under a model that is switched off.
        WheelCollider onTheCar = null!, deepWheel = null!, hiddenWheel = null!;
        (_, HeadlessHost host, _) = Start(s =>
        {
            aeroplane = Aeroplane(s, new Vector3(0f, 50f, 0f), Quaternion.Identity, Vector3.Zero, drag: 0.45f);
            SceneObject car = aeroplane.Owner;
            onTheCar = car.Add(new WheelCollider());
            SceneObject model = s.CreateObject("model", car);
            deepWheel = s.CreateObject("axle", s.CreateObject("suspension", model)).Add(new WheelCollider());
            SceneObject other = s.CreateObject("other model", car);
            // Switched off before the first frame, which is when the torque is handed out.
            other.SetActive(false);
            hiddenWheel = s.CreateObject("axle", other).Add(new WheelCollider());
        });

        host.Frame();

        // The flight model rewrites the body's drag while flying, as the air brake case shows, so
        // it has to keep the starting values, here 0.45 and the helper's angular drag of 1.
        Assert.Equal(0.45f, aeroplane.m_OriginalDrag);
        Assert.Equal(1f, aeroplane.m_OriginalAngularDrag);
        Assert.Equal(AeroplaneController.WheelMotorTorque, deepWheel.MotorTorque);
        // only the children's hierarchies, and only what is active then
        Assert.Equal(0f, onTheCar.MotorTorque);
        Assert.Equal(0f, hiddenWheel.MotorTorque);
    }

    [Theory]
    // stick (x, y) and Fire1 -> the roll, pitch and throttle inputs a level, idle car is given
    [InlineData(0.5f, 0f, false, 0.6981f, 0f, 1f)]
    [InlineData(1f, -1f, false, 1f, -1f, 1f)]
    [InlineData(0f, 0.25f, false, 0f, 0.3491f, 1f)]
    [InlineData(0f, 0f, true, 0f, 0f, 0f)]
    public void TwoAxisControl_TurnsTheStickIntoAnglesToSeek(float x, float y, bool fire1, float roll, float pitch,
                                                            float throttle)
    {
        // Full stick asks for 80 degrees, so 0.5 seeks 40 degrees, 0.6981 rad, and 0.25 seeks 20
        // degrees, 0.3491 rad. On a level car the whole angle is the error and becomes the input.
        // Full stick would give 1.396 and is clamped to 1. Throttle is full unless Fire1 brakes,
        // which drops it to 0.
        AeroplaneController aeroplane = null!;
        (GameSession session, HeadlessHost host, _) = Start(s =>
        {
            // Built by hand because the shared helper adds the four-axis control, which would
            // drive the same controller with its own reading of the axes.
            SceneObject car = s.CreateObject("car");
            car.Frame.Position = new Vector3(0f, 50f, 0f);
            car.Add(new BoxCollider { Size = new Vector3(2f, 0.6f, 4.2f) });
            car.Add(new PhysicsBody { Mass = 1f, UseGravity = false });
            aeroplane = car.Add(new AeroplaneController());
            car.Add(new AeroplaneUserControl2Axis());
        });
        session.Input.SetAxis(TouchControls.Horizontal, x);
        // With this control the vertical axis commands pitch; in the four-axis cases it is the
        // throttle.
        session.Input.SetAxis(TouchControls.Vertical, y);
        session.Input.SetButton(TouchControls.Fire1, fire1);

        host.Frame();

        Assert.Equal(roll, aeroplane.RollInput, 1e-3f);
        Assert.Equal(pitch, aeroplane.PitchInput, 1e-3f);
        Assert.Equal(throttle, aeroplane.ThrottleInput, 1e-4f);
        Assert.Equal(fire1, aeroplane.AirBrakes);
        Assert.Equal(0f, aeroplane.YawInput);
    }

    [Fact]
    public void TwoAxisControl_SeeksTheCommandedBankAndHoldsIt()
    {
        AeroplaneController aeroplane = null!;
        (GameSession session, HeadlessHost host, _) = Start(s =>
        {
            SceneObject car = s.CreateObject("car");
            car.Frame.Position = new Vector3(0f, 500f, 0f);
            car.Add(new BoxCollider { Size = new Vector3(2f, 0.6f, 4.2f) });
            // The forward speed gives the controls air to work with, since a car standing still
            // does not turn.
            car.Add(new PhysicsBody { Mass = 1f, AngularDrag = 1f, UseGravity = false, Velocity = new Vector3(0f, 0f, 60f) });
            aeroplane = car.Add(new AeroplaneController());
            car.Add(new AeroplaneUserControl2Axis());
        });
        session.Input.SetAxis(TouchControls.Horizontal, 0.5f);

        // 250 steps are 5 s for the roll to build up and settle. Half stick asks for 40 degrees,
        // 0.698 rad, and the final angle may be off by 0.05 rad, about 3 degrees.
        host.Frames(250);

        Assert.Equal(40f * MathX.Deg2Rad, aeroplane.RollAngle, 0.05f);
    }

    /// <summary>
    /// Isolates lift for the climb measurements. With no pitch effect, the nose-up input that opens
    /// the gate does not rotate the car, and with no drag increase the forward speed, on which the
    /// lift depends, is not braked away.
    /// </summary>
    private static void NoTurnNoDrag(AeroplaneController a)
    {
        a.m_PitchEffect = 0f;
        a.m_DragIncreaseFactor = 0f;
    }
}
