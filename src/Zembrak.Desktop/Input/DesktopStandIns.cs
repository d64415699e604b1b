using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Input;

/// <summary>
/// What a desktop offers in place of a phone's own sensors and pointer capture: a tilt read from the gamepad's left
/// stick (else the arrow keys), and the rule for when the cursor is captured.
/// </summary>
internal static class DesktopStandIns
{
    /// <summary>A phone held for level flight reads this (in units of gravity, on the screen's axes): the tilt
    /// steering gives no pitch and no roll for it.</summary>
    public static readonly Vector3 LevelTilt = new(0f, -0.3f, -0.954f);

    /// <summary>Gravity's share that a full stick throw tilts the phone by.</summary>
    public const float TiltPerStick = 0.7f;

    /// <summary>The tilt for a stick position (x right, y up, each -1 to 1); centred is level flight.</summary>
    public static Vector3 Tilt(Vector2 stick)
    {
        float x = Math.Clamp(float.IsFinite(stick.X) ? stick.X : 0f, -1f, 1f);
        float y = Math.Clamp(float.IsFinite(stick.Y) ? stick.Y : 0f, -1f, 1f);
        return LevelTilt + new Vector3(x, y, 0f) * TiltPerStick;
    }

    /// <summary>The tilt stick: the first gamepad's left stick when it is off centre, else the arrow keys.</summary>
    public static Vector2 TiltStick(IInputSource source, float deadZone)
    {
        int pad = source.FirstGamepad();
        if (pad >= 0)
        {
            var stick = new Vector2(source.GamepadAxisValue(pad, GamepadAxis.LeftX),
                -source.GamepadAxisValue(pad, GamepadAxis.LeftY));
            if (stick.Length() >= deadZone)
                return stick;
        }
        float x = (source.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (source.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        float y = (source.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (source.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }

    /// <summary>The cursor is captured only while the game asks for it, the window has focus and the game is not
    /// paused: a pause panel, an end screen or another window gets a free cursor.</summary>
    public static bool CursorCaptured(bool gameWantsLock, bool focused, float timeScale) =>
        gameWantsLock && focused && timeScale > 0f;
}
