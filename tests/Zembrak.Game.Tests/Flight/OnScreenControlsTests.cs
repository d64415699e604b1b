using System.Numerics;
using Zembrak.Game.Hud;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Flight;

public partial class OnScreenControlsTests
{
    // on the 1280 x 720 test screen one reference unit is one pixel; touches count from the bottom-left, y up
    private static readonly Vector2 stickCentre = new(640f, 360f);
    private static readonly Vector2 buttonCentre = new(1000f, 360f);

    private sealed class Rig
    {
        public GameSession Session = null!;
        public HeadlessHost Host = null!;
        public SceneObject Group = null!;
        public AxisReader Reader = null!;

        /// <summary>A 200 px stick at the centre, a 100 px Fire1 button right of it, and a reader stepping after them.</summary>
        public static Rig Start(bool yoke = false)
        {
            var rig = new Rig();
            (rig.Session, rig.Host, _) = FlightScenes.Start(s =>
            {
                OnScreenControls controls = s.CreateObject("controls").Add(new OnScreenControls());
                SceneObject canvas = s.CreateObject("canvas");
                canvas.Add(new UiCanvas());
                rig.Group = s.CreateObject("canvasbtns", canvas);
                SceneObject stickObject = s.CreateObject("stick", rig.Group);
                UiPanel area = stickObject.Add(new UiPanel { Size = new Vector2(200f, 200f) });
                SceneObject buttonObject = s.CreateObject("fire", rig.Group);
                UiPanel face = buttonObject.Add(new UiPanel { Size = new Vector2(100f, 100f) });
                face.Position = buttonCentre - stickCentre;
                controls.sticks =
                [
                    stickObject.Add(new OnScreenStick
                    {
                        area = area, horizontalAxis = TouchControls.MouseX, verticalAxis = TouchControls.MouseY,
                        fromPressPoint = yoke,
                    }),
                ];
                controls.buttons = [buttonObject.Add(new OnScreenFireButton { face = face })];
                rig.Reader = s.CreateObject("car").Add(new AxisReader());
            });
            return rig;
        }

        /// <summary>One frame as the host runs it: its own values first (keys), then the touches, then the frame.</summary>
        public void Frame(float keyRoll, params Touch[] touches)
        {
            TouchControls input = Session.Input;
            input.SetAxis(TouchControls.MouseX, keyRoll);
            input.SetAxis(TouchControls.MouseY, 0f);
            input.SetButton(TouchControls.Fire1, false);
            input.SetTouches(touches);
            Host.Frame();
        }
    }

    private static Touch At(TouchPhase phase, Vector2 position, int id = 0) => new(id, position, Vector2.Zero, phase);

    [Fact]
    public void HeldStick_FeedsItsAxesBeforeTheCarReadsThem_AndLetsTheKeysBackWhenReleased()
    {
        Rig rig = Rig.Start();

        rig.Frame(0.7f, At(TouchPhase.Began, stickCentre + new Vector2(50f, 0f)));
        Assert.Equal((0.5f, 0f), rig.Reader.Last);

        rig.Frame(0.7f, At(TouchPhase.Moved, stickCentre + new Vector2(-20f, 60f)));
        Assert.Equal(-0.2f, rig.Reader.Last.Roll, 1e-5f);
        Assert.Equal(0.6f, rig.Reader.Last.Pitch, 1e-5f);

        rig.Frame(0.7f, At(TouchPhase.Ended, stickCentre));
        Assert.Equal((0.7f, 0f), rig.Reader.Last);

        rig.Frame(-1f);
        Assert.Equal((-1f, 0f), rig.Reader.Last);
    }

    [Theory]
    // where the touch comes down, where it goes next (offsets from the stick's centre) -> the stick's reading
    [InlineData(0f, 0f, 300f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 120f, 160f, 0.6f, 0.8f)]
    [InlineData(150f, 0f, 0f, 0f, 0.7f, 0f)]
    [InlineData(0f, 99f, 0f, 99f, 0f, 0.99f)]
    public void Stick_TakesOnlyTouchesThatComeDownOnIt_AndKeepsThemToItsRim(float downX, float downY, float toX,
                                                                            float toY, float roll, float pitch)
    {
        Rig rig = Rig.Start();

        rig.Frame(0.7f, At(TouchPhase.Began, stickCentre + new Vector2(downX, downY)));
        rig.Frame(0.7f, At(TouchPhase.Moved, stickCentre + new Vector2(toX, toY)));

        // a touch that came down elsewhere leaves the key's 0.7
        Assert.Equal(roll, rig.Reader.Last.Roll, 1e-4f);
        Assert.Equal(pitch, rig.Reader.Last.Pitch, 1e-4f);
    }

    [Fact]
    public void Yoke_MeasuresFromWhereTheTouchCameDown()
    {
        Rig rig = Rig.Start(yoke: true);

        rig.Frame(0f, At(TouchPhase.Began, stickCentre + new Vector2(60f, -40f)));
        Assert.Equal((0f, 0f), rig.Reader.Last);

        rig.Frame(0f, At(TouchPhase.Moved, stickCentre + new Vector2(90f, -40f)));
        Assert.Equal(0.3f, rig.Reader.Last.Roll, 1e-5f);
    }

    [Fact]
    public void HidingTheControls_LetsGoOfTheirTouches()
    {
        Rig rig = Rig.Start();
        rig.Frame(0f, At(TouchPhase.Began, stickCentre + new Vector2(50f, 0f)));

        rig.Group.SetActive(false);
        rig.Frame(0.25f, At(TouchPhase.Moved, stickCentre + new Vector2(80f, 0f)));
        Assert.Equal((0.25f, 0f), rig.Reader.Last);

        // shown again, the old touch does not take hold: only a new one does
        rig.Group.SetActive(true);
        rig.Frame(0.25f, At(TouchPhase.Moved, stickCentre + new Vector2(80f, 0f)));
        Assert.Equal((0.25f, 0f), rig.Reader.Last);
    }

    [Fact]
    public void FireButton_HoldsItsButtonWhileItsTouchLasts_AlongsideTheStick()
    {
        Rig rig = Rig.Start();

        rig.Frame(0f, At(TouchPhase.Began, buttonCentre + new Vector2(10f, 10f), id: 1));
        Assert.True(rig.Reader.Fire1);

        // a second finger takes the stick while the first still holds the button, then wanders off the button
        rig.Frame(0f, At(TouchPhase.Moved, buttonCentre + new Vector2(200f, 0f), id: 1),
            At(TouchPhase.Began, stickCentre + new Vector2(0f, -50f), id: 4));
        Assert.True(rig.Reader.Fire1);
        Assert.Equal((0f, -0.5f), rig.Reader.Last);

        rig.Frame(0f, At(TouchPhase.Ended, buttonCentre, id: 1), At(TouchPhase.Stationary, stickCentre, id: 4));
        Assert.False(rig.Reader.Fire1);
        Assert.Equal((0f, 0f), rig.Reader.Last);

        // a touch that vanishes without ending lets go too
        rig.Frame(0.5f);
        Assert.Equal((0.5f, 0f), rig.Reader.Last);
    }

    /// <summary>Reads the controls in its physics step, as the car's input does.</summary>
    private sealed class AxisReader : Component
    {
        public (float Roll, float Pitch) Last;
        public bool Fire1;

        protected override void OnPhysicsStep()
        {
            TouchControls input = Session.Input;
            Last = (input.GetAxis(TouchControls.MouseX), input.GetAxis(TouchControls.MouseY));
            Fire1 = input.GetButton(TouchControls.Fire1);
        }
    }
}
