using Zembrak.Game.Assets;

namespace Zembrak.Game.Data;

/// <summary>
/// The ground of the levels played last, so that a level tried again does not build its ground twice. Only a few are
/// kept: a level's ground (heights, drawn mesh, collider) is some 3 MB and takes tens of milliseconds to build, so
/// keeping all twenty would hold over 60 MB for a saving no player sees behind a loading screen.
/// </summary>
public sealed class LevelWorlds
{
    /// <summary>How many levels' grounds are kept, the most recently played first.</summary>
    public const int Kept = 3;

    // most recent first; a short list, looked up once a level load
    private readonly List<(int Level, Terrain Ground)> recent = new(Kept + 1);

    private readonly LevelTable table;

    public LevelWorlds(Terrain valley, LevelTable table)
    {
        Valley = valley;
        this.table = table;
    }

    /// <summary>The tutorial's and the arena's green valley.</summary>
    public Terrain Valley { get; }

    /// <summary>The levels whose grounds are held now, the most recently played first.</summary>
    public IReadOnlyList<int> Held
    {
        get
        {
            lock (recent)
                return recent.ConvertAll(r => r.Level);
        }
    }

    public Terrain For(LevelData level)
    {
        lock (recent)
        {
            int at = recent.FindIndex(r => r.Level == level.Index);
            Terrain ground;
            if (at >= 0)
            {
                ground = recent[at].Ground;
                recent.RemoveAt(at);
            }
            else
            {
                WorldTheme theme = WorldThemes.Get(level.World);
                ground = new Terrain(theme.Shape.Moved(Nth(level)), theme.Ground);
                if (recent.Count == Kept)
                    recent.RemoveAt(Kept - 1);
            }
            recent.Insert(0, (level.Index, ground));
            return ground;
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
