/*
 * Keeps held keys in one set and gathers new presses in a second, which Poll moves into a third
 * that answers WasKeyPressed until the next Poll.
 */
using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Input;

/// <summary>A keyboard whose keys a script holds down, read as the window's keys are; no mouse and no pad.</summary>
internal sealed class HeldKeys : IInputSource
{
    private readonly HashSet<KeyboardKey> down = new();
    private readonly HashSet<KeyboardKey> pressed = new();
    private readonly HashSet<KeyboardKey> pressedSincePoll = new();

    public void Hold(KeyboardKey key)
    {
        // Add is false for a key already down, so holding it again without a release makes no
        // second press.
        if (down.Add(key))
            pressedSincePoll.Add(key);
    }

    /// <summary>
    /// Leaves pressedSincePoll alone: Hold then Release before a Poll still reads as one press
    /// after it.
    /// </summary>
    public void Release(KeyboardKey key) => down.Remove(key);

    public void ReleaseAll() => down.Clear();

    public void Poll()
    {
        pressed.Clear();
        pressed.UnionWith(pressedSincePoll);
        pressedSincePoll.Clear();
    }

    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);

    public bool WasKeyPressed(KeyboardKey key) => pressed.Contains(key);

    public bool IsMouseDown(MouseButton button) => false;

    public bool WasMousePressed(MouseButton button) => false;

    public Vector2 MousePosition => new(-1f, -1f);

    public Vector2 MouseDelta => Vector2.Zero;

    /// <summary>
    /// With -1 here, the interface's default HasGamepad is false for every pad number.
    /// </summary>
    public int FirstGamepad() => -1;

    public float GamepadAxisValue(int pad, GamepadAxis axis) => 0f;

    public bool IsGamepadDown(int pad, GamepadButton button) => false;

    public bool WasGamepadPressed(int pad, GamepadButton button) => false;

    public void SetCursorLocked(bool locked)
    {
    }

    public KeyboardKey? PressedKey() => null;

    public GamepadButton? PressedPadButton(int pad) => null;
}
