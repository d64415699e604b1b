using Zembrak.Platform.Storage;

namespace Zembrak.Game.Level;

/// <summary>
/// Every key the game keeps in the progress store. Keys are case-sensitive: "Sound" and "Music" start with a capital.
/// All values are 32-bit integers read with the default 0.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Index of the level to play (level number minus one), 0 to 19.</summary>
    public const string UnlockLevel = "unlocklevel";

    /// <summary>Index of the highest unlocked level, 0 to 20 (20: the last level has been completed).</summary>
    public const string Unlock = "unlock";

    /// <summary>The coin balance.</summary>
    public const string Coins = "coins";

    /// <summary>Index of the chosen car, 0 to 4; car 0 is owned from the start.</summary>
    public const string Car = "car";

    /// <summary>1 once the car with index 1 has been bought; likewise for 2 to 4.</summary>
    public const string CarPurchased1 = "carpurchased1";

    public const string CarPurchased2 = "carpurchased2";

    public const string CarPurchased3 = "carpurchased3";

    public const string CarPurchased4 = "carpurchased4";

    /// <summary>1: the menu opens on level selection the next time it is entered.</summary>
    public const string Level = "level";

    /// <summary>Scene the level scenes' loading screen loads: 0 the menu, 1 the tutorial, 2 gameplay.</summary>
    public const string LoadLevel = "loadlevel";

    /// <summary>1 once the tutorial's start button has been pressed.</summary>
    public const string Tutorial = "tutorial";

    /// <summary>Menu panel to return to when settings close: 1 main menu, 2 garage, 3 levels, 0 none.</summary>
    public const string MenuReturn = "mm";

    /// <summary>1: all sound muted.</summary>
    public const string Sound = "Sound";

    /// <summary>1: music muted.</summary>
    public const string Music = "Music";

    /// <summary>The dogfight arena's best score (score and bonus) at Classic; the harder difficulties keep theirs
    /// apart, since a Veteran run is not measured against a Classic one.</summary>
    public const string ArenaBest = "arenabest";

    public const string ArenaBestVeteran = "arenabest.veteran";

    public const string ArenaBestAce = "arenabest.ace";

    /// <summary>1 once the arena's loading screen has offered the missile view's choice.</summary>
    public const string MissileViewTip = "missileviewtip";

    public const int LastLevelIndex = GameCounts.Levels - 1;

    public const int LastCar = GameCounts.Cars - 1;

    /// <summary>
    /// A stored number plus an amount, held at the ends of the stored integer instead of wrapping round: a balance
    /// near the top that wrapped would turn negative and buy nothing.
    /// </summary>
    public static int SaturatingAdd(int stored, int amount)
    {
        long sum = (long)stored + amount;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>Every key the game keeps, in a fixed order (replays carry their values; checks walk them).</summary>
    public static readonly IReadOnlyList<string> All =
    [
        UnlockLevel, Unlock, Coins, Car, CarPurchased1, CarPurchased2, CarPurchased3, CarPurchased4, Level, LoadLevel,
        Tutorial, MenuReturn, Sound, Music,
    ];

    /// <summary>
    /// What the store is told at start: the keys above, and the ranges of the two that index tables, so a value
    /// outside them (a damaged or hand-edited store) reads as the nearest valid index, not as no level or no car.
    /// </summary>
    public static ProgressSchema Schema { get; } = new(All, new Dictionary<string, (int Min, int Max)>
    {
        [UnlockLevel] = (0, LastLevelIndex),
        [Car] = (0, LastCar),
    });

    /// <summary>The ownership key of the purchasable car with this index (1 to 4).</summary>
    public static string CarPurchased(int index) => index switch
    {
        1 => CarPurchased1,
        2 => CarPurchased2,
        3 => CarPurchased3,
        4 => CarPurchased4,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "only cars 1 to 4 can be bought"),
    };
}
