using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Input;

/// <summary>
/// The raw devices, as the mapper reads them once per frame; tests hand in their own. Each kind of button answers
/// twice: held now, and pressed since the last poll (true even when it is up again), so that the mapper can count a
/// tap shorter than a frame.
/// </summary>
internal interface IInputSource
{
    /// <summary>Called once at the start of every frame, before any question.</summary>
    void Poll();

    bool IsKeyDown(KeyboardKey key);

    bool WasKeyPressed(KeyboardKey key);

    bool IsMouseDown(MouseButton button);

    bool WasMousePressed(MouseButton button);

    /// <summary>Pixels from the window's top-left corner.</summary>
    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    /// <summary>The first connected gamepad, or -1.</summary>
    int FirstGamepad();

    float GamepadAxisValue(int pad, GamepadAxis axis);

    bool IsGamepadDown(int pad, GamepadButton button);

    bool WasGamepadPressed(int pad, GamepadButton button);

    void SetCursorLocked(bool locked);

    /// <summary>The first key pressed since the last poll, or null (for binding a key to an action).</summary>
    KeyboardKey? PressedKey();

    /// <summary>A button of the pad pressed since the last poll, or null.</summary>
    GamepadButton? PressedPadButton(int pad);

    /// <summary>Whether gamepad <paramref name="pad"/> (0 the first) is plugged in.</summary>
    bool HasGamepad(int pad) => pad >= 0 && pad == FirstGamepad();
}

/// <summary>Keyboard, mouse and gamepads of the window.</summary>
internal sealed class WindowInput : IInputSource
{
    private const int max_pads = 4;

    private readonly HashSet<KeyboardKey> pressed = new();
    private KeyboardKey? firstPressed;

    /// <summary>
    /// Raylib's key state only tells whether a key is down at the poll, so a key pressed and released between two
    /// polls would vanish; its press queue keeps every press of the frame, so drain that.
    /// </summary>
    public void Poll()
    {
        pressed.Clear();
        firstPressed = null;
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            firstPressed ??= (KeyboardKey)key;
            pressed.Add((KeyboardKey)key);
        }
    }

    public KeyboardKey? PressedKey() => firstPressed;

    public GamepadButton? PressedPadButton(int pad)
    {
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
        {
            if (b != GamepadButton.Unknown && Raylib.IsGamepadButtonPressed(pad, b))
                return b;
        }
        return null;
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool WasKeyPressed(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressed(key);

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    // raylib keeps no queue for the mouse and polls gamepads: a press is seen if it lasted to a poll
    public bool WasMousePressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public int FirstGamepad()
    {
        for (int i = 0; i < max_pads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
                return i;
        }
        return -1;
    }

    public bool HasGamepad(int pad) => pad >= 0 && pad < max_pads && Raylib.IsGamepadAvailable(pad);

    public float GamepadAxisValue(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);

    public bool IsGamepadDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public bool WasGamepadPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);

    public void SetCursorLocked(bool locked)
    {
        if (locked)
            Raylib.DisableCursor();
        else
            Raylib.EnableCursor();
    }
}
