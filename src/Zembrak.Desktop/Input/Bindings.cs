using Raylib_cs;
using Zembrak.Platform.Input;

namespace Zembrak.Desktop.Input;

/// <summary>
/// A named axis: keys that push it toward +1 and -1 along their <see cref="KeyCurve"/>, and a gamepad stick axis.
/// </summary>
internal sealed record AxisBinding(string Axis, KeyboardKey[] Positive, KeyboardKey[] Negative, GamepadAxis? Pad,
    bool InvertPad, string Action, string PadName, KeyCurve Curve);

/// <summary>
/// How keys move an axis: a held key takes it toward <see cref="Travel"/> at <see cref="Rise"/> per second, a
/// released one lets it back to exactly 0 at <see cref="Return"/> per second (exactly 0 is what lets the flight model
/// level the car by itself).
/// </summary>
internal readonly record struct KeyCurve(float Travel, float Rise, float Return)
{
    public static readonly KeyCurve Instant = new(1f, float.PositiveInfinity, float.PositiveInfinity);
}

/// <summary>
/// The turn keys also bank the car. While one is held the roll axis gets a push of <see cref="Push"/> that dies away
/// over <see cref="Seconds"/> to a steady <see cref="Hold"/>, but only in every other slice of
/// <see cref="SliceSeconds"/>: in the slices between it is exactly 0, which lets the flight model's own
/// wing-levelling pull the bank back in proportion to it. Against the steady hold that settles at a fixed bank
/// (about 40 degrees) whatever the car does meanwhile. Once the key is let go the roll axis stays 0 and the car levels
/// its wings by itself.
/// </summary>
internal sealed record TurnBank(string From, string To, float Push, float Seconds, float Hold, float SliceSeconds);

/// <summary>A named button: keys and a gamepad button hold it down.</summary>
internal sealed record ButtonBinding(string Button, KeyboardKey[] Keys, GamepadButton? Pad, string Action, string PadName);

/// <summary>A key the game asks about by meaning (pause, confirm).</summary>
internal sealed record GameKeyBinding(GameKey Key, KeyboardKey[] Keys, GamepadButton? Pad, string Action, string PadName);

/// <summary>
/// The one table of controls. The mapper reads it every frame; <see cref="Table"/> is the same table in words, for
/// the README and the pause panel.
/// </summary>
internal static class Bindings
{
    /// <summary>Right mouse button drag: this much axis per pixel moved in one frame (a quick flick reaches 1).</summary>
    public const float MouseAxisPerPixel = 0.08f;

    /// <summary>Stick travel below this counts as centred.</summary>
    public const float StickDeadZone = 0.15f;

    // The keyboard's flight tuning; docs/performance.md has what these give, measured.
    // The throttle axis is a rate already (the flight model integrates it), so its keys act at once.
    public static readonly KeyCurve ThrottleKeys = KeyCurve.Instant;

    // Yaw alone turns the car slowly (some 8 degrees a second); the bank that goes with it does most of a turn.
    public static readonly KeyCurve TurnKeys = new(1f, 6f, 8f);

    // Full roll input rolls the car at 140 degrees a second: the keys ask for at most half of it, and ease in.
    public static readonly KeyCurve RollKeys = new(0.5f, 2f, 6f);

    // Full pitch input swings the nose at about 45 degrees a second: the keys ask for at most 0.45, ease in over a
    // third of a second, and centre in a fifth once let go, so a tap is a nudge and not a loop.
    public static readonly KeyCurve PitchKeys = new(0.45f, 3f, 2.25f);

    // one slice per physics step (0.02 s), so that the steps see the push and the levelling in turn
    public static readonly TurnBank Bank = new(TouchControls.Horizontal, TouchControls.MouseX, Push: 0.4f,
        Seconds: 0.8f, Hold: 0.22f, SliceSeconds: 0.02f);

    public static readonly AxisBinding[] Axes =
    [
        new(TouchControls.Vertical, [KeyboardKey.W, KeyboardKey.Up], [KeyboardKey.S, KeyboardKey.Down],
            GamepadAxis.LeftY, InvertPad: true, "Throttle up / down", "left stick up / down", ThrottleKeys),
        new(TouchControls.Horizontal, [KeyboardKey.D, KeyboardKey.Right], [KeyboardKey.A, KeyboardKey.Left],
            GamepadAxis.LeftX, InvertPad: false, "Turn left / right (banks)", "left stick left / right",
            TurnKeys),
        new(TouchControls.MouseX, [KeyboardKey.E], [KeyboardKey.Q],
            GamepadAxis.RightX, InvertPad: false, "Roll left / right", "right stick left / right", RollKeys),
        new(TouchControls.MouseY, [KeyboardKey.R], [KeyboardKey.F],
            GamepadAxis.RightY, InvertPad: true, "Nose down / up", "right stick up / down", PitchKeys),
    ];

    public static readonly ButtonBinding[] Buttons =
    [
        new(TouchControls.Fire1, [KeyboardKey.Space, KeyboardKey.LeftControl], GamepadButton.RightFaceDown,
            "Fire missile", "A"),
        new(TouchControls.Fire2, [KeyboardKey.J], GamepadButton.RightFaceLeft, "Fire guns", "X"),
        new(TouchControls.Fire3, [KeyboardKey.K, KeyboardKey.RightAlt], GamepadButton.RightFaceUp, "Fire cannon", "Y"),
        new(TouchControls.Jump, [KeyboardKey.B], GamepadButton.RightFaceRight, "Brake", "B"),
    ];

    public static readonly GameKeyBinding[] GameKeys =
    [
        new(GameKey.ChangeView, [KeyboardKey.C], GamepadButton.RightTrigger1, "Change view", "RB"),
        new(GameKey.ControlMode, [KeyboardKey.Tab], null,
            "Mouse flight / on-screen controls (levels and arena)", ""),
        new(GameKey.Flares, [KeyboardKey.X], GamepadButton.LeftTrigger1, "Flares (Veteran, Ace)", "LB"),
        new(GameKey.Pause, [KeyboardKey.Escape, KeyboardKey.P], GamepadButton.MiddleRight, "Pause / resume", "Start"),
        new(GameKey.Confirm, [KeyboardKey.Enter, KeyboardKey.KpEnter], null, "Confirm", ""),
        new(GameKey.Begin, [KeyboardKey.Enter, KeyboardKey.Space], GamepadButton.RightFaceDown, "Begin (tap to begin)",
            "A"),
        new(GameKey.Back, [KeyboardKey.Backspace], GamepadButton.MiddleLeft, "Back", "Back"),
        // in menus and on panels: the arrows (and the pad's d-pad or left stick) move the focus between buttons
        new(GameKey.Left, [KeyboardKey.Left], GamepadButton.LeftFaceLeft, "Menu left", "d-pad left"),
        new(GameKey.Right, [KeyboardKey.Right], GamepadButton.LeftFaceRight, "Menu right", "d-pad right"),
        new(GameKey.Up, [KeyboardKey.Up], GamepadButton.LeftFaceUp, "Menu up", "d-pad up"),
        new(GameKey.Down, [KeyboardKey.Down], GamepadButton.LeftFaceDown, "Menu down", "d-pad down"),
        new(GameKey.Activate, [KeyboardKey.Enter, KeyboardKey.KpEnter], GamepadButton.RightFaceDown,
            "Press the focused button (menus, panels)", "A"),
    ];

    /// <summary>Left stick travel past this moves the focus one button (it must come back inside to move again).
    /// </summary>
    public const float StickStep = 0.5f;

    /// <summary>(action, keys) in words, in the order a player would look for them.</summary>
    public static IReadOnlyList<(string Action, string Keys)> Table { get; } = BuildTable();

    private static List<(string, string)> BuildTable()
    {
        var rows = new List<(string, string)>();
        foreach (AxisBinding a in Axes)
        {
            // left before right, up before down, whichever sign each has
            bool negativeFirst = a.Axis is TouchControls.Horizontal or TouchControls.MouseX;
            KeyboardKey[] first = negativeFirst ? a.Negative : a.Positive;
            KeyboardKey[] second = negativeFirst ? a.Positive : a.Negative;
            string keys = string.Join(" or ", first.Select((k, i) => $"{KeyName(k)} / {KeyName(second[i])}"));
            if (a.Axis is TouchControls.MouseX or TouchControls.MouseY)
                keys += ", or drag with the right mouse button";
            rows.Add((a.Action, $"{keys}; pad {a.PadName}"));
        }
        foreach (ButtonBinding b in Buttons)
        {
            string keys = Names(b.Keys);
            if (b.Button == TouchControls.Fire2)
                keys += " or left mouse button";
            rows.Add((b.Action, $"{keys}; pad {b.PadName}"));
        }
        foreach (GameKeyBinding k in GameKeys)
        {
            // the menu directions share the arrow keys with flying: one row says what they do in menus
            if (k.Key is GameKey.Right or GameKey.Up or GameKey.Down)
                continue;
            if (k.Key is GameKey.Left)
            {
                rows.Add(("Move between buttons (menus, panels)", "arrow keys; pad d-pad or left stick"));
                continue;
            }
            rows.Add((k.Action, k.Pad is null ? Names(k.Keys) : $"{Names(k.Keys)}; pad {k.PadName}"));
        }
        rows.Add(("Mouse flight (levels)", "point where to fly; left button guns, right button missile"));
        rows.Add(("Fullscreen", "F11"));
        return rows;
    }

    internal static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightAlt => "Right Alt",
        KeyboardKey.KpEnter => "keypad Enter",
        KeyboardKey.Escape => "Esc",
        _ => key.ToString(),
    };

    private static string Names(KeyboardKey[] keys) => string.Join(" or ", keys.Select(KeyName));
}
