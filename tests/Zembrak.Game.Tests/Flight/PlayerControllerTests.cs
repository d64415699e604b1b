/*
 * Checks how PlayerController turns touches, device tilt, and mouse and keys into steering,
 * throttle, shots and view changes. Rig builds an aircraft with launchers, a FlightSystem and the
 * controller, and runs one frame before a test begins. Touch tests then feed one set of touches
 * per frame through Rig.Touch and read the axes from Flight. The desktop test switches the
 * controller's own frame work off and calls DesktopController itself. The last two tests use
 * TouchRect and TouchScreenVal without a scene.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Device;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Flight;

public partial class PlayerControllerTests
{
    // the headless screen is 1280 x 720: the pad is x 0..640, y 0..620; the fire area x 640..1280
    private static readonly Vector2 padPoint = new(300f, 300f);
    private static readonly Vector2 firePoint = new(1000f, 300f);

    /// <summary>
    /// Counts the calls and changes no view. It sits on an object apart from the aircraft, so a
    /// count above zero shows that the controller reached it there.
    /// </summary>
    private sealed class ViewRig : Component, IViewSwitch
    {
        public int Switches;

        public void SwitchCameras() => Switches++;
    }

    /// <summary>A player aircraft with three marker launchers that fire every call, and a view to switch.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The optional setUp runs while the scene is being built, so a setting such as Active =
        /// false already holds in the controller's first frame.
        /// </summary>
        public Rig(Action<PlayerController>? setUp = null)
        {
            Arena = Arena.Start(scene =>
            {
                SceneObject o = scene.CreateObject("Player aircraft", null, "Player");
                o.Position = new Vector3(0f, 500f, 0f);
                // The same word names the launcher's object and marks what it fires, which lets
                // Shots count each launcher by itself.
                foreach (string tag in new[] { "One", "Two", "Three" })
                {
                    scene.CreateObject(tag, o).Add(new WeaponLauncher
                    {
                        Missile = Arena.Marker(tag), FireRate = 0.0001f, InfinityAmmo = true,
                    });
                }
                Flight = o.Add(new FlightSystem());
                Player = o.Add(new PlayerController());
                setUp?.Invoke(Player);
                View = scene.CreateObject("Camera rig").Add(new ViewRig());
            });
            // Lets the components run once, so that tests start from a working aircraft.
            Arena.Frames(1);
        }

        public Arena Arena { get; }

        public FlightSystem Flight { get; private set; } = null!;

        public PlayerController Player { get; private set; } = null!;

        public ViewRig View { get; private set; } = null!;

        public TouchControls Input => Arena.Session.Input;

        /// <summary>
        /// Counts the markers present in the arena, so the number adds up over the frames of a
        /// test.
        /// </summary>
        public int Shots(string tag) => Arena.Tagged(tag).Count;

        /// <summary>
        /// One call is one frame. Called with no touches it passes an empty list, which is a frame
        /// with every finger lifted.
        /// </summary>
        public void Touch(params Touch[] touches)
        {
            Input.SetTouches(touches);
            Arena.Frames(1);
        }
    }

    private static Touch T(Vector2 at, TouchPhase phase, int id = 0) => new(id, at, Vector2.Zero, phase);

    [Fact]
    public void AFingerRestingOnTheRightFiresAllThreeEveryFrame_OneSlidingFiresNone()
    {
        var rig = new Rig();
        rig.Touch(T(firePoint, TouchPhase.Began));
        rig.Touch(T(firePoint, TouchPhase.Stationary));
        rig.Touch(T(firePoint, TouchPhase.Stationary));
        // Three frames with the finger down and still, the Began frame included, give three shots
        // from each launcher.
        Assert.Equal([3, 3, 3], new[] { rig.Shots("One"), rig.Shots("Two"), rig.Shots("Three") });
        rig.Touch(T(firePoint + new Vector2(10f, 0f), TouchPhase.Moved));
        Assert.Equal(3, rig.Shots("Two"));
    }

    [Fact]
    public void APadTouchSteersFromItsSecondFrame_RelativeToWhereItBegan_DragUpPitchesPositive()
    {
        var rig = new Rig();
        // The first frame only records where the drag begins, so both axes are still zero after
        // it.
        rig.Touch(T(padPoint, TouchPhase.Began));
        Assert.Equal(0f, rig.Flight.roll);
        Assert.Equal(0f, rig.Flight.pitch);

        // up the screen and to the right
        rig.Touch(T(padPoint + new Vector2(20f, 20f), TouchPhase.Moved));
        Assert.True(rig.Flight.roll > 0f);
        Assert.True(rig.Flight.pitch > 0f);
        Assert.True(rig.Flight.yaw > 0f);
        Assert.True(rig.Player.SteeringPad.TrailingPoint.X > padPoint.X);
    }

    [Fact]
    public void OfTwoFingersOnThePad_TheOneListedLastWins()
    {
        var rig = new Rig();
        // The fingers land at X = 300 and 400, then move 40 px in opposite directions, to 260 and
        // 440. The sign of the roll therefore tells which one was handled last.
        rig.Touch(T(padPoint, TouchPhase.Began, 0), T(padPoint + new Vector2(100f, 0f), TouchPhase.Began, 1));
        // the first goes left, the last goes right: both move the one trailing point
        rig.Touch(T(padPoint - new Vector2(40f, 0f), TouchPhase.Moved, 0),
            T(padPoint + new Vector2(140f, 0f), TouchPhase.Moved, 1));
        Assert.True(rig.Flight.roll > 0f);
    }

    [Fact]
    public void TheThrottleStripSteersToo_KeepsItsLastValueAfterLifting_AndStartsAtZero()
    {
        var rig = new Rig();
        Assert.Equal(0f, rig.Player.ThrottleArea.slideVal.X);
        float idle = rig.Flight.CurrentMoveSpeed;

        // The throttle is the touch's X over the 640 px width: 384 / 640 = 0.6.
        var strip = new Vector2(384f, 20f);
        rig.Touch(T(strip, TouchPhase.Began));
        rig.Touch(T(strip + new Vector2(0f, 10f), TouchPhase.Moved));
        Assert.Equal(0.6f, rig.Player.ThrottleArea.slideVal.X, 4);
        Assert.True(rig.Flight.pitch > 0f, "the strip is part of the pad too");
        rig.Touch();
        // Half a second with no finger down: the slide value must hold, and the speed has time to
        // rise above idle.
        rig.Arena.Frames(30);
        Assert.Equal(0.6f, rig.Player.ThrottleArea.slideVal.X, 4);
        Assert.True(rig.Flight.CurrentMoveSpeed > idle);

        // X = 0 is the left end of the strip, so a new touch there sets the throttle to zero in
        // its first frame.
        rig.Touch(T(new Vector2(0f, 10f), TouchPhase.Began));
        Assert.Equal(0f, rig.Player.ThrottleArea.slideVal.X);
    }

    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    public void PadPinsPitchAndBank_TiltPinsBankOnly(bool tilt, bool fixedX, bool fixedY, bool fixedZ)
    {
        var rig = new Rig(p => p.Acceleration = tilt);
        rig.Arena.Frames(1);
        Assert.Equal((fixedX, fixedY, fixedZ), (rig.Flight.FixedX, rig.Flight.FixedY, rig.Flight.FixedZ));
    }

    /// <summary>
    /// Each row gives the acceleration, then the axis before clamping. Roll is 5 times ax, so 0.2
    /// gives 1. Pitch is 2.5 times the distance from -0.3, so 0.1 gives 0.4 * 2.5 = 1, and -1 gives
    /// -1.75, which the check clamps to -1 and doubles to -2 before multiplying by dt.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.3f, 0f, 0f)]
    [InlineData(0.2f, -0.3f, 1f, 0f)]
    [InlineData(0f, 0.1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1.75f)]
    public void TiltSteersFromTheAcceleration_MinusPointThreeIsLevel(float ax, float ay, float roll, float pitch)
    {
        var rig = new Rig(p => p.Acceleration = true);
        ((HeadlessDevice)rig.Arena.Session.Device).Acceleration = new Vector3(ax, ay, -0.9f);
        // The rig's first frame ran before this acceleration was set. Clearing both axes makes the
        // next frame a single easing step from zero, which is what the expected values assume.
        rig.Flight.roll = 0f;
        rig.Flight.pitch = 0f;
        rig.Arena.Frames(1);
        float dt = rig.Arena.Session.Clock.DeltaTime;
        // the axis times the gain, clamped to the limits (2 and 1), times the rates (3 and 2), eased by dt
        Assert.Equal(Math.Clamp(roll, -2f, 2f) * 3f * dt, rig.Flight.roll, 4);
        Assert.Equal(Math.Clamp(pitch, -1f, 1f) * 2f * dt, rig.Flight.pitch, 4);
    }

    [Fact]
    public void WhileInactiveNothingSteersOrFires()
    {
        var rig = new Rig(p => p.Active = false);
        rig.Touch(T(firePoint, TouchPhase.Began));
        rig.Touch(T(firePoint, TouchPhase.Stationary));
        Assert.Equal(0, rig.Shots("One"));
    }

    [Fact]
    public void TheDesktopPathFliesByMouseAndKeys_FiresOnEdges_ChangesViewOnC_AndLocksTheMouseUntilGone()
    {
        // With Active off the frames themselves neither steer nor fire, so the changes below come
        // from the direct calls.
        var rig = new Rig(p => p.Active = false);
        TouchControls input = rig.Input;
        input.SetAxis(TouchControls.MouseX, 1f);
        input.SetAxis(TouchControls.Vertical, 1f);
        input.SetButton(TouchControls.Fire2, true);
        rig.Arena.Frames(1);
        // a key press lasts the frame it came in
        input.SetKey(GameKey.ChangeView, true);
        float speed = rig.Flight.CurrentMoveSpeed;
        // Both calls fall in the same frame. Held Fire2 gives one shot per launcher over the two,
        // while the view key is seen by each and switches twice.
        rig.Player.DesktopController();
        rig.Player.DesktopController();

        Assert.True(MouseLock.Of(rig.Player.Session).Locked);
        Assert.True(rig.Flight.roll > 0f);
        Assert.True(rig.Flight.CurrentMoveSpeed > speed);
        Assert.Equal(1, rig.Shots("Two"));
        Assert.Equal(2, rig.View.Switches);

        // DirectVelocity is the opposite of SimpleControl and is set anew by each call, so the
        // change shows only after DesktopController runs again.
        rig.Player.SimpleControl = true;
        rig.Player.DesktopController();
        Assert.False(rig.Flight.DirectVelocity);
        rig.Player.SimpleControl = false;
        rig.Player.DesktopController();
        Assert.True(rig.Flight.DirectVelocity);

        // The lock outlasts the calls that took it and ends with the controller. A frame is run
        // after the removal before the lock is read.
        rig.Player.Owner.Remove();
        rig.Arena.Frames(1);
        Assert.False(MouseLock.Of(rig.Player.Session).Locked);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(10f, 10f, 10f, 10f, true)]
    [InlineData(10.01f, 5f, 10f, 10f, false)]
    public void TouchAreasIncludeBothEdges(float x, float y, float w, float h, bool inside) =>
        Assert.Equal(inside, new TouchRect(0f, 0f, w, h).Contains(new Vector2(x, y)));

    [Fact]
    public void TouchDirectionSumsTheDragsAndGivesAUnitVector()
    {
        var area = new TouchScreenVal(new TouchRect(0f, 0f, 640f, 720f));
        area.OnTouchDirection([T(padPoint, TouchPhase.Began)], 720f, false);
        // The drag (30, 40) is 50 long, so the unit vector is (0.6, 0.8).
        Vector2 d = area.OnTouchDirection([T(padPoint + new Vector2(30f, 40f), TouchPhase.Moved)], 720f, false);
        Assert.Equal(0.6f, d.X, 4);
        Assert.Equal(0.8f, d.Y, 4);
        // Back at the starting point the drag has no length, and the result must be zero, not a
        // division by that length.
        Assert.Equal(Vector2.Zero, area.OnTouchDirection([T(padPoint, TouchPhase.Moved)], 720f, false));
    }
}
