/*
 * Feeds fake keyboard, mouse and gamepad state through an InputMapper and checks the axes,
 * buttons, keys and touches the game would read. A test changes the Rig's Devices, and Frame then
 * runs the mapper, the host and the mapper again, leaving the result in the session's
 * TouchControls. Press, release and touch phases last a single frame, so they are read before the
 * next one runs. The rebinding tests add a ControlsEditor that the mapper shares, and the closing
 * tests call the tilt and cursor rules directly, without a rig.
 */
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Input;
using Zembrak.Desktop.Tests.Support;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Tests;

public sealed class InputTests
{
    /// <summary>A scene with one button in the middle of a 1280 x 720 screen, driven frame by frame.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Keys, Mouse and Pad hold what is down now and stay as a test leaves them from frame to
        /// frame. The Tapped sets carry presses made since the last frame, even if the key is
        /// already up again.
        /// </summary>
        public readonly FakeDevices Devices = new();
        public readonly GameSession Session = new(new MemoryProgressStore(), new MemoryLog());
        public readonly InputMapper Mapper;
        public readonly HeadlessHost Host;
        public int Clicks;

        /// <summary>
        /// Without an editor the mapper is given no bindings, and the tests measure it against
        /// Bindings.PlayerOne(). With one, a binding changed in the editor has to show in the next
        /// frames.
        /// </summary>
        public Rig(ControlsEditor? editor = null)
        {
            Session.Scenes.Register("ui", s =>
            {
                SceneObject canvas = s.CreateObject("Canvas");
                canvas.Add(new UiCanvas());
                UiButton b = s.CreateObject("Button", canvas).Add(new UiButton { Size = new Vector2(200f, 100f) });
                // Counts clicks that went through the whole interface, so a press that reaches the
                // button twice shows up as 2.
                b.AddClickHandler(() => Clicks++);
                // an on-screen stick's pad: it takes touches but is no button
                SceneObject pad = s.CreateObject("Stick pad", canvas);
                // Measured from the middle of the canvas with y up: the pad's centre is 640 - 400
                // = 240 across and 360 + 200 = 560 down in window pixels, and it covers 140 to 340
                // by 460 to 660.
                pad.Frame.LocalPosition = new Vector3(-400f, -200f, 0f);
                pad.Add(new UiPanel { Size = new Vector2(200f, 200f) });
            });
            // Loaded at once, so the button and the pad are already there for the first frame's
            // pointer test.
            Session.Scenes.LoadNow("ui");
            Mapper = new InputMapper(Devices, editor: editor);
            Host = new HeadlessHost(Session);
        }

        public TouchControls Controls => Session.Input;

        /// <summary>
        /// BeforeFrame has to come first, so that the frame sees this frame's input; AfterFrame
        /// follows the host, since it passes on what the game changed, such as the cursor lock. A
        /// test that needs to look in between calls the steps itself.
        /// </summary>
        public void Frame()
        {
            Mapper.BeforeFrame(Session);
            Host.Frame();
            Mapper.AfterFrame(Session);
        }
    }

    [Theory]
    [InlineData(TouchControls.Vertical, KeyboardKey.W, 1f)]
    [InlineData(TouchControls.Vertical, KeyboardKey.Up, 1f)]
    [InlineData(TouchControls.Vertical, KeyboardKey.S, -1f)]
    [InlineData(TouchControls.Horizontal, KeyboardKey.D, 1f)]
    [InlineData(TouchControls.Horizontal, KeyboardKey.Left, -1f)]
    [InlineData(TouchControls.MouseX, KeyboardKey.E, 1f)]
    [InlineData(TouchControls.MouseX, KeyboardKey.Q, -1f)]
    [InlineData(TouchControls.MouseY, KeyboardKey.R, 1f)]
    [InlineData(TouchControls.MouseY, KeyboardKey.F, -1f)]
    public void Keys_DriveTheNamedAxes(string axis, KeyboardKey key, float sign)
    {
        var rig = new Rig();
        rig.Devices.Keys.Add(key);

        // the first frame already moves the axis its way; held, it reaches the key's full travel
        rig.Frame();
        Assert.Equal(sign, MathF.Sign(rig.Controls.GetAxis(axis)));
        for (int i = 0; i < 60; i++)
            rig.Frame();

        // The end value is taken from the binding table, not written here, so a retuned curve does
        // not break the test. 60 frames are the time allowed to reach it.
        float travel = Array.Find(Bindings.PlayerOne().Axes, a => a.Axis == axis)!.Curve.Travel;
        Assert.Equal(sign * travel, rig.Controls.GetAxis(axis), 3);
    }

    [Theory]
    [InlineData(TouchControls.MouseY, KeyboardKey.F)]
    [InlineData(TouchControls.MouseX, KeyboardKey.E)]
    [InlineData(TouchControls.Horizontal, KeyboardKey.D)]
    public void ReleasedKeys_CentreTheirAxis_ToExactlyZero(string axis, KeyboardKey key)
    {
        var rig = new Rig();
        rig.Devices.Keys.Add(key);
        for (int i = 0; i < 30; i++)
            rig.Frame();

        rig.Devices.Keys.Clear();
        rig.Frame();
        // The axis glides back: one frame after the release it must still be off centre, and
        // within the next 30 it must be at 0.
        Assert.NotEqual(0f, rig.Controls.GetAxis(axis));
        for (int i = 0; i < 30; i++)
            rig.Frame();

        // exactly 0 is what hands the car back to the flight model's own levelling
        Assert.Equal(0f, rig.Controls.GetAxis(axis));
    }

    [Fact]
    public void TurnKey_BanksTheCar_InSlicesThatLeaveTheLevellingItsTurn()
    {
        // D is bound to Horizontal, yet it also pushes MouseX, the roll axis; this test watches
        // that second effect.
        var rig = new Rig();
        rig.Devices.Keys.Add(KeyboardKey.D);
        var roll = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            rig.Frame();
            roll.Add(rig.Controls.GetAxis(TouchControls.MouseX));
        }

        // No frame rolls the other way, not even while the bank settles.
        Assert.All(roll, r => Assert.True(r >= 0f));
        // pushes and exact zeros take turns all along, and the push settles at the hold
        Assert.InRange(roll.Count(r => r == 0f), 40, 80);
        // The first 60 frames are the way into the bank and are skipped; after them the strongest
        // push equals Hold, whereas the first 10 frames must exceed it.
        Assert.Equal(Bindings.Bank.Hold, roll.Skip(60).Max(), 3);
        Assert.True(roll.Take(10).Max() > Bindings.Bank.Hold, "no push into the bank at first");

        rig.Devices.Keys.Clear();
        rig.Frame();
        // Unlike a released roll key, which glides back over several frames, the turn key's push
        // is gone in the first frame after the release.
        Assert.Equal(0f, rig.Controls.GetAxis(TouchControls.MouseX));
    }

    [Fact]
    public void OppositeKeys_CancelOut()
    {
        var rig = new Rig();
        // Both keys belong to the same axis, one for each sign, so neither may win.
        rig.Devices.Keys.UnionWith([KeyboardKey.W, KeyboardKey.S]);

        rig.Frame();

        Assert.Equal(0f, rig.Controls.GetAxis(TouchControls.Vertical));
    }

    [Theory]
    [InlineData(TouchControls.Fire1, KeyboardKey.Space)]
    [InlineData(TouchControls.Fire1, KeyboardKey.LeftControl)]
    [InlineData(TouchControls.Fire2, KeyboardKey.J)]
    [InlineData(TouchControls.Fire3, KeyboardKey.K)]
    [InlineData(TouchControls.Fire3, KeyboardKey.RightAlt)]
    [InlineData(TouchControls.Jump, KeyboardKey.B)]
    public void Keys_HoldTheNamedButtons(string button, KeyboardKey key)
    {
        var rig = new Rig();
        rig.Devices.Keys.Add(key);

        rig.Frame();
        // Down is true in the first frame of the press only; the second frame keeps GetButton but
        // drops GetButtonDown, and the frame after the release reports GetButtonUp.
        Assert.True(rig.Controls.GetButtonDown(button));
        rig.Frame();
        Assert.True(rig.Controls.GetButton(button));
        Assert.False(rig.Controls.GetButtonDown(button));

        rig.Devices.Keys.Clear();
        rig.Frame();
        Assert.True(rig.Controls.GetButtonUp(button));
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, GameKey.Pause)]
    [InlineData(KeyboardKey.P, GameKey.Pause)]
    [InlineData(KeyboardKey.Enter, GameKey.Confirm)]
    [InlineData(KeyboardKey.Enter, GameKey.Activate)]
    [InlineData(KeyboardKey.KpEnter, GameKey.Activate)]
    [InlineData(KeyboardKey.Left, GameKey.Left)]
    [InlineData(KeyboardKey.Down, GameKey.Down)]
    public void Keys_ReachTheGameByMeaning(KeyboardKey key, GameKey meaning)
    {
        var rig = new Rig();
        rig.Devices.Keys.Add(key);

        // the press is visible to the frame it happens in
        rig.Mapper.BeforeFrame(rig.Session);
        // Read before the host's frame, because a press that showed only afterwards would reach
        // the scene a frame late.
        bool seen = rig.Controls.GetKeyDown(meaning);
        rig.Host.Frame();

        Assert.True(seen);
        Assert.True(rig.Controls.GetKey(meaning));
    }

    [Fact]
    public void Gamepad_SticksAndButtons_DriveTheSameControls()
    {
        var rig = new Rig();
        rig.Devices.PadConnected = true;
        // The stick reads negative when pushed away, and the axis is positive forwards, so -0.6
        // must come out as 0.6. That it is not a smaller number also shows that the dead zone cuts
        // off without rescaling what lies beyond it.
        rig.Devices.Sticks[GamepadAxis.LeftY] = -0.6f;   // pushed forward
        // Each axis of the stick is judged alone: 0.1 goes to 0 although the same stick is far off
        // centre on its other axis.
        rig.Devices.Sticks[GamepadAxis.LeftX] = 0.1f;    // inside the dead zone
        rig.Devices.Sticks[GamepadAxis.RightX] = 0.5f;
        rig.Devices.Pad.UnionWith([GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight]);

        // The mapper alone sets axes, buttons and keys, so no host frame is needed before reading
        // them.
        rig.Mapper.BeforeFrame(rig.Session);

        Assert.Equal(0.6f, rig.Controls.GetAxis(TouchControls.Vertical), 3);
        Assert.Equal(0f, rig.Controls.GetAxis(TouchControls.Horizontal));
        Assert.Equal(0.5f, rig.Controls.GetAxis(TouchControls.MouseX), 3);
        Assert.True(rig.Controls.GetButton(TouchControls.Fire1));
        Assert.True(rig.Controls.GetButton(TouchControls.Jump));
        Assert.True(rig.Controls.GetKey(GameKey.Pause));
    }

    // the pad's left stick and d-pad move the menu focus; a stick pushed past half way holds one direction
    [Theory]
    [InlineData(-0.8f, 0f, null, GameKey.Left)]
    [InlineData(0.8f, 0.3f, null, GameKey.Right)]
    [InlineData(0.2f, -0.9f, null, GameKey.Up)]
    [InlineData(0f, 0.7f, null, GameKey.Down)]
    [InlineData(0f, 0f, GamepadButton.LeftFaceUp, GameKey.Up)]
    [InlineData(0f, 0f, GamepadButton.RightFaceDown, GameKey.Activate)]
    public void Gamepad_MovesTheMenuFocus(float x, float y, GamepadButton? button, GameKey expected)
    {
        var rig = new Rig();
        rig.Devices.PadConnected = true;
        rig.Devices.Sticks[GamepadAxis.LeftX] = x;
        rig.Devices.Sticks[GamepadAxis.LeftY] = y;
        if (button is GamepadButton b)
            rig.Devices.Pad.Add(b);

        rig.Mapper.BeforeFrame(rig.Session);

        GameKey[] menu = [GameKey.Left, GameKey.Right, GameKey.Up, GameKey.Down, GameKey.Activate];
        // Comparing the whole list rules out a second direction: a stick at (0.8, 0.3) may give
        // Right but not Down as well.
        Assert.Equal([expected], menu.Where(rig.Controls.GetKey));
    }

    [Fact]
    public void Gamepad_StickInsideHalfWay_MovesNoFocus()
    {
        var rig = new Rig();
        rig.Devices.PadConnected = true;
        // Both axes are at 0.4, so the stick is about 0.57 off centre, yet nothing moves: the
        // half-way mark applies to each axis and not to the distance.
        rig.Devices.Sticks[GamepadAxis.LeftX] = 0.4f;
        rig.Devices.Sticks[GamepadAxis.LeftY] = -0.4f;

        rig.Mapper.BeforeFrame(rig.Session);

        Assert.DoesNotContain(new[] { GameKey.Left, GameKey.Right, GameKey.Up, GameKey.Down }, rig.Controls.GetKey);
    }

    [Fact]
    public void RightMouseDrag_LooksAround_UpIsPositive()
    {
        var rig = new Rig();
        rig.Devices.Mouse.Add(MouseButton.Right);
        // Window y grows downwards, so -5 is a drag upwards and has to come out as a positive
        // MouseY.
        rig.Devices.MouseDelta = new Vector2(5f, -5f);

        rig.Frame();

        Assert.Equal(5f * Bindings.MouseAxisPerPixel, rig.Controls.GetAxis(TouchControls.MouseX), 3);
        Assert.Equal(5f * Bindings.MouseAxisPerPixel, rig.Controls.GetAxis(TouchControls.MouseY), 3);
    }

    [Fact]
    public void MousePressAwayFromTheInterface_IsATouchFromTheBottomLeft_AndFiresTheGuns()
    {
        var rig = new Rig();
        rig.Devices.MousePosition = new Vector2(100f, 600f);
        // A frame with the button up puts the pointer in place first, so the press that follows
        // counts as a press and not as a move.
        rig.Frame();

        rig.Devices.Mouse.Add(MouseButton.Left);
        rig.Frame();
        Touch began = Assert.Single(rig.Controls.Touches);
        Assert.Equal(TouchPhase.Began, began.Phase);
        // Touches count y from the bottom: 720 - 600 = 120.
        Assert.Equal(new Vector2(100f, 120f), began.Position);
        Assert.True(rig.Controls.GetButton(TouchControls.Fire2));

        rig.Frame();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(rig.Controls.Touches).Phase);

        rig.Devices.MousePosition = new Vector2(110f, 590f);
        // Position and delta are set together, as the mouse would report them. The delta's y is
        // flipped like the position's, so (10, -10) becomes (10, 10).
        rig.Devices.MouseDelta = new Vector2(10f, -10f);
        rig.Frame();
        Touch moved = Assert.Single(rig.Controls.Touches);
        Assert.Equal((TouchPhase.Moved, new Vector2(10f, 10f)), (moved.Phase, moved.Delta));

        rig.Devices.Mouse.Clear();
        rig.Devices.MouseDelta = Vector2.Zero;
        rig.Frame();
        // The release is still reported as a touch for one frame, so the game can see it end; the
        // guns stop in that same frame, and the next one has no touch left.
        Assert.Equal(TouchPhase.Ended, Assert.Single(rig.Controls.Touches).Phase);
        Assert.False(rig.Controls.GetButton(TouchControls.Fire2));

        rig.Frame();
        Assert.Empty(rig.Controls.Touches);
    }

    [Fact]
    public void MousePressOnAnOnScreenControl_IsATouch_ButFiresNothing()
    {
        var rig = new Rig();
        // The middle of the rig's stick pad, which takes touches but no clicks. A finger's place
        // on it must not fire the guns as a press on the open view does.
        rig.Devices.MousePosition = new Vector2(240f, 560f); // on the stick pad
        rig.Frame();

        rig.Devices.Mouse.Add(MouseButton.Left);
        rig.Frame();
        Assert.Single(rig.Controls.Touches);
        Assert.False(rig.Controls.GetButton(TouchControls.Fire2));
    }

    [Fact]
    public void MousePressOnAButton_ClicksIt_AndIsNoTouchAndNoShot()
    {
        var rig = new Rig();
        rig.Devices.MousePosition = new Vector2(640f, 360f);
        rig.Frame();

        rig.Devices.Mouse.Add(MouseButton.Left);
        rig.Frame();
        // A second frame with the button held: the press must not turn into a touch or a shot
        // later on either.
        rig.Frame();
        Assert.Empty(rig.Controls.Touches);
        Assert.False(rig.Controls.GetButton(TouchControls.Fire2));

        rig.Devices.Mouse.Clear();
        rig.Frame();
        Assert.Empty(rig.Controls.Touches);
        // The press, the hold and the release together make one click.
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void TheGamesCursorLock_ReachesTheWindow_OnlyWhenItChanges()
    {
        var rig = new Rig();
        rig.Frame();
        // Null means that the window has not been told anything; an unchanged lock must leave it
        // so.
        Assert.Null(rig.Devices.Locked);

        rig.Controls.CursorLocked = true;
        rig.Frame();
        Assert.True(rig.Devices.Locked);

        // Cleared by hand, so that a repeated call with the same value would show as true again.
        rig.Devices.Locked = null;
        rig.Frame();
        Assert.Null(rig.Devices.Locked);
    }

    [Fact]
    public void KeyTappedInsideOneFrame_IsOnePress_OfButtonAxisAndGameKey()
    {
        var rig = new Rig();
        // Only the Tapped set is filled: the keys went down and up between two frames, so none of
        // them is down when the mapper looks.
        rig.Devices.TappedKeys.UnionWith([KeyboardKey.Space, KeyboardKey.F, KeyboardKey.Enter]);

        rig.Mapper.BeforeFrame(rig.Session);
        bool confirmSeen = rig.Controls.GetKeyDown(GameKey.Confirm);
        rig.Host.Frame();
        rig.Mapper.AfterFrame(rig.Session);
        Assert.True(confirmSeen);
        Assert.True(rig.Controls.GetButtonDown(TouchControls.Fire1));
        // F drives MouseY downwards, and a single frame of it is enough to leave 0.
        Assert.True(rig.Controls.GetAxis(TouchControls.MouseY) < 0f);

        // The test clears nothing here; the mapper has to end the press on its own in the second
        // frame.
        rig.Frame();
        Assert.False(rig.Controls.GetButton(TouchControls.Fire1));
        Assert.True(rig.Controls.GetButtonUp(TouchControls.Fire1));
        Assert.False(rig.Controls.GetKey(GameKey.Confirm));

        // and only one: the frame after shows nothing more
        rig.Frame();
        Assert.False(rig.Controls.GetButtonDown(TouchControls.Fire1));
        Assert.False(rig.Controls.GetButtonUp(TouchControls.Fire1));
    }

    [Fact]
    public void GamepadButtonTappedInsideOneFrame_IsOnePress()
    {
        var rig = new Rig();
        rig.Devices.PadConnected = true;
        // RightFaceLeft is the guns' button. As with a tapped key, the press and the release are
        // spread over two frames, so the game gets to see both.
        rig.Devices.TappedPad.Add(GamepadButton.RightFaceLeft);

        rig.Frame();
        Assert.True(rig.Controls.GetButtonDown(TouchControls.Fire2));
        rig.Frame();
        Assert.True(rig.Controls.GetButtonUp(TouchControls.Fire2));
    }

    [Theory]
    [InlineData(640f, 360f, 1, false)]  // on the button: one click
    [InlineData(100f, 600f, 0, true)]   // on the open view: one touch that begins and ends
    public void MouseClickInsideOneFrame_IsOneClickOrOneTouch(float x, float y, int clicks, bool touch)
    {
        var rig = new Rig();
        rig.Devices.MousePosition = new Vector2(x, y);
        rig.Frame();

        rig.Devices.TappedMouse.Add(MouseButton.Left);
        rig.Frame();
        // Kept before the next frame, because Began lasts only one. A click inside one frame is
        // stretched over two: it begins in the first and ends in the second.
        bool began = rig.Controls.Touches.Any(t => t.Phase == TouchPhase.Began);
        rig.Frame();
        bool ended = rig.Controls.Touches.Any(t => t.Phase == TouchPhase.Ended);

        Assert.Equal(clicks, rig.Clicks);
        Assert.Equal(touch, began);
        Assert.Equal(touch, ended);
    }

    [Theory]
    [InlineData(1, "## Controls\n\n")]
    [InlineData(2, "the second, whose set is:\n\n")]
    public void ReadmeControlsTable_IsTheBindingTable_ByteForByte(int player, string heading)
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        int start = readme.IndexOf(heading, StringComparison.Ordinal) + heading.Length;
        // The table ends at the first blank line. Adding 1 keeps the line break that closes its
        // last row, and turns a failed search, -1, into 0, which the next test reads as a table
        // running to the end of the file.
        int end = readme.IndexOf("\n\n", start, StringComparison.Ordinal) + 1;
        if (end <= 0)
            end = readme.Length;
        string expected = Bindings.ReadmeTable(player == 1 ? Bindings.PlayerOne() : Bindings.PlayerTwo());

        Assert.True(expected == readme[start..end],
            $"README's controls table is written from Input/Bindings.cs; put this after \"{heading.Trim()}\":\n" + expected);
    }

    // ---- rebinding ---------------------------------------------------------------------------------------------

    [Fact]
    public void Capture_BindsTheNextKey_WhichTheGameDoesNotSee_UntilItIsLetGo()
    {
        // With null for the preferences the editor changes this set but has no store to keep it
        // in.
        var editor = new ControlsEditor(Bindings.PlayerOne(), null);
        var rig = new Rig(editor);
        editor.Capture("fire-guns", pad: false);

        // In both sets: the key went down in this frame and is still held.
        rig.Devices.Keys.Add(KeyboardKey.G);
        rig.Devices.TappedKeys.Add(KeyboardKey.G);
        rig.Frame();
        bool firedOnTheBindingPress = rig.Controls.GetButton(TouchControls.Fire2);
        // G is bound by now and still down, so without a guard the guns would fire here; the
        // mapper has to ignore the key until it has been let go.
        rig.Frame();
        bool firedWhileStillHeld = rig.Controls.GetButton(TouchControls.Fire2);
        rig.Devices.Keys.Clear();
        rig.Frame();
        // A fresh press after the release is the first one that counts as fire.
        rig.Devices.Keys.Add(KeyboardKey.G);
        rig.Devices.TappedKeys.Add(KeyboardKey.G);
        rig.Frame();

        Assert.Equal((false, false), (firedOnTheBindingPress, firedWhileStillHeld));
        Assert.True(rig.Controls.GetButton(TouchControls.Fire2));
        Assert.Null(editor.Capturing);
        Assert.Equal("G", editor.Rows.Single(r => r.Id == "fire-guns").Key);
    }

    // a key another action has is swapped with the one given up; reserved keys and the menus' keys are refused
    [Theory]
    [InlineData("fire-guns", KeyboardKey.K, "K", "fire-cannon", "J")]
    [InlineData("throttle-up", KeyboardKey.S, "S", "throttle-down", "W")]
    [InlineData("fire-guns", KeyboardKey.F11, "J", "fire-guns", "J")]
    [InlineData("fire-guns", KeyboardKey.P, "J", "pause", "Esc")]
    [InlineData("fire-guns", KeyboardKey.Enter, "Enter", "fire-guns", "Enter")]
    public void Binding_SwapsAClash_AndRefusesWhatIsNotFree(string id, KeyboardKey key, string takes, string other,
                                                          string otherKeeps)
    {
        BindingSet set = Bindings.PlayerOne();
        var editor = new ControlsEditor(set, null);

        // Guns start on J and cannon on K, so binding K to the guns gives K and J. F11 and P are
        // refused and the guns keep J. Enter is taken, although it also gives Confirm and
        // Activate.
        editor.BindKey(set.Slot(id)!, key);

        Assert.Equal(takes, Bindings.KeyName(set.Slot(id)!.Keys[0]));
        Assert.Equal(otherKeeps, Bindings.KeyName(set.Slot(other)!.Keys[0]));
        // The player gets a message in each case, whether the key was taken, swapped or refused.
        Assert.NotEqual("", editor.Notice);
    }

    [Fact]
    public void Rebinding_IsKeptInThePreferences_AndReadBackByTheNextRun_AndResetClearsIt()
    {
        var preferences = new Zembrak.Game.Services.PreferenceStore(null, Zembrak.Game.Services.Preferences.Defaults,
            Zembrak.Game.Services.ZembrakSettings.Defaults);
        // Both editors use the same preference store but separate sets, so what the second one
        // shows can only have come through the store.
        BindingSet set = Bindings.PlayerOne();
        var editor = new ControlsEditor(set, preferences);
        editor.BindKey(set.Slot("brake")!, KeyboardKey.N);
        editor.BindPad(set.Slot("fire-missile")!, GamepadButton.RightFaceLeft);

        BindingSet next = Bindings.PlayerOne();
        // Building the editor is what applies the stored bindings to the set, so the object itself
        // is not needed afterwards.
        _ = new ControlsEditor(next, preferences);
        Assert.Equal([KeyboardKey.N], next.Slot("brake")!.Keys);
        // the pad's X was the guns': they took the missile's A
        Assert.Equal((GamepadButton.RightFaceLeft, GamepadButton.RightFaceDown),
            (next.Slot("fire-missile")!.Pad, next.Slot("fire-guns")!.Pad));

        editor.ResetDefaults();
        // A reset empties the stored bindings instead of writing the defaults down as the player's
        // choice.
        Assert.True(preferences.Current.BindingsOf(1).IsEmpty);
    }

    [Fact]
    public void PadCapture_BindsTheNextPadButton_SwapsItsOwner_AndTheGameDoesNotSeeThePress()
    {
        BindingSet set = Bindings.PlayerOne();
        var editor = new ControlsEditor(set, null);
        var rig = new Rig(editor);
        rig.Devices.PadConnected = true;
        rig.Frame();
        editor.Capture("brake", pad: true);

        // X is the guns' button
        rig.Devices.Pad.Add(GamepadButton.RightFaceLeft);
        rig.Devices.TappedPad.Add(GamepadButton.RightFaceLeft);
        rig.Frame();

        // The button belonged to the guns at the moment of the press, so this shows that the
        // capture took it before the game could.
        Assert.False(rig.Controls.GetButton(TouchControls.Fire2));
        Assert.Null(editor.Capturing);
        Assert.Equal((GamepadButton.RightFaceLeft, GamepadButton.RightFaceRight),
            (set.Slot("brake")!.Pad, set.Slot("fire-guns")!.Pad));
        // The page's rows have to follow the swap too, under the pad's own button names.
        Assert.Equal(("X", "B"), (editor.Rows.Single(r => r.Id == "brake").Pad,
            editor.Rows.Single(r => r.Id == "fire-guns").Pad));
    }

    // a player with the pad alone gets out of a capture, of a key's or a pad button's, by the pad's back button
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePadsBackButton_CancelsACapture_AndBindsNothing(bool pad)
    {
        BindingSet set = Bindings.PlayerOne();
        var editor = new ControlsEditor(set, null);
        var rig = new Rig(editor);
        rig.Devices.PadConnected = true;
        rig.Frame();
        // The flag chooses whether a key or a pad button is awaited; the way out is the same for
        // both.
        editor.Capture("brake", pad);

        rig.Devices.TappedPad.Add(GamepadButton.MiddleLeft);
        rig.Frame();

        Assert.Null(editor.Capturing);
        // The key and the pad button are both checked, since a cancelled capture could have
        // changed either.
        Assert.Equal([KeyboardKey.B], set.Slot("brake")!.Keys);
        Assert.Equal(GamepadButton.RightFaceRight, set.Slot("brake")!.Pad);
        Assert.Equal("Nothing changed", editor.Notice);
    }

    // the flight axes are flown by the sticks, which the page names (and does not rebind)
    [Theory]
    [InlineData("throttle-up", "L stick up")]
    [InlineData("throttle-down", "L stick down")]
    [InlineData("turn-left", "L stick left")]
    [InlineData("roll-right", "R stick right")]
    [InlineData("nose-up", "R stick down")]
    [InlineData("nose-down", "R stick up")]
    [InlineData("control-mode", "")]
    public void ThePagesPadColumn_NamesTheStickOfAFlightAxis(string id, string pad)
    {
        BindingRow row = new ControlsEditor(Bindings.PlayerOne(), null).Rows.Single(r => r.Id == id);

        Assert.Equal(pad, row.Pad);
        // Also false for an action whose pad column is empty, such as control-mode.
        Assert.False(row.PadRebindable);
    }

    [Fact]
    public void APadPluggedInWhileRunning_DrivesTheControls_AndIsTold()
    {
        var editor = new ControlsEditor(Bindings.PlayerOne(), null);
        var rig = new Rig(editor);
        // Held down while no pad is connected: the mapper must ignore it until PadConnected is
        // set, and then count it without a new press.
        rig.Devices.Pad.Add(GamepadButton.RightFaceRight);
        rig.Frame();
        bool before = rig.Controls.GetButton(TouchControls.Jump);

        rig.Devices.PadConnected = true;
        rig.Frame();

        Assert.Equal((false, true), (before, rig.Controls.GetButton(TouchControls.Jump)));
        Assert.True(editor.PadConnected);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first one that holds the solution file. At
        // the top of the disk GetDirectoryName gives null, which ends the loop and throws.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Zembrak.sln")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("the tests do not run inside the repository");
    }

    // ---- stand-ins for a phone's sensors and pointer capture ---------------------------------------------------

    [Theory]
    [InlineData(false, false, 0f, 0f, 0f)]
    [InlineData(true, false, 0f, 0f, 0f)]
    [InlineData(false, true, 0.6f, 0f, 0.6f)]
    [InlineData(false, false, 0f, 0.9f, 0f)]
    [InlineData(true, true, 0.6f, 0.9f, 0.6f)]
    public void TiltStick_IsThePadsLeftStickOffCentre_ElseTheArrowKeys(bool arrows, bool pad, float padX,
                                                                      float padUp, float expectedX)
    {
        var devices = new FakeDevices { PadConnected = pad };
        devices.Sticks[GamepadAxis.LeftX] = padX;
        // the pad's stick reads negative when pushed up
        devices.Sticks[GamepadAxis.LeftY] = -padUp;
        if (arrows)
        {
            devices.Keys.Add(KeyboardKey.Left);
            devices.Keys.Add(KeyboardKey.Up);
        }
        // Asked straight from the mapper with no frame run, so the answer depends only on what the
        // devices show now.
        Vector2 stick = new InputMapper(devices).TiltStick();
        // The pad wins on its distance from the centre, not axis by axis: (0.6, 0.9) beats the
        // arrows, while the same stick on a pad that is not connected counts for nothing. Left and
        // Up together give (-1, 1).
        bool padWins = pad && new Vector2(padX, padUp).Length() >= Bindings.StickDeadZone;
        Assert.Equal(padWins ? expectedX : arrows ? -1f : 0f, stick.X, 4);
        Assert.Equal(padWins ? padUp : arrows ? 1f : 0f, stick.Y, 4);
    }

    [Fact]
    public void TheTiltAtRestIsLevelFlight_AndAFullThrowTiltsBothWays()
    {
        Vector3 rest = DesktopStandIns.Tilt(Vector2.Zero);
        // the tilt path's pitch axis is (a.y + 0.3) x 0.5 x gain, and its roll axis a.x x gain
        Assert.Equal(0f, rest.Y + 0.3f, 5);
        Assert.Equal(0f, rest.X);
        // The corners of the stick's range: full up must pass 0.5 above the rest position, and
        // full left must pass 0.5 on the roll side.
        Assert.True(DesktopStandIns.Tilt(new Vector2(1f, 1f)).Y + 0.3f > 0.5f);
        Assert.True(DesktopStandIns.Tilt(new Vector2(-1f, -1f)).X < -0.5f);
        // A stick value that is not a finite number gives the rest position, so it cannot spread
        // into the flight.
        Assert.Equal(rest, DesktopStandIns.Tilt(new Vector2(float.NaN, float.PositiveInfinity)));
    }

    /// <summary>
    /// The first row meets all three conditions; each of the others drops one, so none of them can
    /// be ignored. A time scale of 0 is a game that stands still.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, true)]
    [InlineData(true, false, 1f, false)]
    [InlineData(true, true, 0f, false)]
    [InlineData(false, true, 1f, false)]
    public void TheCursorIsCapturedOnlyWhileAskedForFocusedAndRunning(bool asked, bool focused, float timeScale,
                                                                      bool captured) =>
        Assert.Equal(captured, DesktopStandIns.CursorCaptured(asked, focused, timeScale));
}
