using Zembrak.Game.Assets;

namespace Zembrak.Game.Data;

/// <summary>
/// The ground of each level, made on the level's first load and kept: its mesh is the biggest thing the game builds,
/// and a level played again must not build it twice.
/// </summary>
public sealed class LevelWorlds
{
    private readonly Terrain?[] byLevel = new Terrain?[LevelTable.LevelCount];

    private readonly LevelTable table;

    public LevelWorlds(Terrain valley, LevelTable table)
    {
        Valley = valley;
        this.table = table;
    }

    /// <summary>The tutorial's and the arena's green valley.</summary>
    public Terrain Valley { get; }

    public Terrain For(LevelData level)
    {
        lock (byLevel)
        {
            WorldTheme theme = WorldThemes.Get(level.World);
            return byLevel[level.Index] ??= new Terrain(theme.Shape.Moved(Nth(level)), theme.Ground);
        }
    }

    /// <summary>How many levels after the tutorial and before this one share its world: each of them gets its own
    /// hills.</summary>
    private int Nth(LevelData level)
    {
        int n = 0;
        for (int i = 1; i < level.Index; i++)
        {
            if (table[i].World == level.World)
                n++;
        }
        return n;
    }
}
