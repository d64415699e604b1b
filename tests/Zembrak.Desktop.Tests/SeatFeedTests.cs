/*
 * Checks that InputMapper turns fake keyboards and gamepads into separate controls for two players
 * sharing a scene. The first player's axes and buttons have plain names and the second's end in "
 * 2". Rig joins the fake devices, a session, the mapper and a headless host; a test sets device
 * state, calls Frame and reads the session's Controls.
 */
using Raylib_cs;
using Zembrak.Desktop.Input;
using Zembrak.Desktop.Tests.Support;
using Zembrak.Game.Dogfight;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

public class SeatFeedTests
{
    /// <summary>A scene shared by two players, the mapper feeding it from fake devices.</summary>
    private sealed class Rig
    {
        public readonly FakeDevices Devices = new();
        public readonly GameSession Session = new(new MemoryProgressStore(), new MemoryLog());
        public readonly ArenaChoice Choice = new() { Players = 2 };
        public readonly InputMapper Mapper;
        public readonly HeadlessHost Host;

        /// <summary>
        /// Devices are listed in seat order: the first belongs to player 1, the second to player 2.
        /// The scene is loaded with two seats before the first frame is fed.
        /// </summary>
        public Rig(params SeatDevice[] devices)
        {
            Choice.Devices.AddRange(devices);
            Session.Provide(Choice);
            Session.Scenes.Register("shared", s => s.Seats = 2);
            Session.Scenes.LoadNow("shared");
            Mapper = new InputMapper(Devices);
            Host = new HeadlessHost(Session);
        }

        public TouchControls Controls => Session.Input;

        public void Frame()
        {
            // The mapper goes first so that the host steps on this frame's input; the other way
            // round it would step on the input of the frame before.
            Mapper.BeforeFrame(Session);
            Host.Frame();
        }
    }

    [Theory]
    // one keyboard for two: the first set flies the first player, the arrows and the keys round them the second
    [InlineData(KeyboardKey.W, "Vertical", "Vertical 2")]
    [InlineData(KeyboardKey.Up, "Vertical 2", "Vertical")]
    [InlineData(KeyboardKey.Left, "Horizontal 2", "Horizontal")]
    [InlineData(KeyboardKey.D, "Horizontal", "Horizontal 2")]
    [InlineData(KeyboardKey.Period, "Mouse X 2", "Mouse X")]
    [InlineData(KeyboardKey.E, "Mouse X", "Mouse X 2")]
    public void OneKeyboard_EachSetFliesItsOwnPlayer(KeyboardKey key, string moved, string still)
    {
        var rig = new Rig(SeatDevice.KeysAndMouse, SeatDevice.SecondKeys);
        rig.Devices.Keys.Add(key);
        // The key is held for 30 frames, so an axis that builds up gradually has time to pass 0.3.
        for (int i = 0; i < 30; i++)
            rig.Frame();
        // Keys push an axis either way, so size is tested and not sign; the other player's axis
        // must be exactly zero.
        Assert.True(MathF.Abs(rig.Controls.GetAxis(moved)) > 0.3f, moved);
        Assert.Equal(0f, rig.Controls.GetAxis(still));
    }

    [Theory]
    [InlineData(KeyboardKey.Space, "Fire1", "Fire1 2", SeatDevice.KeysAndMouse)]
    [InlineData(KeyboardKey.RightControl, "Fire1 2", "Fire1", SeatDevice.SecondKeys)]
    [InlineData(KeyboardKey.RightShift, "Fire2 2", "Fire2", SeatDevice.SecondKeys)]
    public void EachSetsFireIsItsOwn_AndJoinsWithItsDevice(KeyboardKey key, string fired, string not, SeatDevice joins)
    {
        var rig = new Rig(SeatDevice.KeysAndMouse, SeatDevice.SecondKeys);
        rig.Devices.Keys.Add(key);
        rig.Frame();
        Assert.True(rig.Controls.GetButton(fired));
        Assert.False(rig.Controls.GetButton(not));
        // RightShift is left out: it gives the second fire button, and the join check is for the
        // two Fire1 keys.
        if (key is KeyboardKey.Space or KeyboardKey.RightControl)
            Assert.True(rig.Controls.GetButton(ArenaChoice.JoinButton(joins)));
    }

    [Fact]
    public void ThePlayerOnTheGamepad_FliesByItsSticks_AndLosingItSaysWho()
    {
        var rig = new Rig(SeatDevice.SecondKeys, SeatDevice.Pad1);
        rig.Devices.PadConnected = true;
        // Stick up reads -1 and must come out as +1 on the axis, so the mapper turns the sign
        // over.
        rig.Devices.Sticks[GamepadAxis.LeftY] = -1f;
        rig.Devices.Pad.Add(GamepadButton.RightFaceDown);
        rig.Frame();
        Assert.Equal(1f, rig.Controls.GetAxis("Vertical 2"));
        Assert.True(rig.Controls.GetButton("Fire1 2"));
        Assert.Equal(0f, rig.Controls.GetAxis("Vertical"));
        Assert.Null(rig.Choice.Missing);

        // The stick is still at -1 in the fake, so the zero below shows that an unplugged gamepad
        // is no longer read, not that it was let go.
        rig.Devices.PadConnected = false;
        rig.Frame();
        Assert.Equal("PLAYER 2 LOST GAMEPAD 1: PLUG IT BACK IN", rig.Choice.Missing);
        Assert.Equal(0f, rig.Controls.GetAxis("Vertical 2"));
    }
}
