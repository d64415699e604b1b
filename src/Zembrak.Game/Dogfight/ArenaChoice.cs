using System.Globalization;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Dogfight;

/// <summary>How two players share the arena.</summary>
public enum ArenaMode
{
    /// <summary>Both against the waves: one score, one wave count, the game over when both are down at once.</summary>
    Together,

    /// <summary>Against each other: the first to <see cref="ArenaChoice.KillsToWin"/> kills of the other wins.</summary>
    Versus,
}

/// <summary>
/// The arena the next load builds (the session's service): one player or two, and for two how they play. The menu's
/// DOGFIGHT choice and the command line set it; a restart plays the same again. The best score of each two-player
/// mode is kept beside the player's other choices.
/// </summary>
public sealed class ArenaChoice
{
    public const int DefaultKillsToWin = 5;
    public const string TogetherBestKey = "arena.best.together";
    public const string VersusBestKey = "arena.best.versus";

    private readonly PreferencesFile? keep;
    private readonly Dictionary<ArenaMode, int> bests = new();

    public ArenaChoice(PreferencesFile? keep = null)
    {
        this.keep = keep;
    }

    /// <summary>1 or 2.</summary>
    public int Players { get; set; } = 1;

    public ArenaMode Mode { get; set; } = ArenaMode.Together;

    public int KillsToWin { get; set; } = DefaultKillsToWin;

    /// <summary>Waves fly in versus too (together always has them).</summary>
    public bool VersusEnemies { get; set; }

    /// <summary>The devices the players joined with, player 1's first; empty until the join screen has run.</summary>
    public List<SeatDevice> Devices { get; } = new();

    public bool TwoPlayers => Players >= 2;

    /// <summary>The players choose their devices on a join screen before the first flight (the window's runs; a
    /// pilot, a test and a restart fly with the devices they have).</summary>
    public bool Join { get; set; }

    /// <summary>Who lost their device, said by the host while a joined gamepad is unplugged; null while all are
    /// there.</summary>
    public string? Missing { get; set; }

    /// <summary>The button the host holds down while a device's join press (fire) is held.</summary>
    public static string JoinButton(SeatDevice device) => joinButtons[(int)device];

    private static readonly string[] joinButtons =
        [.. Enum.GetValues<SeatDevice>().Select(d => "Join " + d.ToString())];

    /// <summary>The devices the players fly with, player 1's first: the ones they joined with, else the first
    /// keys with the mouse and the second keys.</summary>
    public SeatDevice DeviceOf(int seat) =>
        Devices.Count >= seat ? Devices[seat - 1] : seat <= 1 ? SeatDevice.KeysAndMouse : SeatDevice.SecondKeys;

    /// <summary>The device's name on the join screen and in a lost-device notice.</summary>
    public static string Named(SeatDevice device) => device switch
    {
        SeatDevice.KeysAndMouse => "KEYS AND MOUSE",
        SeatDevice.SecondKeys => "SECOND KEYS",
        SeatDevice.Pad1 => "GAMEPAD 1",
        _ => "GAMEPAD 2",
    };

    /// <summary>The session's choice; one player when the session has none.</summary>
    public static ArenaChoice Of(GameSession session) => session.Get<ArenaChoice>() ?? One;

    private static readonly ArenaChoice One = new();

    public int Best(ArenaMode mode)
    {
        if (bests.TryGetValue(mode, out int best))
            return best;
        string? kept = keep?.Get(KeyOf(mode));
        best = kept is not null && int.TryParse(kept, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? Math.Max(0, v) : 0;
        bests[mode] = best;
        return best;
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the mode's best; true when it did.</summary>
    public bool Offer(ArenaMode mode, int score)
    {
        if (score <= Best(mode))
            return false;
        bests[mode] = score;
        keep?.Set(KeyOf(mode), score.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    private static string KeyOf(ArenaMode mode) => mode == ArenaMode.Versus ? VersusBestKey : TogetherBestKey;
}

/// <summary>What a player flies with in the shared arena.</summary>
public enum SeatDevice
{
    /// <summary>The keyboard's first key set and the mouse.</summary>
    KeysAndMouse,

    /// <summary>The keyboard's second key set (one keyboard for two).</summary>
    SecondKeys,

    Pad1,
    Pad2,
}
