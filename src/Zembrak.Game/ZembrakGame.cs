using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game;

/// <summary>What the host tells the game at start.</summary>
public sealed record GameOptions
{
    /// <summary>Folder holding the shipped data files (enemies.json, levels.json, tuning.json); the host passes its
    /// own base folder's data/.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Start straight in this level, 1 to 20, as if its level button had been pressed.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Start straight in the dogfight arena.</summary>
    public bool StartArena { get; init; }

    /// <summary>Players in the arena at start, 1 or 2 (the menu chooses again).</summary>
    public int ArenaPlayers { get; init; } = 1;

    public ArenaMode ArenaMode { get; init; } = ArenaMode.Together;

    /// <summary>Two players choose their devices on a join screen before they fly (the window's own runs).</summary>
    public bool ArenaJoin { get; init; }

    /// <summary>The models, wrecks and sounds enemies.json may name; null: the shipped ones
    /// (<see cref="EnemyForces.Parts"/>).</summary>
    public EnemyParts? EnemyParts { get; init; }

    /// <summary>The difficulty for this run (the command line's, a replay's); null: the one kept in
    /// <see cref="Preferences"/>, else Classic.</summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>Where the player's choices are kept; null keeps them for the run only.</summary>
    public PreferencesFile? Preferences { get; init; }

    /// <summary>The configuration values (zembrak.json, else the defaults).</summary>
    public ZembrakSettings Settings { get; init; } = ZembrakSettings.Defaults;
}

/// <summary>The game's entry point for a host: registers the scenes and services on a session.</summary>
public static class ZembrakGame
{
    public const string Title = "Zembrak";

    /// <summary>
    /// Loads and checks the shipped data and registers every scene. Throws <see cref="GameDataException"/> (one-line
    /// message naming the file and what is wrong) when the data is unusable; the game must not run on it.
    /// </summary>
    public static void Install(GameSession session, GameOptions options)
    {
        InstallSystems(session);
        session.Provide(options.Settings);
        session.Provide(new DifficultyChoice(
            options.Difficulty ?? DifficultyChoice.Stored(options.Preferences, session.Log) ?? Data.Difficulty.Classic,
            options.Preferences));
        session.Provide(new ArenaChoice(options.Preferences)
        {
            Players = options.ArenaPlayers, Mode = options.ArenaMode, Join = options.ArenaJoin,
        });
        EnemyTable kinds = EnemyTable.Load(Path.Combine(options.ContentFolder, EnemyTable.FileName),
            options.EnemyParts ?? EnemyForces.Parts);
        session.Provide(kinds);
        LevelTable levels = LevelTable.Load(Path.Combine(options.ContentFolder, LevelTable.FileName), kinds);
        session.Provide(levels);
        session.Provide(Tuning.Load(Path.Combine(options.ContentFolder, Tuning.FileName)));
        // one ground for every load of a level scene: its mesh is the biggest thing the game builds
        var terrain = new Terrain();
        session.Provide(terrain);
        var worlds = new LevelWorlds(terrain, levels);
        session.Provide(worlds);
        session.Scenes.Register(SceneNames.Gameplay, scene => GameplayScene.Build(scene, levels, worlds));
        session.Scenes.Register(SceneNames.Tutorial, scene => TutorialScene.Build(scene, levels, terrain));
        session.Scenes.Register(SceneNames.Arena, scene => ArenaScene.Build(scene, terrain, kinds));
        FrontEndScenes.Register(session);
    }

    /// <summary>
    /// The session's systems, made once here rather than on first use: the progress keys' rules the store reads by,
    /// the tweens the menu's panels run, the physics settings every scene's world takes (projectiles' collision
    /// layers), and the ad orchestrator each scene gets first in its build until one serves the session.
    /// </summary>
    public static void InstallSystems(GameSession session)
    {
        session.Store.Schema = ProgressKeys.Schema;
        TweenEngine.Install(session);
        Weapons.CollisionLayers.Install(session);
        AdsManager.Install(session);
    }

    /// <summary>Stages a short fight in a session of its own (<see cref="Rehearsal"/>), so the code of a first
    /// missile and a first kill is ready before play meets it; for a worker thread while the game starts.</summary>
    public static bool Rehearse(EnemyTable kinds, ILog log) => Rehearsal.Run(kinds, log);

    /// <summary>Loads a level in a session of its own (<see cref="Rehearsal.RunLevel"/>), so the hand-over from a
    /// loading screen to a level does not compile its builders; for a worker thread while the game starts.</summary>
    public static bool RehearseLevel(GameOptions options, ILog log) => Rehearsal.RunLevel(options, log);

    /// <summary>The scene to open first. A start level writes the keys its level button would and names its scene.</summary>
    public static string FirstScene(GameSession session, GameOptions options)
    {
        if (options.StartArena)
            return SceneNames.Arena;
        if (options.StartLevel is int level)
        {
            if (level < 1 || level > LevelTable.LevelCount)
                throw new ArgumentOutOfRangeException(nameof(options), level, "a start level is 1 to 20");
            session.Store.SetInt(ProgressKeys.UnlockLevel, level - 1);
            // level 1 is the tutorial, which has a scene of its own
            return level == 1 ? SceneNames.Tutorial : SceneNames.Gameplay;
        }
        // without a start level the game opens on its start-up screen, which leads to the menu
        return FrontEndScenes.Startup;
    }
}

/// <summary>
/// The shipped data cannot be used. Each problem is one line naming the file, the entry and the field; the message
/// holds them all on one line, and a host logs <see cref="Problems"/> one line each.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message)
        : this([message])
    {
    }

    public GameDataException(IReadOnlyList<string> problems)
        : base(string.Join("; ", problems))
    {
        Problems = problems.ToArray();
    }

    public IReadOnlyList<string> Problems { get; }
}
