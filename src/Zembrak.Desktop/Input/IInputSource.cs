using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Input;

/// <summary>The raw devices, as the mapper reads them once per frame; tests hand in their own.</summary>
internal interface IInputSource
{
    /// <summary>Held now, or pressed at any time since the last frame (a tap shorter than a frame still counts).</summary>
    bool IsKeyDown(KeyboardKey key);

    bool IsMouseDown(MouseButton button);

    /// <summary>Pixels from the window's top-left corner.</summary>
    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    /// <summary>The first connected gamepad, or -1.</summary>
    int FirstGamepad();

    float GamepadAxisValue(int pad, GamepadAxis axis);

    bool IsGamepadDown(int pad, GamepadButton button);

    void SetCursorLocked(bool locked);
}

/// <summary>Keyboard, mouse and gamepads of the window.</summary>
internal sealed class WindowInput : IInputSource
{
    private const int max_pads = 4;

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key);

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);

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

    public float GamepadAxisValue(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);

    public bool IsGamepadDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public void SetCursorLocked(bool locked)
    {
        if (locked)
            Raylib.DisableCursor();
        else
            Raylib.EnableCursor();
    }
}
