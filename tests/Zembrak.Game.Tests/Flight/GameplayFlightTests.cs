/*
 * Runs the player's car in the gameplay scene and checks how it parks, takes off, lands, meets a
 * tower, banks from the on-screen stick and shoots. A test starts a run, in most cases wraps it in
 * Car, sets input or a pose, then steps the host by seconds, by frames or until a condition holds.
 * Car looks its components up once, but computes its readings from the live scene at each access,
 * so a lambda given to RunUntil sees the current frame. Tests that give input call Begin first.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Flight;

/// <summary>The player's car in the real gameplay scene, in frames of 1/60 s as the game runs.</summary>
public partial class GameplayFlightTests(ITestOutputHelper output)
{
    private sealed class Car
    {
        public Car(GameplayRun run)
        {
            Run = run;
            Root = run.Manager.Player;
            Body = Root.GetComponent<PhysicsBody>()!;
            Aeroplane = Root.GetComponent<AeroplaneController>()!;
            // The player carries several models, and the look and the wheels are read from the one
            // active at this moment. One must be active already, or the next line has no object to
            // ask. A Car made before a change of model goes on reading the old one.
            Model = Array.Find(run.Manager.playerModels, m => m.ActiveSelf)!;
            Look = Model.GetComponent<FlyingAnimations>()!;
        }

        public GameplayRun Run { get; }

        public SceneObject Root { get; }

        public PhysicsBody Body { get; }

        public AeroplaneController Aeroplane { get; }

        public SceneObject Model { get; }

        public FlyingAnimations Look { get; }

        public TouchControls Input => Run.Session.Input;

        public float Seconds => (float)Run.Session.Clock.Time;

        /// <summary>
        /// Measured from the root's origin to the terrain straight below it, so a parked car reads
        /// about 0.85 to 1.05 m and not zero.
        /// </summary>
        public float HeightAboveGround => Root.Frame.Position.Y - Terrain.HeightAt(Root.Frame.Position.X, Root.Frame.Position.Z);

        public bool FlightLook => Look.flyingAnim.GetBool(FlyingAnimations.OpenParameter);

        public bool FlamesLit => Look.fires[0].ActiveSelf && Look.fires[1].ActiveSelf;

        /// <summary>
        /// One tyre stands for the pose. The angle between the two rotations is compared, with a
        /// small tolerance, because the rotation is held in floats.
        /// </summary>
        public bool FlightPose =>
            MathX.Angle(Look.tyres[7].Frame.LocalRotation, MathX.FromEuler(FlyingAnimations.FlightPose)) < 0.1f;
    }

    [Fact]
    public void ParkedCar_SitsOnItsFourWheels_AndStaysPut()
    {
        var car = new Car(GameplayRun.Start(2));
        // Vector3 is a value type, so this keeps the starting place while the car moves on.
        Vector3 start = car.Root.Frame.Position;

        // the briefing is up and the clock runs
        car.Run.Host.RunSeconds(3f);

        var wheels = new List<WheelCollider>();
        car.Model.GetComponentsInChildren(wheels);
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.True(w.IsGrounded, $"{w.Owner.Name} is off the ground"));
        // the wheels' motor torque against their rolling resistance leaves a creep of a few centimetres a second
        Assert.True(Vector3.Distance(start, car.Root.Frame.Position) < 0.6f, $"{start} -> {car.Root.Frame.Position}");
        Assert.InRange(car.HeightAboveGround, 0.85f, 1.05f);
        Assert.False(car.FlightLook);
        Assert.False(car.Look.fires[0].ActiveSelf);
    }

    [Fact]
    public void ThrottleThenPullUp_TakesOff_ChangesToTheFlightLook_AndCutTheThrottle_ItComesDown()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();
        var car = new Car(run);
        // Taken before the throttle opens. The origin is already above the road at rest, so
        // take-off is judged as 0.5 m above this height.
        float startHeight = car.HeightAboveGround;

        car.Input.SetAxis(TouchControls.Vertical, 1f);
        // The limit is in frames: 60 * 10 is 600 frames, or 10 s.
        Assert.True(run.Host.RunUntil(() => car.Aeroplane.ForwardSpeed >= 50f, 60 * 10), "never reached 50 m/s");
        float rollStart = car.Seconds;
        // A negative MouseY raises the nose. It is held until the car leaves the road and 0.8 s
        // longer, then centred, so the height checked later is reached with the stick at rest.
        car.Input.SetAxis(TouchControls.MouseY, -1f);
        Assert.True(run.Host.RunUntil(() => car.HeightAboveGround > startHeight + 0.5f, 60 * 2), "never left the road");
        output.WriteLine($"left the road {car.Seconds - rollStart:F2} s after pulling up, at " +
            $"{car.Aeroplane.ForwardSpeed:F1} m/s, {Vector3.Distance(car.Root.Frame.Position, new Vector3(0f, 1f, -400f)):F0} m from the start");

        run.Host.RunSeconds(0.8f);
        car.Input.SetAxis(TouchControls.MouseY, 0f);
        run.Host.RunSeconds(2f);
        output.WriteLine($"after the pull: {car.HeightAboveGround:F1} m up at {car.Aeroplane.ForwardSpeed:F1} m/s");
        Assert.True(car.HeightAboveGround > 3.5f + 10f);
        Assert.True(car.FlightLook);
        Assert.True(car.FlightPose);
        Assert.True(car.FlamesLit);

        car.Input.SetAxis(TouchControls.Vertical, -1f);
        float top = car.HeightAboveGround;
        // Up to 5400 frames, or 90 s, for the descent. The 1.5 m mark is also the upper bound of
        // the resting height checked below.
        Assert.True(run.Host.RunUntil(() => car.HeightAboveGround < 1.5f, 60 * 90), "never came down");
        output.WriteLine($"came down from about {top:F0} m at {car.Seconds:F0} s, " +
            $"sinking at {-car.Body.Velocity.Y:F1} m/s");
        // Gives the car time to settle and its look time to change back before both are checked.
        run.Host.RunSeconds(3f);
        Assert.False(car.FlightLook);
        Assert.False(car.FlightPose);
        Assert.False(car.FlamesLit);
        Assert.InRange(car.HeightAboveGround, 0.5f, 1.5f);
        Assert.Equal(100f, run.Manager.healthvalue);
    }

    [Fact]
    public void RunningIntoATower_ReachesTheCarAsAContactWithTheTower()
    {
        GameplayRun run = GameplayRun.Start(2);
        var car = new Car(run);
        // The log sits on the car's root to hear of that object's contacts. It must be there
        // before the host runs, or the hit would go unrecorded.
        var contacts = car.Root.Add(new ContactLog());
        SceneObject tower = run.Scene.FindObject("Tower 1")!;
        Vector3 foot = tower.Frame.Position;
        // from the road's side, 15 m up its mast, level and heading for it
        Vector3 toward = Vector3.Normalize(new Vector3(-foot.X, 0f, 0f));
        // Only X counts in the direction, so the foot must not lie at X = 0, where there is
        // nothing to normalise. With the foot at X = 50, toward is (-1, 0, 0), and the car starts
        // at X = 64 facing X = 0.
        car.Root.Frame.SetPose(foot + Vector3.UnitY * 15f - toward * 14f, MathX.LookRotation(toward));
        // At 25 m/s the 14 m take about 0.56 s, well inside the 1.5 s that are run.
        car.Body.Velocity = toward * 25f;

        run.Host.RunSeconds(1.5f);

        // the ground is told as well, as it should be; the crash rule looks for the tag
        Contact hit = Assert.Single(contacts.Contacts, c => c.OtherTag == GameplayScene.HurdleTag);
        Assert.Same(tower, hit.Other);
    }

    [Fact]
    public void OnScreenStick_BanksTheCarFromItsFirstPhysicsStep()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();
        // the controls appear when the tap is let go, and are laid out from the next frame on
        run.Host.Frame();
        var car = new Car(run);
        SceneObject group = run.Manager.canvasbtns;
        foreach (string name in new[] { GameplayFlight.YokeName, GameplayFlight.StickName }
                     .Concat(GameplayFlight.FireButtonNames))
            Assert.NotNull(group.FindChild(name));
        UiElement area = group.FindChild(GameplayFlight.StickName)!.GetComponent<OnScreenStick>()!.area;
        float screenHeight = run.Session.Device.ScreenSize.Y;
        // Touches count Y up from the bottom, so the area's centre is turned over: on a screen 720
        // high, 600 becomes 120.
        Vector2 centre = new(area.ScreenCenter.X, screenHeight - area.ScreenCenter.Y);
        // Half the width is full deflection. On an area 200 px wide the reach is 100, and a touch
        // 50 px right of the centre reads 0.5.
        float reach = area.ScreenSize.X * 0.5f;

        run.Session.Input.SetTouches([new Touch(0, centre + new Vector2(reach * 0.5f, 0f), Vector2.Zero, TouchPhase.Began)]);
        // a frame of 1/60 s may run no physics step; the next one does
        run.Host.Frames(2);

        Assert.Equal(0.5f, car.Aeroplane.RollInput, 1e-3f);
    }

    [Fact]
    public void HeldFire2_ShootsTheCarsGuns()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();

        // the guns' rate of fire lets the first round go a moment into the level
        run.Session.Input.SetButton(TouchControls.Fire2, true);
        run.Host.RunSeconds(0.5f);

        Assert.True(run.Scene.CountWithTag(Effects.BulletTag) > 1);
    }

    /// <summary>Writes down the contacts its object is told about.</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<Contact> Contacts = new();

        protected override void OnContactBegin(in Contact contact) => Contacts.Add(contact);
    }
}
