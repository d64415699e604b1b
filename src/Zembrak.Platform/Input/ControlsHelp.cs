namespace Zembrak.Platform.Input;

/// <summary>A control in words: the action, its keys, its gamepad button or stick ("" for none).</summary>
public sealed record ControlsRow(string Action, string Keys, string Pad);

/// <summary>
/// The host's controls in words, for screens that list them. The host knows its bindings; the game only shows them,
/// so it is handed this table rather than reading the keyboard layout itself. The rows are read when asked for, so a
/// screen built after a rebinding shows the new keys.
/// </summary>
public sealed class ControlsHelp
{
    private readonly Func<IReadOnlyList<ControlsRow>> rows;
    private readonly Func<bool> padConnected;

    public ControlsHelp(IReadOnlyList<ControlsRow> rows)
        : this(() => rows, static () => false)
    {
    }

    public ControlsHelp(Func<IReadOnlyList<ControlsRow>> rows, Func<bool> padConnected)
    {
        this.rows = rows;
        this.padConnected = padConnected;
    }

    public IReadOnlyList<ControlsRow> Rows => rows();

    /// <summary>Whether a gamepad is plugged in now (the card then shows its column).</summary>
    public bool PadConnected => padConnected();
}

/// <summary>One action on the settings page: its key the page rebinds (and the others that stay), its pad button.
/// </summary>
public sealed record BindingRow(string Id, string Action, string Key, string OtherKeys, string Pad, bool KeyRebindable,
                                bool PadRebindable);

/// <summary>
/// The host's rebinding, for the settings page: the page asks for a capture and the host binds the next key (or
/// pad button) pressed. A key another action has is swapped: that action takes the old key, and
/// <see cref="Notice"/> says so. Esc cancels a capture.
/// </summary>
public interface IControlsEditor
{
    /// <summary>Goes up with every change, so a page knows when to write its labels again.</summary>
    int Version { get; }

    IReadOnlyList<BindingRow> Rows { get; }

    bool PadConnected { get; }

    /// <summary>The action waiting for a press, or null.</summary>
    string? Capturing { get; }

    bool CapturingPad { get; }

    /// <summary>What the last capture did, in a line ("" before any).</summary>
    string Notice { get; }

    void Capture(string id, bool pad);

    void Cancel();

    void ResetDefaults();
}
