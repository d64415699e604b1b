/*
 * Checks how the car switches between its road and flight looks by its height over the ground, how
 * held fire buttons launch weapons, how wheels turn and how a flash light fades. Rig builds the
 * car for the look tests: they move it, step frames and read InFlightLook and FlamesLit, which
 * also fail when the parts disagree with each other. FireLog records launches as a string, so
 * order and count are checked together. Default frames last one physics step; the tests that must
 * tell frames from steps pass 1/60 s themselves.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Game.Level;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using static Zembrak.Game.Tests.Flight.FlightScenes;

namespace Zembrak.Game.Tests.Flight;

public partial class FlyingAnimationsTests
{
    /// <summary>
    /// A different angle on each axis, so a part restored with swapped or missing angles doesn't
    /// match.
    /// </summary>
    private static readonly Vector3 roadPose = new(10f, 20f, 30f);

    /// <summary>A hovering car over a 100 m floor at height 0, its wheel parts posed at <see cref="roadPose"/>.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Car, Look and Fired are filled while the scene is being built, Session and Host only
        /// when the build has returned, so the build callback can't use those two.
        /// </summary>
        public GameSession Session = null!;
        public HeadlessHost Host = null!;
        public SceneObject Car = null!;
        public FlyingAnimations Look = null!;
        public FireLog Fired = null!;

        /// <summary>
        /// The unlock level is written to the store before the scene loads, so it is already there
        /// when the components start.
        /// </summary>
        public static Rig Start(float height, int unlockLevel = 1, bool flamesLit = false)
        {
            var rig = new Rig();
            (rig.Session, rig.Host, _) = FlightScenes.Start(s =>
            {
                Floor(s, half: 50f);
                SceneObject car = s.CreateObject("car");
                // off the floor's diagonal, where a ray could slip between two triangles
                car.Frame.Position = new Vector3(0.3f, height, 0.7f);
                // the ground ray starts inside this box: it must look past the car's own colliders
                car.Add(new BoxCollider { Size = new Vector3(2f, 1f, 4f) });
                // Kinematic and without gravity, so the car stays exactly where a test puts it.
                car.Add(new PhysicsBody { UseGravity = false, IsKinematic = true });
                rig.Fired = car.Add(new FireLog());
                var tyres = new SceneObject[FlyingAnimations.TyrePartCount];
                var markers = new SceneObject[FlyingAnimations.TyrePartCount];
                for (int i = 0; i < tyres.Length; i++)
                {
                    tyres[i] = s.CreateObject($"tyre {i}", car);
                    tyres[i].Frame.LocalEulerAngles = roadPose;
                    // Tyres get the road pose but markers are left unturned: the component has to
                    // fill them, and the landing test looks for the pose in one of them.
                    markers[i] = s.CreateObject($"marker {i}", car);
                }
                var parts = new AnimationController[5];
                for (int i = 0; i < parts.Length; i++)
                    parts[i] = s.CreateObject($"part {i}", car).Add(new AnimationController());
                SceneObject[] fires = [s.CreateObject("flame L", car), s.CreateObject("flame R", car)];
                // The flames get their state before FlyingAnimations is added, as if the scene had
                // been saved that way.
                foreach (SceneObject f in fires)
                    f.SetActive(flamesLit);
                rig.Look = car.Add(new FlyingAnimations
                {
                    flyingAnim = parts[0], flyingAnim1 = parts[1], flyingAnim2 = parts[2], flyingAnim3 = parts[3],
                    flyingAnim4 = parts[4], tyres = tyres, tyresoriginalpos = markers, fires = fires,
                });
                rig.Car = car;
            }, store => store.SetInt(ProgressKeys.UnlockLevel, unlockLevel));
            return rig;
        }

        public AnimationController[] Parts =>
            [Look.flyingAnim, Look.flyingAnim1, Look.flyingAnim2, Look.flyingAnim3, Look.flyingAnim4];

        /// <summary>
        /// The look follows the new height only when a frame runs, so each move steps one.
        /// </summary>
        public void MoveTo(Vector3 position)
        {
            Car.Frame.Position = position;
            Host.Frame();
        }

        /// <summary>Which look every wheel piece shows; throws when they disagree.</summary>
        public bool InFlightLook()
        {
            // The first wheel part decides which look is expected, and all the others are held to
            // it.
            bool flying = Near(Look.tyres[0].Frame.LocalRotation, FlyingAnimations.FlightPose);
            for (int i = 0; i < FlyingAnimations.TyrePartCount; i++)
            {
                Vector3 expected = flying ? FlyingAnimations.FlightPose : roadPose;
                Assert.True(Near(Look.tyres[i].Frame.LocalRotation, expected), $"wheel part {i} is half way");
            }
            foreach (AnimationController part in Parts)
            {
                // The open and close flags must be opposites; both set or both clear would fail
                // for either look.
                Assert.Equal(flying, part.GetBool(FlyingAnimations.OpenParameter));
                Assert.Equal(!flying, part.GetBool(FlyingAnimations.CloseParameter));
            }
            return flying;
        }

        public bool FlamesLit
        {
            get
            {
                // Reading the property also checks that the two flames agree.
                Assert.Equal(Look.fires[0].ActiveSelf, Look.fires[1].ActiveSelf);
                return Look.fires[0].ActiveSelf;
            }
        }

        /// <summary>
        /// Compares the angle between the rotations, not the Euler values, because different
        /// triples can describe the same rotation.
        /// </summary>
        private static bool Near(Quaternion q, Vector3 euler) =>
            MathX.Angle(q, MathX.FromEuler(euler)) < 0.1f;
    }

    /// <summary>
    /// Pins the switch just above 3.5: at exactly 3.5 the car keeps its road look, at 3.51 it has
    /// the flight look.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(3.5f, false)]
    [InlineData(3.51f, true)]
    [InlineData(60f, true)]
    public void HeightAboveTheGround_PicksTheLook(float height, bool flying)
    {
        Rig rig = Rig.Start(height);

        rig.Host.Frame();

        Assert.Equal(flying, rig.InFlightLook());
        Assert.Equal(flying, rig.FlamesLit);
    }

    [Fact]
    public void Landing_PutsEveryWheelPartBackInTheRoadPoseItStartedIn()
    {
        Rig rig = Rig.Start(20f);
        rig.Host.Frame();
        Assert.True(rig.InFlightLook());

        rig.MoveTo(new Vector3(0.3f, 2f, 0.7f));

        Assert.False(rig.InFlightLook());
        Assert.False(rig.FlamesLit);
        // This marker was created unturned, so finding the road heading in it shows that the
        // starting pose was recorded there.
        Assert.Equal(roadPose.Y, rig.Look.tyresoriginalpos[19].Frame.LocalEulerAngles.Y, 1e-3f);
    }

    /// <summary>
    /// The floor ends at x = 50 and the car goes to x = 80. It also changes to the other height, so
    /// a look picked from the car's own y would flip: a start at 20 moves to 1, yet must stay in
    /// flight.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(1f)]
    public void OverAGap_EverythingKeepsItsLastState(float height)
    {
        Rig rig = Rig.Start(height);
        rig.Host.Frame();
        bool flying = rig.InFlightLook();
        bool flames = rig.FlamesLit;

        // past the floor's edge, at the other height: nothing below answers
        rig.MoveTo(new Vector3(80f, height > 3.5f ? 1f : 20f, 0.7f));
        // Further frames, so that a switch that came late would show too.
        rig.Host.Frames(3);

        Assert.Equal(flying, rig.InFlightLook());
        Assert.Equal(flames, rig.FlamesLit);
    }

    /// <summary>
    /// At level 0 the flames stay as the scene left them, lit or unlit. From level 1 they follow
    /// the look: at level 7 flames lit from the start stay on in the air and go out on landing.
    /// </summary>
    [Theory]
    // unlocklevel, flames lit by the scene -> flames after take-off and after landing again
    [InlineData(0, false, false, false)]
    [InlineData(0, true, true, true)]
    [InlineData(1, false, true, false)]
    [InlineData(7, true, true, false)]
    public void InTheTutorial_TheFlamesKeepTheSceneState_WhileTheRestStillSwitches(int unlockLevel, bool litByScene,
                                                                                  bool afterTakeOff, bool afterLanding)
    {
        Rig rig = Rig.Start(1f, unlockLevel, litByScene);

        rig.MoveTo(new Vector3(0.3f, 30f, 0.7f));
        Assert.True(rig.InFlightLook());
        Assert.Equal(afterTakeOff, rig.FlamesLit);

        rig.MoveTo(new Vector3(0.3f, 1f, 0.7f));
        Assert.False(rig.InFlightLook());
        Assert.Equal(afterLanding, rig.FlamesLit);
    }

    /// <summary>
    /// Launches follow the weapon numbers, not the order of pressing: Fire3 pressed before Fire1
    /// still gives "13".
    /// </summary>
    [Theory]
    // buttons held -> launches per frame, in order
    [InlineData(new[] { TouchControls.Fire1, TouchControls.Fire2 }, "12")]
    [InlineData(new[] { TouchControls.Fire3, TouchControls.Fire1 }, "13")]
    [InlineData(new[] { TouchControls.Fire2 }, "2")]
    [InlineData(new string[0], "")]
    public void HeldFireButtons_LaunchTheirWeaponsEveryFrame_InOrder(string[] held, string perFrame)
    {
        Rig rig = Rig.Start(1f);
        foreach (string button in held)
            rig.Session.Input.SetButton(button, true);

        rig.Host.Frames(3);

        // Three frames with the buttons held repeat the launches three times, so "13" becomes
        // "131313".
        Assert.Equal(perFrame + perFrame + perFrame, rig.Fired.Calls.ToString());
    }

    [Fact]
    public void FireButtons_ReachTheWeaponsOnTheCar_FromAModelBelowIt()
    {
        FireLog fired = null!;
        (GameSession session, HeadlessHost host, _) = FlightScenes.Start(s =>
        {
            SceneObject car = s.CreateObject("car");
            car.Add(new PhysicsBody { UseGravity = false });
            fired = car.Add(new FireLog());
            SceneObject model = s.CreateObject("model", car);
            // The component sits on a child while the FireLog is on the car above, so it has to
            // look up the hierarchy for the weapons. The animation controllers are left unset,
            // which works only as long as the look isn't switched.
            model.Add(new FlyingAnimations
            {
                tyres = Objects(s, model, 20), tyresoriginalpos = Objects(s, model, 20), fires = Objects(s, model, 2),
            });
        });
        session.Input.SetButton(TouchControls.Fire3, true);

        // nothing below the car: only the buttons do anything
        host.Frames(2);

        // One launch for each of the two frames.
        Assert.Equal("33", fired.Calls.ToString());
    }

    private static SceneObject[] Objects(Scene scene, SceneObject parent, int count)
    {
        var objects = new SceneObject[count];
        for (int i = 0; i < count; i++)
            objects[i] = scene.CreateObject($"part {i}", parent);
        return objects;
    }

    /// <summary>Stands in for the weapon controller: writes the number of every weapon launched.</summary>
    private sealed class FireLog : Component, IWeaponTriggers
    {
        public readonly System.Text.StringBuilder Calls = new();

        public void LaunchWeapon1() => Calls.Append('1');

        public void LaunchWeapon2() => Calls.Append('2');

        public void LaunchWeapon3() => Calls.Append('3');
    }
}

public class WheelAndFlashLightTests
{
    /// <summary>
    /// The angle is speed times steps times 0.02 s: 45 degrees per second over 50 steps gives 45,
    /// and -100 over 10 steps gives -20, which is written as 340.
    /// </summary>
    [Theory]
    // degrees per second about (x, y, z), steps -> the Euler angles it turns to
    [InlineData(0f, 45f, 0f, 50, 0f, 45f, 0f)]
    [InlineData(90f, 0f, 0f, 25, 45f, 0f, 0f)]
    [InlineData(0f, 0f, -100f, 10, 0f, 0f, 340f)]
    [InlineData(0f, 360f, 0f, 25, 0f, 180f, 0f)]
    public void Wheel_TurnsAboutItsOwnAxesEveryPhysicsStep(float ax, float ay, float az, int steps, float pitch,
                                                          float heading, float bank)
    {
        SceneObject spinner = null!;
        (_, HeadlessHost host, _) = FlightScenes.Start(s =>
        {
            SceneObject parent = s.CreateObject("car");
            // The parent is banked by 90 degrees, so a wheel turned about the world's axes would
            // end up with a different local rotation.
            parent.Frame.Rotation = MathX.FromEuler(0f, 0f, 90f);
            spinner = s.CreateObject("wheel", parent);
            spinner.Add(new Wheel { Axis = new Vector3(ax, ay, az) });
        });

        host.Frames(steps);

        Quaternion expected = MathX.FromEuler(pitch, heading, bank);
        Assert.True(MathX.Angle(spinner.Frame.LocalRotation, expected) < 0.1f,
            $"turned to {spinner.Frame.LocalEulerAngles}");
    }

    [Fact]
    public void Wheel_IsPacedByPhysicsSteps_NotByFrames()
    {
        Wheel wheel = null!;
        (_, HeadlessHost host, _) = FlightScenes.Start(s =>
            wheel = s.CreateObject("wheel").Add(new Wheel { Axis = new Vector3(0f, 100f, 0f) }));

        // 0.3 s in frames of 1/60 s: 15 steps of 0.02 s
        for (int i = 0; i < 18; i++)
            host.Frame(1f / 60f);

        // Fifteen steps of 2 degrees make 30; turning 2 degrees in each of the 18 frames would
        // give 36.
        Assert.Equal(30f, wheel.Frame.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The light loses 2 per second: 3 falls to 2 in half a second, and 0.5 loses 2/60 in one
    /// frame. Starting at 1, a full second would lead to -1, so the expected 0 shows that the fade
    /// stops there.
    /// </summary>
    [Theory]
    // starting intensity, frames of 1/60 s -> intensity
    [InlineData(3f, 30, 2f)]
    [InlineData(1f, 60, 0f)]
    [InlineData(0.5f, 1, 0.46667f)]
    public void FlashLight_FadesByLightMultPerSecond(float start, int frames, float left)
    {
        PointLight light = null!;
        (_, HeadlessHost host, _) = FlightScenes.Start(s =>
        {
            SceneObject flash = s.CreateObject("flash");
            light = flash.Add(new PointLight { Intensity = start });
            flash.Add(new FlashLight());
        });

        for (int i = 0; i < frames; i++)
            host.Frame(1f / 60f);

        Assert.Equal(left, light.Intensity, 1e-4f);
    }
}
