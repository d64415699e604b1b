/*
 * Simulates keyboard, mouse and gamepad from plain collections that a test edits directly. Held
 * keys and buttons show at once, while taps wait until Poll turns them into the presses that the
 * pressed queries report up to the next Poll. A tap alone never makes its key read as down.
 */
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Input;

namespace Zembrak.Desktop.Tests.Support;

/// <summary>Keyboard, mouse and pad that a test holds and taps; a tap is seen by the next poll only.</summary>
internal sealed class FakeDevices : IInputSource
{
    public readonly HashSet<KeyboardKey> Keys = new();
    public readonly HashSet<MouseButton> Mouse = new();
    public readonly Dictionary<GamepadAxis, float> Sticks = new();
    public readonly HashSet<GamepadButton> Pad = new();

    // pressed and let go again since the last poll; the poll forgets them
    public readonly HashSet<KeyboardKey> TappedKeys = new();
    public readonly HashSet<MouseButton> TappedMouse = new();
    public readonly HashSet<GamepadButton> TappedPad = new();
    private readonly HashSet<KeyboardKey> keysSeen = new();
    private readonly HashSet<MouseButton> mouseSeen = new();
    private readonly HashSet<GamepadButton> padSeen = new();
    public bool PadConnected;
    /// <summary>
    /// Stays null until SetCursorLocked is called, so a test can tell no request from a request to
    /// unlock.
    /// </summary>
    public bool? Locked;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public void Poll()
    {
        Move(TappedKeys, keysSeen);
        Move(TappedMouse, mouseSeen);
        Move(TappedPad, padSeen);
    }

    public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);

    public bool WasKeyPressed(KeyboardKey key) => keysSeen.Contains(key);

    public bool IsMouseDown(MouseButton button) => Mouse.Contains(button);

    public bool WasMousePressed(MouseButton button) => mouseSeen.Contains(button);

    /// <summary>
    /// Pad 0 or none. The other pad queries ignore this flag and their index, so Sticks and Pad
    /// answer even when disconnected.
    /// </summary>
    public int FirstGamepad() => PadConnected ? 0 : -1;

    public float GamepadAxisValue(int pad, GamepadAxis axis) => Sticks.GetValueOrDefault(axis);

    public bool IsGamepadDown(int pad, GamepadButton button) => Pad.Contains(button);

    public bool WasGamepadPressed(int pad, GamepadButton button) => padSeen.Contains(button);

    private static void Move<T>(HashSet<T> from, HashSet<T> to)
    {
        // Clearing the target first ends the previous poll's presses; emptying the source last
        // stops a tap being reported twice.
        to.Clear();
        to.UnionWith(from);
        from.Clear();
    }

    public void SetCursorLocked(bool locked) => Locked = locked;

    /// <summary>
    /// With several taps in one poll, which is returned depends on the set's enumeration order.
    /// </summary>
    public KeyboardKey? PressedKey() => keysSeen.Count > 0 ? keysSeen.First() : null;

    public GamepadButton? PressedPadButton(int pad) => padSeen.Count > 0 ? padSeen.First() : null;
}
