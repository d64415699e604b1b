namespace Zembrak.Game.Services;

/// <summary>The volumes, in per cent (0 to 100); music and effects are under the master.</summary>
public sealed record AudioPreferences
{
    public int Master { get; init; } = 100;

    public int Music { get; init; } = 100;

    public int Effects { get; init; } = 100;
}

/// <summary>How the window opens and draws.</summary>
public sealed record DisplayPreferences
{
    public bool Fullscreen { get; init; }

    /// <summary>The window's last size, in screen pixels; 0 until the player has resized it.</summary>
    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    /// <summary>Wait for the display's refresh (only at the default pace; --fps and --dt ask for their own).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>"auto", "on" or "off", as zembrak.json's display.multisampling; it takes effect at the next start.</summary>
    public string Multisampling { get; init; } = "auto";

    /// <summary>Frames a second, 0 for none; null is the default pace.</summary>
    public int? FrameCap { get; init; }

    /// <summary>The share of the window the 3D view is drawn at, as zembrak.json's display.renderScale; null is
    /// "auto".</summary>
    public double? RenderScale { get; init; }
}

/// <summary>The game's own switches.</summary>
public sealed record GamePreferences
{
    public bool ShortLoading { get; init; }

    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>How a missile is followed: <see cref="MissileViews.Full"/>, a corner window or not at all.</summary>
    public string MissileView { get; init; } = MissileViews.Full;
}

/// <summary>What the mouse does in the levels, as zembrak.json's controls group spells it.</summary>
public sealed record MousePreferences
{
    /// <summary><see cref="ControlSettings.MouseFlight"/> or <see cref="ControlSettings.MouseTouch"/>.</summary>
    public string Mode { get; init; } = ControlSettings.MouseFlight;

    /// <summary>0.1 to 5, 1 the usual.</summary>
    public double Sensitivity { get; init; } = 1.0;

    /// <summary>Moving the mouse forward aims down.</summary>
    public bool Invert { get; init; }
}

/// <summary>One player's bindings that differ from the table's defaults: keys by action, and a pad button (or
/// stick axis) by action, in the host's own names.</summary>
public sealed record PlayerBindings
{
    public static readonly PlayerBindings None = new();

    public IReadOnlyDictionary<string, string[]> Keys { get; init; } = new Dictionary<string, string[]>();

    public IReadOnlyDictionary<string, string> Pad { get; init; } = new Dictionary<string, string>();

    public bool IsEmpty => Keys.Count == 0 && Pad.Count == 0;
}

/// <summary>
/// What the settings panel chose, kept in preferences.json in the data folder. It is the game's file, not the
/// player's: zembrak.json, which the player writes, wins over it key by key.
/// </summary>
public sealed record Preferences
{
    public const string FileName = "preferences.json";

    public static readonly Preferences Defaults = new();

    public AudioPreferences Audio { get; init; } = new();

    public DisplayPreferences Display { get; init; } = new();

    public GamePreferences Game { get; init; } = new();

    public MousePreferences Mouse { get; init; } = new();

    /// <summary>Each player's changed bindings, by player number (1 is the keyboard player).</summary>
    public IReadOnlyDictionary<int, PlayerBindings> Controls { get; init; } = new Dictionary<int, PlayerBindings>();

    public PlayerBindings BindingsOf(int player) =>
        Controls.TryGetValue(player, out PlayerBindings? b) ? b : PlayerBindings.None;

    public Preferences WithBindings(int player, PlayerBindings bindings)
    {
        var all = new Dictionary<int, PlayerBindings>(Controls);
        if (bindings.IsEmpty)
            all.Remove(player);
        else
            all[player] = bindings;
        return this with { Controls = all };
    }

    // records compare dictionaries by reference; the file's round trip is what tests compare, by its text
}
