using Raylib_cs;
using Zembrak.Platform.Input;

namespace Zembrak.Desktop.Input;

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

/// <summary>
/// One action a player can bind: its keys (the first is the one the settings page rebinds, the others stay as
/// alternatives) and its pad button. A slot that is not <see cref="Rebindable"/> is shown but never changed (the
/// menus' keys), so a player cannot bind themselves out of the menus.
/// </summary>
internal sealed class BindingSlot(string id, string action, KeyboardKey[] keys, GamepadButton? pad,
                                  bool rebindable = true, bool padRebindable = false)
{
    public string Id { get; } = id;

    public string Action { get; } = action;

    public KeyboardKey[] Keys { get; set; } = keys;

    public GamepadButton? Pad { get; set; } = pad;

    public KeyboardKey[] DefaultKeys { get; } = keys;

    public GamepadButton? DefaultPad { get; } = pad;

    public bool Rebindable { get; } = rebindable;

    public bool PadRebindable { get; } = padRebindable;
}

/// <summary>A named axis: the slots that push it toward +1 and -1 along their <see cref="KeyCurve"/>, and a gamepad
/// stick axis.</summary>
internal sealed record AxisBinding(string Axis, BindingSlot Positive, BindingSlot Negative, GamepadAxis? Pad,
    bool InvertPad, KeyCurve Curve);

/// <summary>A named button: its slot's keys and pad button hold it down.</summary>
internal sealed record ButtonBinding(string Button, BindingSlot Slot);

/// <summary>A key the game asks about by meaning (pause, confirm).</summary>
internal sealed record GameKeyBinding(GameKey Key, BindingSlot Slot);

/// <summary>A row of the controls table in words: the README's, the pause panel's card's. The note is the README's
/// alone (the card keeps to one line).</summary>
internal sealed record ControlsLine(string Action, string Note, Func<string> Keys, Func<string> Pad);

/// <summary>
/// One player's controls: every slot, the axes, buttons and game keys made of them, and the same in words. The mapper
/// reads it every frame, the settings page rebinds its slots, and the pause panel's card and README's controls table
/// are written from <see cref="Lines"/>, so none of them can tell another story.
/// </summary>
internal sealed class BindingSet
{
    public BindingSet(int player, BindingSlot[] slots, AxisBinding[] axes, ButtonBinding[] buttons,
                      GameKeyBinding[] gameKeys, ControlsLine[] lines)
    {
        Player = player;
        Slots = slots;
        Axes = axes;
        Buttons = buttons;
        GameKeys = gameKeys;
        Lines = lines;
    }

    public int Player { get; }

    public BindingSlot[] Slots { get; }

    public AxisBinding[] Axes { get; }

    public ButtonBinding[] Buttons { get; }

    public GameKeyBinding[] GameKeys { get; }

    public ControlsLine[] Lines { get; }

    public BindingSlot? Slot(string id) => Array.Find(Slots, s => s.Id == id);
}

/// <summary>
/// The table of controls: each player's set (the keyboard player is player 1; a second set goes beside it), the
/// keys' flight tuning, and the table in words.
/// </summary>
internal static class Bindings
{
    /// <summary>Right mouse button drag: this much axis per pixel moved in one frame (a quick flick reaches 1).</summary>
    public const float MouseAxisPerPixel = 0.08f;

    /// <summary>Stick travel below this counts as centred.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Left stick travel past this moves the focus one button (it must come back inside to move again).
    /// </summary>
    public const float StickStep = 0.5f;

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

    /// <summary>Keys no action may take: the window's own (fullscreen, screenshot) and Esc, which always pauses and
    /// steps back out of the menus.</summary>
    public static readonly KeyboardKey[] Reserved = [KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.F12];

    /// <summary>The keyboard player's controls as they ship.</summary>
    public static BindingSet PlayerOne()
    {
        BindingSlot throttleUp = new("throttle-up", "Throttle up", [KeyboardKey.W, KeyboardKey.Up], null);
        BindingSlot throttleDown = new("throttle-down", "Throttle down", [KeyboardKey.S, KeyboardKey.Down], null);
        BindingSlot turnLeft = new("turn-left", "Turn left", [KeyboardKey.A, KeyboardKey.Left], null);
        BindingSlot turnRight = new("turn-right", "Turn right", [KeyboardKey.D, KeyboardKey.Right], null);
        BindingSlot rollLeft = new("roll-left", "Roll left", [KeyboardKey.Q], null);
        BindingSlot rollRight = new("roll-right", "Roll right", [KeyboardKey.E], null);
        BindingSlot noseDown = new("nose-down", "Nose down", [KeyboardKey.R], null);
        BindingSlot noseUp = new("nose-up", "Nose up", [KeyboardKey.F], null);
        BindingSlot missile = new("fire-missile", "Fire missile", [KeyboardKey.Space, KeyboardKey.LeftControl],
            GamepadButton.RightFaceDown, padRebindable: true);
        BindingSlot guns = new("fire-guns", "Fire guns", [KeyboardKey.J], GamepadButton.RightFaceLeft,
            padRebindable: true);
        BindingSlot cannon = new("fire-cannon", "Fire cannon", [KeyboardKey.K, KeyboardKey.RightAlt],
            GamepadButton.RightFaceUp, padRebindable: true);
        BindingSlot brake = new("brake", "Brake", [KeyboardKey.B], GamepadButton.RightFaceRight, padRebindable: true);
        BindingSlot view = new("change-view", "Change view", [KeyboardKey.C], GamepadButton.RightTrigger1,
            padRebindable: true);
        BindingSlot flares = new("flares", "Flares", [KeyboardKey.X], GamepadButton.LeftTrigger1, padRebindable: true);
        BindingSlot mode = new("control-mode", "Mouse flight / on-screen controls", [KeyboardKey.Tab], null);
        // Esc is the desktop's way out of everything, so the pause keys stay; the pad's Start may move
        BindingSlot pause = new("pause", "Pause / resume", [KeyboardKey.Escape, KeyboardKey.P],
            GamepadButton.MiddleRight, rebindable: false, padRebindable: true);
        // the menus' own keys are shown and never moved, so a player cannot bind themselves out of the menus
        BindingSlot confirm = new("confirm", "Confirm", [KeyboardKey.Enter, KeyboardKey.KpEnter], null, false);
        BindingSlot begin = new("begin", "Begin", [KeyboardKey.Enter, KeyboardKey.Space], GamepadButton.RightFaceDown,
            false);
        BindingSlot back = new("back", "Back", [KeyboardKey.Backspace], GamepadButton.MiddleLeft, false);
        BindingSlot left = new("menu-left", "Menu left", [KeyboardKey.Left], GamepadButton.LeftFaceLeft, false);
        BindingSlot right = new("menu-right", "Menu right", [KeyboardKey.Right], GamepadButton.LeftFaceRight, false);
        BindingSlot up = new("menu-up", "Menu up", [KeyboardKey.Up], GamepadButton.LeftFaceUp, false);
        BindingSlot down = new("menu-down", "Menu down", [KeyboardKey.Down], GamepadButton.LeftFaceDown, false);
        BindingSlot activate = new("activate", "Press the focused button",
            [KeyboardKey.Enter, KeyboardKey.KpEnter], GamepadButton.RightFaceDown, false);

        AxisBinding[] axes =
        [
            new(TouchControls.Vertical, throttleUp, throttleDown, GamepadAxis.LeftY, InvertPad: true, ThrottleKeys),
            new(TouchControls.Horizontal, turnRight, turnLeft, GamepadAxis.LeftX, InvertPad: false, TurnKeys),
            new(TouchControls.MouseX, rollRight, rollLeft, GamepadAxis.RightX, InvertPad: false, RollKeys),
            new(TouchControls.MouseY, noseDown, noseUp, GamepadAxis.RightY, InvertPad: true, PitchKeys),
        ];
        ButtonBinding[] buttons =
        [
            new(TouchControls.Fire1, missile), new(TouchControls.Fire2, guns), new(TouchControls.Fire3, cannon),
            new(TouchControls.Jump, brake),
        ];
        GameKeyBinding[] gameKeys =
        [
            new(GameKey.ChangeView, view), new(GameKey.ControlMode, mode), new(GameKey.Flares, flares), new(GameKey.Pause, pause),
            new(GameKey.Confirm, confirm), new(GameKey.Begin, begin), new(GameKey.Back, back),
            // in menus and on panels: the arrows (and the pad's d-pad or left stick) move the focus between buttons
            new(GameKey.Left, left), new(GameKey.Right, right), new(GameKey.Up, up), new(GameKey.Down, down),
            new(GameKey.Activate, activate),
        ];
        const string drag = ", or drag with the right mouse button";
        ControlsLine[] lines =
        [
            new("throttle up / down", "", () => Pairs(throttleUp, throttleDown), () => "left stick up / down"),
            new("turn left / right", "the car banks into the turn and levels its wings when you let go",
                () => Pairs(turnLeft, turnRight), () => "left stick left / right"),
            new("roll left / right", "", () => Pairs(rollLeft, rollRight) + drag, () => "right stick left / right"),
            new("nose down / up",
                $"{KeyName(noseUp.Keys[0])} pulls up to take off; in the air the longer you hold, the steeper: a tap is a few "
                + "degrees, a second a clear climb or dive, two a steep one; let go and the car levels out and holds its height",
                () => Pairs(noseDown, noseUp) + drag, () => "right stick up / down"),
            new("fire missile", "homing rack, with a cool-down", () => Names(missile.Keys), () => PadName(missile.Pad)),
            new("fire guns", "", () => Names(guns.Keys) + ", or the left mouse button on the open view",
                () => PadName(guns.Pad)),
            new("fire cannon", "", () => Names(cannon.Keys), () => PadName(cannon.Pad)),
            new("flares", "Veteran, Ace", () => Names(flares.Keys), () => PadName(flares.Pad)),
            new("brake", "", () => Names(brake.Keys), () => PadName(brake.Pad)),
            new("change view", "chase, cockpit", () => Names(view.Keys) + ", or the \"Change View\" button",
                () => PadName(view.Pad)),
            new("mouse flight / on-screen controls",
                "levels: shows or puts away the on-screen pads; arena: mouse flight or the touch areas",
                () => Names(mode.Keys), () => ""),
            new("mouse flight", "levels", () => "point where to fly, left button guns, right button missile", () => ""),
            new("pause / resume", "", () => Names(pause.Keys), () => PadName(pause.Pad)),
            new("move between buttons",
                "menus, garage, level selection, dialogs, briefing and pause/end panels; never in flight",
                () => "arrow keys", () => "d-pad or left stick"),
            new("press the focused button", "", () => KeyName(activate.Keys[0]), () => PadName(activate.Pad)),
            new("back", "menus", () => Names(back.Keys), () => PadName(back.Pad)),
            new("confirm", "", () => KeyName(confirm.Keys[0]), () => ""),
            new("begin", "on the tap to begin screen", () => Names(begin.Keys), () => PadName(begin.Pad)),
            new("fullscreen", "", () => "F11", () => ""),
            new("screenshot",
                "to the `--screenshot` path, else `screenshots/zembrak-<time>.png` in the data folder",
                () => "F12", () => ""),
        ];
        BindingSlot[] slots =
        [
            throttleUp, throttleDown, turnLeft, turnRight, rollLeft, rollRight, noseUp, noseDown, missile, guns,
            cannon, brake, view, flares, mode, pause, confirm, begin, back, left, right, up, down, activate,
        ];
        return new BindingSet(1, slots, axes, buttons, gameKeys, lines);
    }

    /// <summary>
    /// The second player's controls, for two on one keyboard in the shared arena: the arrows and the keys round them
    /// on the right of the keyboard, none the first player keeps there (the first player gives up only the arrows);
    /// a second pad's buttons are the first pad's. The names are the first player's with " 2"
    /// (<see cref="Zembrak.Game.Dogfight.SeatInput"/>).
    /// </summary>
    public static BindingSet PlayerTwo()
    {
        Zembrak.Game.Dogfight.SeatInput names = Zembrak.Game.Dogfight.SeatInput.Second;
        BindingSlot throttleUp = new("p2-throttle-up", "Throttle up", [KeyboardKey.Up], null);
        BindingSlot throttleDown = new("p2-throttle-down", "Throttle down", [KeyboardKey.Down], null);
        BindingSlot turnLeft = new("p2-turn-left", "Turn left", [KeyboardKey.Left], null);
        BindingSlot turnRight = new("p2-turn-right", "Turn right", [KeyboardKey.Right], null);
        BindingSlot rollLeft = new("p2-roll-left", "Roll left", [KeyboardKey.Comma], null);
        BindingSlot rollRight = new("p2-roll-right", "Roll right", [KeyboardKey.Period], null);
        BindingSlot noseDown = new("p2-nose-down", "Nose down", [KeyboardKey.O], null);
        BindingSlot noseUp = new("p2-nose-up", "Nose up", [KeyboardKey.L], null);
        BindingSlot missile = new("p2-fire-missile", "Fire missile", [KeyboardKey.RightControl],
            GamepadButton.RightFaceDown);
        BindingSlot guns = new("p2-fire-guns", "Fire guns", [KeyboardKey.RightShift], GamepadButton.RightFaceLeft);
        BindingSlot cannon = new("p2-fire-cannon", "Fire cannon", [KeyboardKey.Slash], GamepadButton.RightFaceUp);
        BindingSlot view = new("p2-change-view", "Change view", [KeyboardKey.M], GamepadButton.RightTrigger1);
        BindingSlot flares = new("p2-flares", "Flares", [KeyboardKey.N], GamepadButton.LeftTrigger1);
        BindingSlot pause = new("p2-pause", "Pause / resume", [], GamepadButton.MiddleRight, rebindable: false);
        AxisBinding[] axes =
        [
            new(names.Throttle, throttleUp, throttleDown, GamepadAxis.LeftY, InvertPad: true, ThrottleKeys),
            new(names.Turn, turnRight, turnLeft, GamepadAxis.LeftX, InvertPad: false, TurnKeys),
            new(names.Roll, rollRight, rollLeft, GamepadAxis.RightX, InvertPad: false, RollKeys),
            new(names.Pitch, noseDown, noseUp, GamepadAxis.RightY, InvertPad: true, PitchKeys),
        ];
        ButtonBinding[] buttons =
        [
            new(names.Missiles, missile), new(names.Guns, guns), new(names.Cannon, cannon), new(names.View, view),
            new(names.Flares, flares),
        ];
        GameKeyBinding[] gameKeys = [new(GameKey.Pause, pause)];
        ControlsLine[] lines =
        [
            new("throttle up / down", "", () => Pairs(throttleUp, throttleDown), () => "left stick up / down"),
            new("turn left / right", "", () => Pairs(turnLeft, turnRight), () => "left stick left / right"),
            new("roll left / right", "", () => Pairs(rollLeft, rollRight), () => "right stick left / right"),
            new("nose down / up", "", () => Pairs(noseDown, noseUp), () => "right stick up / down"),
            new("fire missile", "", () => Names(missile.Keys), () => PadName(missile.Pad)),
            new("fire guns", "", () => Names(guns.Keys), () => PadName(guns.Pad)),
            new("fire cannon", "", () => Names(cannon.Keys), () => PadName(cannon.Pad)),
            new("flares", "Veteran, Ace", () => Names(flares.Keys), () => PadName(flares.Pad)),
            new("change view", "chase, cockpit", () => Names(view.Keys), () => PadName(view.Pad)),
            new("pause / resume", "either player", () => "Esc or P", () => PadName(pause.Pad)),
        ];
        BindingSlot[] slots =
        [
            throttleUp, throttleDown, turnLeft, turnRight, rollLeft, rollRight, noseUp, noseDown, missile, guns,
            cannon, view, flares, pause,
        ];
        return new BindingSet(2, slots, axes, buttons, gameKeys, lines);
    }

    /// <summary>README's controls table, written from the set.</summary>
    public static string ReadmeTable(BindingSet set)
    {
        var text = new System.Text.StringBuilder();
        text.Append(set.Player == 1 ? "| action | keyboard and mouse | gamepad |\n|---|---|---|\n" : "| action | keyboard | gamepad |\n|---|---|---|\n");
        foreach (ControlsLine line in set.Lines)
        {
            string action = line.Note.Length == 0 ? line.Action : $"{line.Action} ({line.Note})";
            text.Append("| ").Append(action).Append(" | ").Append(line.Keys()).Append(" | ").Append(line.Pad())
                .Append(line.Pad().Length == 0 ? "|" : " |").Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The rows of the pause panel's card: the action capitalised, the keys, the pad.</summary>
    public static IReadOnlyList<ControlsRow> CardRows(BindingSet set) =>
        [.. set.Lines.Select(l => new ControlsRow(char.ToUpperInvariant(l.Action[0]) + l.Action[1..], l.Keys(), l.Pad()))];

    /// <summary>Two directions' keys as pairs, "A / D or Left / Right"; an unpaired key is named with its
    /// direction.</summary>
    internal static string Pairs(BindingSlot first, BindingSlot second)
    {
        int both = Math.Min(first.Keys.Length, second.Keys.Length);
        var parts = new List<string>();
        for (int i = 0; i < both; i++)
            parts.Add($"{KeyName(first.Keys[i])} / {KeyName(second.Keys[i])}");
        string pairs = string.Join(" or ", parts);
        foreach (BindingSlot s in new[] { first, second })
        {
            foreach (KeyboardKey k in s.Keys.Skip(both))
                pairs += $", {KeyName(k)} ({s.Action.ToLowerInvariant()})";
        }
        return pairs;
    }

    internal static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.LeftAlt => "Left Alt",
        KeyboardKey.RightAlt => "Right Alt",
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.KpEnter => "keypad Enter",
        KeyboardKey.Escape => "Esc",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((int)key - (int)KeyboardKey.Zero).ToString(
            System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    internal static string PadName(GamepadButton? button) => button switch
    {
        null => "",
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "Back",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.LeftThumb => "left stick press",
        GamepadButton.RightThumb => "right stick press",
        GamepadButton.LeftFaceUp => "d-pad up",
        GamepadButton.LeftFaceDown => "d-pad down",
        GamepadButton.LeftFaceLeft => "d-pad left",
        GamepadButton.LeftFaceRight => "d-pad right",
        GamepadButton b => b.ToString(),
    };

    private static string Names(KeyboardKey[] keys) => string.Join(" or ", keys.Select(KeyName));
}
