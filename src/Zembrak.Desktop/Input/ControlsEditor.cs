using Raylib_cs;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;

namespace Zembrak.Desktop.Input;

/// <summary>
/// Rebinding for the settings page, over one player's <see cref="BindingSet"/>: a capture binds the next key or pad
/// button pressed to the action's first key (its other keys stay), swaps a clash with the action that had it, and
/// keeps the changes in the preferences. Reserved keys (Esc, F11, F12) are refused; Esc, or the pad's back button,
/// cancels.
/// </summary>
internal sealed class ControlsEditor : IControlsEditor
{
    private readonly BindingSet set;
    private readonly PreferenceStore? preferences;
    private bool padConnected;

    public ControlsEditor(BindingSet set, PreferenceStore? preferences, ILog? log = null)
    {
        this.set = set;
        this.preferences = preferences;
        if (preferences is not null)
            Load(preferences.Current.BindingsOf(set.Player), log);
        Rows = BuildRows();
    }

    public BindingSet Set => set;

    public int Version { get; private set; }

    public IReadOnlyList<BindingRow> Rows { get; private set; }

    public bool PadConnected => padConnected;

    public string? Capturing { get; private set; }

    public bool CapturingPad { get; private set; }

    public string Notice { get; private set; } = "";

    public void Capture(string id, bool pad)
    {
        BindingSlot? slot = set.Slot(id);
        if (slot is null || !(pad ? slot.PadRebindable : slot.Rebindable))
            return;
        Capturing = id;
        CapturingPad = pad;
        Notice = pad ? $"Press a pad button for {slot.Action} (Esc or pad Back: cancel)"
            : $"Press a key for {slot.Action} (Esc or pad Back: cancel)";
        Version++;
    }

    public void Cancel()
    {
        if (Capturing is null)
            return;
        Capturing = null;
        Notice = "Nothing changed";
        Version++;
    }

    public void ResetDefaults()
    {
        foreach (BindingSlot s in set.Slots)
        {
            s.Keys = s.DefaultKeys;
            s.Pad = s.DefaultPad;
        }
        Capturing = null;
        Notice = "Every control is back to its default";
        Changed();
    }

    /// <summary>Once a frame before the devices are mapped: whether a pad is in, and a press for the capture. True
    /// when this frame's presses went to the capture, so the game must not see them.</summary>
    public bool Poll(IInputSource source, int pad)
    {
        if (padConnected != pad >= 0)
        {
            padConnected = pad >= 0;
            Version++;
        }
        if (Capturing is not string id || set.Slot(id) is not BindingSlot slot)
            return false;
        if (source.PressedKey() is KeyboardKey key)
        {
            if (key == KeyboardKey.Escape)
                Cancel();
            else if (!CapturingPad)
                BindKey(slot, key);
            return true;
        }
        if (pad >= 0 && source.PressedPadButton(pad) is GamepadButton button)
        {
            // the pad's way back out of the menus cancels, as Esc does, for a player with the pad alone
            if (button == set.Slot("back")?.Pad)
                Cancel();
            else if (CapturingPad)
                BindPad(slot, button);
            return true;
        }
        return true;
    }

    internal void BindKey(BindingSlot slot, KeyboardKey key)
    {
        Capturing = null;
        if (Array.IndexOf(Bindings.Reserved, key) >= 0)
        {
            Notice = $"{Bindings.KeyName(key)} belongs to the game and cannot be bound";
            Version++;
            return;
        }
        KeyboardKey old = slot.Keys[0];
        BindingSlot? other = Array.Find(set.Slots, s => s != slot && Array.IndexOf(s.Keys, key) >= 0 && Clashes(s));
        if (other is not null && !other.Rebindable)
        {
            Notice = $"{Bindings.KeyName(key)} is {other.Action}'s and stays so";
            Version++;
            return;
        }
        // the key leaves the slot's other places too, so it is not listed twice
        slot.Keys = [key, .. slot.Keys.Skip(1).Where(k => k != key)];
        if (other is not null)
        {
            other.Keys = [.. other.Keys.Select(k => k == key ? old : k).Distinct()];
            Notice = $"{slot.Action}: {Bindings.KeyName(key)}; {other.Action} takes {Bindings.KeyName(old)}";
        }
        else
            Notice = $"{slot.Action}: {Bindings.KeyName(key)}";
        Changed();
    }

    internal void BindPad(BindingSlot slot, GamepadButton button)
    {
        Capturing = null;
        GamepadButton? old = slot.Pad;
        BindingSlot? other = Array.Find(set.Slots, s => s != slot && s.Pad == button && s.PadRebindable);
        slot.Pad = button;
        if (other is not null)
        {
            other.Pad = old;
            Notice = $"{slot.Action}: pad {Bindings.PadName(button)}; {other.Action} takes pad {Bindings.PadName(old)}";
        }
        else
            Notice = $"{slot.Action}: pad {Bindings.PadName(button)}";
        Changed();
    }

    // the menus' keys (Enter, the arrows) are used in the menus only, so flying may share them; a clash is between
    // two rebindable actions, or with Esc's pause
    private static bool Clashes(BindingSlot s) => s.Rebindable || s.Id == "pause";

    private void Changed()
    {
        Rows = BuildRows();
        Version++;
        preferences?.Change(p => p.WithBindings(set.Player, Overrides()));
    }

    /// <summary>What differs from the defaults, in the names the preferences keep.</summary>
    internal PlayerBindings Overrides()
    {
        var keys = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var pad = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (BindingSlot s in set.Slots)
        {
            if (!s.Keys.SequenceEqual(s.DefaultKeys))
                keys[s.Id] = [.. s.Keys.Select(k => k.ToString())];
            if (s.Pad != s.DefaultPad)
                pad[s.Id] = s.Pad?.ToString() ?? "";
        }
        return new PlayerBindings { Keys = keys, Pad = pad };
    }

    // a name this build does not know (a file from another version) leaves that action as it ships
    private void Load(PlayerBindings saved, ILog? log)
    {
        foreach ((string id, string[] names) in saved.Keys)
        {
            BindingSlot? s = set.Slot(id);
            KeyboardKey[] keys = [.. names.Select(n => Enum.TryParse(n, out KeyboardKey k) && Enum.IsDefined(k)
                ? k : KeyboardKey.Null)];
            if (s is null || !s.Rebindable || keys.Length == 0 || keys.Contains(KeyboardKey.Null)
                || keys.Any(k => Array.IndexOf(Bindings.Reserved, k) >= 0))
            {
                log?.Warn($"preferences: the keys of '{id}' are not understood; it keeps its default keys");
                continue;
            }
            s.Keys = keys;
        }
        foreach ((string id, string name) in saved.Pad)
        {
            BindingSlot? s = set.Slot(id);
            if (s is null || !s.PadRebindable)
                continue;
            if (name.Length == 0)
                s.Pad = null;
            else if (Enum.TryParse(name, out GamepadButton b) && Enum.IsDefined(b))
                s.Pad = b;
            else
                log?.Warn($"preferences: the pad button of '{id}' is not understood; it keeps its default");
        }
    }

    private List<BindingRow> BuildRows() =>
    [
        .. set.Slots.Where(s => s.Rebindable || s.PadRebindable).Select(s => new BindingRow(s.Id, s.Action,
            Bindings.KeyName(s.Keys[0]), string.Join(", ", s.Keys.Skip(1).Select(Bindings.KeyName)),
            s.Pad is null ? StickOf(s) : Bindings.PadName(s.Pad), s.Rebindable, s.PadRebindable)),
    ];

    // a flight axis's slot is flown on the pad by its stick, which stays where it is: "L stick up"
    private string StickOf(BindingSlot slot)
    {
        foreach (AxisBinding a in set.Axes)
        {
            if (a.Pad is not GamepadAxis axis || (a.Positive != slot && a.Negative != slot))
                continue;
            // the pad's y grows downward
            bool positive = (a.Positive == slot) != a.InvertPad;
            string stick = axis is GamepadAxis.LeftX or GamepadAxis.LeftY ? "L stick" : "R stick";
            string way = axis is GamepadAxis.LeftX or GamepadAxis.RightX
                ? positive ? "right" : "left"
                : positive ? "down" : "up";
            return $"{stick} {way}";
        }
        return "";
    }
}
