using System.Globalization;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Replays;

/// <summary>
/// Watches one level or arena run for its kept replay: what it is (the level or the arena, the car), and after each
/// frame its kills, its score and, once it shows, how it ended. Reads the scene's own counters; changes nothing.
/// </summary>
public sealed class RunWatch
{
    private readonly Scene scene;
    private LevelController? level;
    private ArenaGame? arena;
    private bool looked;

    private RunWatch(Scene scene, string what, int car)
    {
        this.scene = scene;
        What = what;
        Car = car;
    }

    /// <summary>The scenes that are runs: the levels (the tutorial is level 1) and the arena.</summary>
    public static bool IsRun(string sceneName) =>
        sceneName is SceneNames.Gameplay or SceneNames.Tutorial or SceneNames.Arena;

    /// <summary>Keys a run reads besides the ones the store's schema keeps (the arena's best score); a replay
    /// starts from their values too.</summary>
    public static IReadOnlyList<string> AlsoRead { get; } = [ProgressKeys.ArenaBest, ProgressKeys.MissileViewTip];

    /// <summary>"level02", "arena": the run's word in file names and summaries.</summary>
    public string What { get; }

    /// <summary>The car flown, 0 to 4.</summary>
    public int Car { get; }

    public int Kills { get; private set; }

    public int Score { get; private set; }

    /// <summary>"completed", "failed", "over" (the arena's end) once the end shows; null while it goes on.</summary>
    public string? Outcome { get; private set; }

    /// <summary>A run beginning in <paramref name="scene"/> (being built), with the stored level and car it plays.
    /// </summary>
    public static RunWatch? Begin(Scene scene, IProgressStore store)
    {
        if (!IsRun(scene.Name))
            return null;
        string what = scene.Name == SceneNames.Arena ? "arena"
            : "level" + (Math.Clamp(store.GetInt(ProgressKeys.UnlockLevel, 0), 0, ProgressKeys.LastLevelIndex) + 1)
                .ToString("00", CultureInfo.InvariantCulture);
        return new RunWatch(scene, what, Math.Clamp(store.GetInt(ProgressKeys.Car, 0), 0, ProgressKeys.LastCar));
    }

    /// <summary>After a frame of the run's scene.</summary>
    public void AfterFrame()
    {
        if (!looked)
        {
            // once the scene is built: its controller does not move
            looked = true;
            level = scene.FindWithTag(LevelController.Tag)?.GetComponent<LevelController>();
            arena = level is null ? scene.FindComponent<ArenaGame>() : null;
        }
        if (level is not null)
        {
            Kills = (int)level.Enemiescount;
            Score = level.totalRewardCount;
            // a failure that began during the completion's delay is what happened first
            if (Outcome is null && level.GameFailPanel.ActiveInHierarchy)
                Outcome = "failed";
            else if (Outcome is null && level.GameCompletePanel.ActiveInHierarchy)
                Outcome = "completed";
        }
        else if (arena is not null)
        {
            Kills = arena.Score.Killed;
            Score = arena.Score.Score;
            if (Outcome is null && arena.IsOver)
                Outcome = "over";
        }
    }
}
