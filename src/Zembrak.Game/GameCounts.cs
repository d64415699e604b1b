namespace Zembrak.Game;

/// <summary>How many of each the game has. Every per-level and per-car table, loop and check takes its size from here;
/// the named counts on the components (<c>LevelCount</c>, <c>CarCount</c>) are these under the names the scenes know.
/// </summary>
public static class GameCounts
{
    /// <summary>Levels 1 to 20; level 1 (index 0) is the tutorial.</summary>
    public const int Levels = 20;

    /// <summary>Cars 0 to 4; car 0 is owned from the start.</summary>
    public const int Cars = 5;
}
