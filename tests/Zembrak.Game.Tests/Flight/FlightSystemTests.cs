/*
 * Flies one aircraft through short scripted runs to pin down how FlightSystem steers it, sets its
 * speed and brings its companion components. Rig builds the usual scene through Arena.Start and
 * applies a test's settings right after the component is added. Tests then advance with
 * Arena.Frames, change fields or call AxisControl and SpeedUp between frames, and compare the
 * outcome with worked values. The one-line behaviours share EdgeCase, which picks its scenario by
 * the text in EdgeCases.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Flight;

public class FlightSystemTests
{
    private const float h = GameClock.PhysicsStep;

    /// <summary>One aircraft in an empty sky, its flight model alone on it; frames are one physics step each.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Arena.Start has to run the callback before it returns, because Body is read from Flight
        /// right after it. The rig adds no body itself: the one found here was brought by
        /// FlightSystem.
        /// </summary>
        public Rig(Quaternion rotation, Action<FlightSystem>? setUp = null)
        {
            Arena = Arena.Start(scene =>
            {
                SceneObject o = scene.CreateObject("Aircraft", null, "Enemy");
                o.Frame.SetPose(new Vector3(0f, 500f, 0f), rotation);
                Flight = o.Add(new FlightSystem());
                setUp?.Invoke(Flight);
            });
            Body = Flight.GetComponent<PhysicsBody>()!;
        }

        public Arena Arena { get; }

        public FlightSystem Flight { get; private set; } = null!;

        public PhysicsBody Body { get; }

        public ObjectFrame Frame => Flight.Frame;

        /// <summary>
        /// Projects the velocity onto the nose, so drift across it does not count: at 60 m/s along
        /// the nose plus 40 sideways, this still reads 60.
        /// </summary>
        public float NoseSpeed => Vector3.Dot(Body.Velocity, Frame.Forward);
    }

    [Fact]
    public void AddingItBringsBodyColliderHealthAndWeapons_AndTheBodyIsDynamicWithTheGivenMass()
    {
        var rig = new Rig(Quaternion.Identity, f => f.Mess = 45f);
        rig.Arena.Frames(1);

        SceneObject o = rig.Flight.Owner;
        Assert.False(rig.Body.IsKinematic);
        Assert.Equal(45f, rig.Body.Mass);
        Assert.NotNull(o.GetComponent<BoxCollider>());
        Assert.Same(o.GetComponent<DamageManager>(), rig.Flight.DamageManage);
        Assert.Same(o.GetComponent<WeaponController>(), rig.Flight.WeaponControl);
    }

    [Fact]
    public void CompanionsAlreadyThereAreKept()
    {
        PhysicsBody body = null!;
        SphereCollider collider = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The body and collider go on before FlightSystem, so it meets them already present.
            // The collider is a sphere and the query below asks for ColliderBase, so a box added
            // beside it would show up as a second entry.
            SceneObject o = scene.CreateObject("Aircraft");
            body = o.Add(new PhysicsBody { UseGravity = false });
            collider = o.Add(new SphereCollider());
            o.Add(new FlightSystem());
        });
        arena.Frames(1);

        SceneObject owner = body.Owner;
        var bodies = new List<PhysicsBody>();
        owner.GetComponents(bodies);
        var colliders = new List<ColliderBase>();
        owner.GetComponents(colliders);
        Assert.Single(bodies);
        Assert.Equal([collider], colliders);
    }

    /// <summary>
    /// Each text must match a case label in EdgeCase exactly. A text without a case throws there,
    /// and a case whose text is not listed here is not run.
    /// </summary>
    public static TheoryData<string> EdgeCases =>
    [
        "idle: orientation kept, speed from Speed + 10 toward twice Speed",
        "throttle -1 and 0 leave the speed",
        "axis 5: roll target 6, pitch target 2",
        "simple control copies the roll limit into the pitch limit for good",
        "autopilot without a goal flies straight",
        "eased velocity brings a sideways knock back over several steps",
        "simple mode levels pitch and bank to 1 degree, heading kept",
    ];

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeCase(string name)
    {
        switch (name)
        {
            case "idle: orientation kept, speed from Speed + 10 toward twice Speed":
            {
                Quaternion start = MathX.FromEuler(10f, 40f, 0f);
                var rig = new Rig(start);
                // With a step of 0.02 s the speed goes from 10 to 10 + 40 * 0.02 = 10.8.
                rig.Arena.Frames(1);
                // one step's relaxation from 10 toward 50 has happened
                Assert.Equal(50f + MathX.Lerp(10f, 50f, h), 50f + rig.Flight.CurrentMoveSpeed, 3);
                // 60 and not 60.8: the body's velocity was set from the value before this step's
                // easing.
                Assert.Equal(60f, rig.NoseSpeed, 1);
                // Each step closes 2% of the gap to 50, so after 500 steps 40 * 0.98^500, about
                // 0.002, is left and the nose speed is close to 100.
                rig.Arena.Frames(500);
                Assert.True(MathX.Angle(start, rig.Frame.Rotation) < 0.2f);
                Assert.InRange(rig.NoseSpeed, 99f, 100.01f);
                break;
            }
            case "throttle -1 and 0 leave the speed":
            {
                var rig = new Rig(Quaternion.Identity);
                rig.Arena.Frames(1);
                float before = rig.Flight.CurrentMoveSpeed;
                rig.Flight.SpeedUp(-1f);
                rig.Flight.SpeedUp(0f);
                Assert.Equal(before, rig.Flight.CurrentMoveSpeed);
                rig.Flight.SpeedUp(1f);
                Assert.True(rig.Flight.CurrentMoveSpeed > before);
                break;
            }
            case "axis 5: roll target 6, pitch target 2":
            {
                var rig = new Rig(Quaternion.Identity);
                rig.Arena.Frames(1);
                float dt = rig.Arena.Session.Clock.DeltaTime;
                rig.Flight.AxisControl(new Vector2(5f, 5f));
                // Each call moves roll by dt of the way to its target. At dt 0.02 the first gives
                // 6 * 0.02 = 0.12, and the reversed stick then gives 0.12 + (-6 - 0.12) * 0.02 =
                // -0.0024.
                Assert.Equal(6f * dt, rig.Flight.roll, 5);
                Assert.Equal(2f * dt, rig.Flight.pitch, 5);
                rig.Flight.AxisControl(new Vector2(-5f, -5f));
                Assert.Equal(6f * dt + (-6f - 6f * dt) * dt, rig.Flight.roll, 5);
                break;
            }
            case "simple control copies the roll limit into the pitch limit for good":
            {
                var rig = new Rig(Quaternion.Identity);
                rig.Arena.Frames(1);
                rig.Flight.SimpleControl = true;
                rig.Flight.AxisControl(Vector2.Zero);
                Assert.Equal(2f, rig.Flight.LimitAxisControl.Y);
                rig.Flight.SimpleControl = false;
                rig.Flight.AxisControl(Vector2.Zero);
                Assert.Equal(2f, rig.Flight.LimitAxisControl.Y);
                break;
            }
            case "autopilot without a goal flies straight":
            {
                Quaternion start = MathX.FromEuler(-20f, 75f, 30f);
                var rig = new Rig(start, f => f.AutoPilot = true);
                rig.Arena.Frames(50);
                Assert.True(MathX.Angle(start, rig.Frame.Rotation) < 0.2f, $"turned {MathX.Angle(start, rig.Frame.Rotation)}");
                // Taken from the starting rotation, so a slow turn would show up as velocity
                // across this line. CurrentMoveSpeed is near 35.4 after 50 steps and the last step
                // added about 0.3, which the tolerance of 0.5 covers.
                Vector3 nose = Vector3.Transform(Vector3.UnitZ, start);
                // the velocity was written before this step's relaxation of the speed
                Assert.Equal(50f + rig.Flight.CurrentMoveSpeed, Vector3.Dot(rig.Body.Velocity, nose), 0.5f);
                Assert.True(Vector3.Cross(rig.Body.Velocity, nose).Length() < 0.1f);
                break;
            }
            case "eased velocity brings a sideways knock back over several steps":
            {
                var rig = new Rig(Quaternion.Identity, f => f.DirectVelocity = false);
                rig.Arena.Frames(300);
                rig.Body.Velocity += new Vector3(40f, 0f, 0f);
                rig.Arena.Frames(1);
                float afterOne = rig.Body.Velocity.X;
                // Below 40 shows that the easing has begun; at least 20 shows that the velocity
                // was not simply overwritten, which would leave about 0.
                Assert.InRange(afterOne, 20f, 39.9f);
                rig.Arena.Frames(60);
                Assert.InRange(MathF.Abs(rig.Body.Velocity.X), 0f, 1f);
                break;
            }
            case "simple mode levels pitch and bank to 1 degree, heading kept":
            {
                var rig = new Rig(MathX.FromEuler(20f, 60f, 35f), f =>
                {
                    f.SimpleControl = true;
                    f.FixedX = true;
                    f.FixedZ = true;
                });
                rig.Arena.Frames(400);
                Vector3 e = MathX.ToEuler(rig.Frame.Rotation);
                Assert.Equal(1f, e.X, 0.5f);
                Assert.Equal(1f, e.Z, 0.5f);
                Assert.Equal(60f, e.Y, 3f);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such case");
        }
    }

    [Fact]
    public void ManualStickRatesTurnTheAircraft_PitchUpRaisesTheNose()
    {
        var rig = new Rig(Quaternion.Identity);
        rig.Arena.Frames(1);
        // a pitch rate of -1 degree per step about the right axis lifts the nose (left-handed, y up)
        rig.Flight.pitch = -1f;
        // About 30 degrees nose-up if the rate holds, a Forward.Y near 0.5; the bound of 0.3,
        // about 17 degrees, leaves room for easing.
        rig.Arena.Frames(30);
        Assert.True(rig.Frame.Forward.Y > 0.3f);
        Assert.True(rig.Body.Velocity.Y > 10f);
    }

    [Fact]
    public void AutopilotTurnsTowardTheGoalAndReachesIt()
    {
        var rig = new Rig(Quaternion.Identity, f =>
        {
            f.AutoPilot = true;
            f.FollowTarget = true;
        });
        Vector3 goal = new(600f, 500f, 300f);
        rig.Flight.PositionTarget = goal;
        // The aircraft flies on past the goal, so the closest pass is what counts. The goal lies
        // about 671 m off, some 63 degrees to the right at the same height, and 1000 steps are 20
        // s of flight.
        float nearest = float.MaxValue;
        for (int i = 0; i < 1000; i++)
        {
            rig.Arena.Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(rig.Frame.Position, goal));
        }
        Assert.True(nearest < 30f, $"came no nearer than {nearest}");
    }

    [Fact]
    public void YawDecaysEveryStep_RollAndPitchOnlyThroughTheStick()
    {
        var rig = new Rig(Quaternion.Identity);
        rig.Arena.Frames(1);
        rig.Flight.yaw = 1f;
        rig.Flight.roll = 0.5f;
        rig.Arena.Frames(1);
        // One step takes yaw from 1 to 0.98, while roll stays at exactly 0.5 because nothing calls
        // AxisControl here.
        Assert.Equal(1f - h, rig.Flight.yaw, 4);
        Assert.Equal(0.5f, rig.Flight.roll);
    }
}
