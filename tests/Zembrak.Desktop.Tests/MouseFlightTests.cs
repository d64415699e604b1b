/*
 * Flies a car in a level with a simulated mouse and keyboard, and checks what the input mapper
 * makes of them. Cruising brings the car up and puts the pointer in the middle; a test then
 * changes p.Devices, runs frames and reads the car's heading and height, Mapper.Aiming, the
 * buttons or the pads' alpha. A change to the devices has no effect until a frame runs, and held
 * keys and buttons stay down until the test clears them. Two tests do without the pilot and call
 * MouseFlight directly, one for the pads it draws and one for the arithmetic of Reach.
 */
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Input;
using Zembrak.Desktop.Tests.Support;
using Zembrak.Game;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

/// <summary>Mouse flight in a level: the pointer aims, the car turns toward it, the buttons fire, the pads wait.</summary>
public sealed class MouseFlightTests
{
    /// <summary>
    /// The middle of a 1280 by 720 window, where the pointer asks for no turn and no climb.
    /// </summary>
    private static readonly Vector2 middle = new(640f, 360f);

    /// <summary>Taken off and cruising, the mouse moved onto the middle of the window.</summary>
    private static KeyboardPilot Cruising(ControlSettings? controls = null)
    {
        var p = new KeyboardPilot(2, controls);
        p.Begin();
        p.TakeOffToCruise();
        p.Seconds_(4f);
        Point(p, middle);
        return p;
    }

    /// <summary>
    /// Moves the pointer and runs one frame. The delta is taken before the position is overwritten,
    /// or it would be zero. It is cleared afterwards, because a delta left standing would look like
    /// a mouse still moving and take the car back from the keys.
    /// </summary>
    private static void Point(KeyboardPilot p, Vector2 at)
    {
        p.Devices.MouseDelta = at - p.Devices.MousePosition;
        p.Devices.MousePosition = at;
        p.Frame();
        p.Devices.MouseDelta = Vector2.Zero;
    }

    /// <summary>
    /// The signed turn by the shorter way, positive when the heading grows. From 350 to 10 the
    /// difference is -340, which becomes 20; from 10 to 350 it is 340, which becomes -20. A turn of
    /// more than half a circle comes out with the other sign.
    /// </summary>
    private static float Turned(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void PointerToOneSide_TurnsTheCarThatWay_AtItsHeight(float side)
    {
        KeyboardPilot p = Cruising();
        float heading = p.Heading, height = p.Height;

        Point(p, middle + new Vector2(side * 180f, 0f));
        // The extremes of the whole five seconds are kept, so a dip that the car recovers from
        // still counts.
        float low = height, high = height;
        for (int i = 0; i < 5 * 60; i++)
        {
            p.Frame();
            low = MathF.Min(low, p.Height);
            high = MathF.Max(high, p.Height);
        }

        Assert.True(p.Mapper.Aiming);
        // Multiplying by the side makes a turn toward the pointer positive in both cases, so one
        // limit serves left and right.
        float turned = Turned(heading, p.Heading) * side;
        Assert.True(turned > 45f, $"turned {turned:F0} degrees its way in 5 s");
        Assert.True(high - height < 15f && height - low < 15f, $"height from {low:F0} to {high:F0}, was {height:F0}");
    }

    [Fact]
    public void PointerInTheMiddle_FliesStraightAndLevel_AndAboveIt_Climbs()
    {
        KeyboardPilot p = Cruising();
        float heading = p.Heading, height = p.Height;
        p.Seconds_(5f);
        Assert.InRange(MathF.Abs(Turned(heading, p.Heading)), 0f, 5f);
        Assert.InRange(MathF.Abs(p.Height - height), 0f, 5f);

        // a quarter of the way up from the middle
        Point(p, middle - new Vector2(0f, 90f));
        p.Seconds_(3f);
        // Height gained shows that the car climbed, and the nose below that it is still climbing
        // after three seconds.
        Assert.True(p.Height > height + 20f, $"only {p.Height - height:F1} m higher");
        Assert.True(p.NoseUp > 10f, $"nose {p.NoseUp:F1}");
    }

    [Fact]
    public void InvertedMouse_AimsDownWhereItAimedUp()
    {
        KeyboardPilot p = Cruising(ZembrakSettings.Defaults.Controls with { InvertMouse = true });
        float height = p.Height;

        // The same pointer position that climbs in the test above; only the setting differs, so
        // the sign of the result is what is tested.
        Point(p, middle - new Vector2(0f, 90f));
        p.Seconds_(3f);

        Assert.True(p.Height < height - 20f, $"{p.Height - height:F1} m");
    }

    [Fact]
    public void Buttons_Fire_TheRightTheMissileAndTheLeftTheGuns()
    {
        KeyboardPilot p = Cruising();
        p.Devices.Mouse.Add(MouseButton.Right);
        p.Frame();
        Assert.True(p.Session.Input.GetButton(TouchControls.Fire1));
        Assert.False(p.Session.Input.GetButton(TouchControls.Fire2));
        // Buttons stay down until cleared. With the right one left in, Fire1 would still be on and
        // the last check would fail.
        p.Devices.Mouse.Clear();
        p.Devices.Mouse.Add(MouseButton.Left);
        p.Frame();
        Assert.True(p.Session.Input.GetButton(TouchControls.Fire2));
        Assert.False(p.Session.Input.GetButton(TouchControls.Fire1));
    }

    [Fact]
    public void Pads_ShowOnlyOnAPressOnOne_OrOnTab_AndTabPutsThemAway()
    {
        KeyboardPilot p = Cruising();
        // Pads belong to mouse flight; with the mouse on the touch controls the mapper has no
        // MouseFlight, and they are looked up in the scene instead.
        OnScreenControls pads = p.Mapper.MouseFlight!.Pads!;
        OnScreenStick stick = pads.sticks[1];
        Assert.All(pads.sticks, s => Assert.Equal(0f, s.area.Alpha));
        Assert.All(pads.buttons, b => Assert.Equal(0f, b.face.Alpha));

        // a press on the right pad, unseen: the pads come out and it takes the press as a finger
        Point(p, stick.area.ScreenCenter + new Vector2(60f, 0f));
        p.Devices.Mouse.Add(MouseButton.Left);
        p.Frame();
        p.Frame();
        Assert.All(pads.sticks, s => Assert.Equal(1f, s.area.Alpha));
        Assert.True(stick.IsHeld);
        // While the pad has the press, the same pointer must not also aim the car.
        Assert.False(p.Mapper.Aiming);
        // The button is let go before Tab, so that the pads go away by the key with no press still
        // on them.
        p.Devices.Mouse.Clear();
        p.Frame();

        p.Devices.TappedKeys.Add(KeyboardKey.Tab);
        p.Frame();
        Assert.All(pads.sticks, s => Assert.Equal(0f, s.area.Alpha));
        // left where the pad had it, the pointer waits for a move
        Assert.False(p.Mapper.Aiming);
        // A move of the mouse gives the aim back once the pads are away.
        Point(p, middle + new Vector2(1f, 0f));
        Assert.True(p.Mapper.Aiming);

        // The same key works both ways: with the pads away it brings them out, and aiming stops
        // with it.
        p.Devices.TappedKeys.Add(KeyboardKey.Tab);
        p.Frame();
        Assert.All(pads.buttons, b => Assert.Equal(1f, b.face.Alpha));
        Assert.False(p.Mapper.Aiming);
    }

    // pads a press brought out go away after a few seconds of the keys, the objects untouched; a press on a hidden
    // pad is answered in its own frame and brings them back
    [Fact]
    public void PadsBroughtOutByAPress_FadeAfterAFewSecondsOfKeys_AndAPressOnAHiddenOneActsAtOnce()
    {
        KeyboardPilot p = Cruising();
        OnScreenControls pads = p.Mapper.MouseFlight!.Pads!;
        OnScreenStick stick = pads.sticks[1];
        Vector2 onStick = stick.area.ScreenCenter + new Vector2(60f, 0f);
        Point(p, onStick);
        p.Devices.Mouse.Add(MouseButton.Left);
        p.Frame();
        Assert.True(stick.IsHeld);
        Assert.Equal(1f, stick.area.Alpha);
        p.Devices.Mouse.Clear();
        p.Frame();

        // the keys fly now: the pads stay for the idle time, then fade
        p.Devices.Keys.Add(KeyboardKey.W);
        // Half a second short of the idle time, so the pads must still be fully drawn. The waits
        // are built from MouseFlight's constants and follow them if they change.
        p.Seconds_(MouseFlight.PadsIdleSeconds - 0.5f);
        Assert.All(pads.sticks, s => Assert.Equal(1f, s.area.Alpha));
        // The first half second ends the idle time and the rest is half the fade, so the alpha is
        // somewhere in between. The wide range spares the test a frame's rounding.
        p.Seconds_(0.5f + MouseFlight.PadsFadeSeconds * 0.5f);
        Assert.InRange(stick.area.Alpha, 0.05f, 0.95f);
        // A whole fade on top of the half already done leaves no doubt that it is over.
        p.Seconds_(MouseFlight.PadsFadeSeconds);
        p.Devices.Keys.Clear();
        Assert.All(pads.sticks, s => Assert.Equal(0f, s.area.Alpha));
        Assert.All(pads.buttons, b => Assert.Equal(0f, b.face.Alpha));
        // Hidden means alpha 0 and nothing more: the objects stay active, which the press below
        // relies on.
        Assert.All(pads.sticks, s => Assert.True(s.area.IsActive));

        // The pointer is already there, so this delta is zero and it is the press, not a move,
        // that brings the pads back.
        Point(p, onStick);
        p.Devices.Mouse.Add(MouseButton.Left);
        // One frame, no more: the press has to show the pads and take hold of the stick in the
        // same step.
        p.Frame();
        Assert.True(stick.IsHeld);
        Assert.All(pads.buttons, b => Assert.Equal(1f, b.face.Alpha));
        p.Devices.Mouse.Clear();
        p.Frame();
    }

    // the tutorial's steps bring the controls out one by one: what they show is drawn, as with the pads in a level
    [Theory]
    [InlineData(SceneNames.Tutorial, 1f)]
    [InlineData(SceneNames.Gameplay, 0f)]
    public void TheTutorial_DrawsItsPads_ALevelKeepsThemAway(string sceneName, float drawn)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        ZembrakGame.Install(session, new GameOptions { ContentFolder = Path.Combine(AppContext.BaseDirectory, "data") });
        session.Scenes.LoadNow(sceneName);
        // Runs the scene for a frame before MouseFlight looks at its controls.
        new HeadlessHost(session).Frame();
        var flight = new MouseFlight(ZembrakSettings.Defaults.Controls);

        // Neither Tab nor a press is passed in, so what is drawn follows from the scene alone.
        flight.Update(session.Scenes.Current, flying: true, tab: false, pressed: false, middle, 1f / 60f);

        Assert.Equal(drawn, flight.PadsAlpha);
        // False for the tutorial too: its pads are drawn without having been called up, so
        // PadsAlpha and PadsShown are separate answers.
        Assert.False(flight.PadsShown);
    }

    [Fact]
    public void MouseOnTheTouchControls_ShowsThePads_AndThePointerSteersNothing()
    {
        KeyboardPilot p = Cruising(ZembrakSettings.Defaults.Controls with { Mouse = ControlSettings.MouseTouch });
        float heading = p.Heading;

        // Far enough to the side to turn the car hard if the pointer still aimed; the heading has
        // to stay within 5 degrees.
        Point(p, middle + new Vector2(250f, 0f));
        p.Seconds_(3f);

        Assert.False(p.Mapper.Aiming);
        Assert.Null(p.Mapper.MouseFlight);
        Assert.InRange(MathF.Abs(Turned(heading, p.Heading)), 0f, 5f);
        OnScreenControls pads = p.Session.Scenes.Current!.FindComponent<OnScreenControls>()!;
        Assert.All(pads.sticks, s => Assert.Equal(1f, s.area.Alpha));
    }

    // the settings' page changes the choices of a mapper that already runs
    [Fact]
    public void TheMouseChoicesOfTheSettings_TakeHoldAtOnce_InvertAndThenThePads()
    {
        KeyboardPilot p = Cruising();
        // The mapper has been aiming since Cruising, so this changes the setting in mid-flight and
        // not at the start.
        p.Mapper.Use(ZembrakSettings.Defaults.Controls with { InvertMouse = true });
        float height = p.Height;

        Point(p, middle - new Vector2(0f, 90f));
        p.Seconds_(3f);
        Assert.True(p.Height < height - 20f, $"{p.Height - height:F1} m");

        // Built from the defaults again, so this replaces the inverted settings as a whole and
        // does not add to them.
        p.Mapper.Use(ZembrakSettings.Defaults.Controls with { Mouse = ControlSettings.MouseTouch });
        // Point also runs the frame in which the new choice shows.
        Point(p, middle + new Vector2(250f, 0f));
        Assert.False(p.Mapper.Aiming);
        Assert.Null(p.Mapper.MouseFlight);
        OnScreenControls pads = p.Session.Scenes.Current!.FindComponent<OnScreenControls>()!;
        Assert.All(pads.sticks, s => Assert.Equal(1f, s.area.Alpha));
    }

    [Fact]
    public void AFlightKey_TakesTheCarBackFromTheMouse_UntilTheMouseMovesAgain()
    {
        KeyboardPilot p = Cruising();
        Point(p, middle + new Vector2(200f, 0f));
        Assert.True(p.Mapper.Aiming);

        p.Tap(KeyboardKey.A);
        p.Frame();
        Assert.False(p.Mapper.Aiming);
        // The pointer still lies 200 pixels off the middle for these frames, and the key is no
        // longer tapped. Its position alone must not win the car back.
        p.Frames(30);
        Assert.False(p.Mapper.Aiming);

        // One pixel is enough, since it is the movement that counts and not the distance.
        Point(p, middle + new Vector2(201f, 0f));
        Assert.True(p.Mapper.Aiming);
    }

    [Theory]
    [InlineData(640f, 360f, 1.0, false, 0f, 0f)]
    // inside the middle band: nothing
    [InlineData(655f, 350f, 1.0, false, 0f, 0f)]
    // half the window's height above the middle is a full reach up; double sensitivity gets there in half
    [InlineData(640f, 0f, 1.0, false, 0f, 1f)]
    [InlineData(640f, 180f, 2.0, false, 0f, 1f)]
    [InlineData(640f, 0f, 1.0, true, 0f, -1f)]
    [InlineData(1280f, 360f, 1.0, false, 1f, 0f)]
    public void Reach_IsTheOffsetFromTheMiddle_BySensitivityAndInvert(float x, float y, double sensitivity,
                                                                       bool invert, float reachX, float reachY)
    {
        // For the pointer at (640, 180) with sensitivity 2: it is 180 pixels above the middle,
        // half of the 360 that make a full reach, and doubled that is 1. Screen y grows downward
        // while reach y grows upward, so a pointer at the top gives +1, or -1 with invert.
        var flight = new MouseFlight(new ControlSettings { MouseSensitivity = sensitivity, InvertMouse = invert });

        Vector2 reach = flight.Reach(new Vector2(x, y), new Vector2(1280f, 720f));

        Assert.Equal(reachX, reach.X, 3);
        Assert.Equal(reachY, reach.Y, 3);
    }
}
