using System.Diagnostics;
using Zembrak.Desktop.Device;
using Zembrak.Desktop.Hosting.Bench;
using Zembrak.Desktop.Hosting.Theatre;
using Zembrak.Desktop.Input;
using Zembrak.Game;
using Zembrak.Game.Autoplay;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Replays;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Hosting;

/// <summary>Start-up: the data folder, the log, the store and events, the session, the game, then a host loop.</summary>
internal static class GameLauncher
{
    public static int Run(HostOptions options)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.DataFolder;
        }
        // before anything is made or run: a mistyped output path must not replace progress, a log or a device
        if (OutputRefusal(options, dataFolder) is string refusal)
        {
            Console.Error.WriteLine(refusal);
            return ExitCodes.Failed;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            Console.Error.WriteLine("--screenshot needs a window; it cannot be used with --headless");
            return ExitCodes.Failed;
        }
        // opening a window without a display kills the process, so find out first
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        if (!options.Headless && WindowLibrary.Problem() is string missing)
        {
            Console.Error.WriteLine(missing);
            return ExitCodes.NoDisplay;
        }
        // sprites and font need no window: made on other cores, they overlap everything up to the first frame
        StartupWork? early = options.Headless ? null : StartupWork.Start(options.Font);

        try
        {
            dataFolder = DataFolder.Prepare(dataFolder);
            DataFolder.RefuseOddFiles(dataFolder);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.DataFolder;
        }

        // one copy per folder: two would each keep their own coins in memory and the last to write would win
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(dataFolder);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.DataFolderInUse;
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.DataFolder;
        }
        using (folderLock)
            return Run(options, dataFolder, early, folderLock);
    }

    private static int Run(HostOptions options, string dataFolder, StartupWork? early, DataFolderLock folderLock)
    {
        using var log = new FileLog(dataFolder, () => DateTimeOffset.UtcNow)
        {
            // developers can ask for the chatter that players are spared
            IncludeDebug = Environment.GetEnvironmentVariable("ZEMBRAK_DEBUG") == "1",
        };
        CrashLog.Current = log;
        // the header comes first, and a window's needs the window's renderer: the lines before it wait
        if (options.Headless)
            log.WriteHeader(SessionHeader.Line(null, null, null, dataFolder));
        else
            log.HoldForHeader();
        SqliteProgressStore store;
        try
        {
            store = SqliteProgressStore.Open(dataFolder, log, () => DateTimeOffset.UtcNow);
        }
        catch (ProgressStoreException e)
        {
            log.Error(e.Message);
            return ExitCodes.DataFolder;
        }
        using (store)
        using (var events = new EventFile(dataFolder, log, () => DateTimeOffset.UtcNow))
        using (var signals = new StopSignals(log))
        {
            try
            {
                return RunSession(options, log, store, events, dataFolder, early, signals,
                    new DataFolderKeeper(dataFolder, folderLock, store, log));
            }
            catch (Exception e)
            {
                CrashLog.Fatal(e);
                return ExitCodes.Failed;
            }
        }
    }

    private static int RunSession(HostOptions options, FileLog log, SqliteProgressStore store, EventFile events,
                                  string dataFolder, StartupWork? early, StopSignals signals,
                                  DataFolderKeeper keeper)
    {
        ZembrakSettings settings;
        try
        {
            settings = ReadSettings(options.Settings, dataFolder);
        }
        catch (SettingsException e)
        {
            log.Error(e.Message);
            return ExitCodes.Settings;
        }
        bool windowed = !options.Headless;
        // only a plain run reads or keeps the player's choices: a repeatable one plays as it is told
        PreferencesFile kept = Repeatable(options) ? PreferencesFile.InMemory()
            : PreferencesFile.Open(dataFolder, log, () => DateTimeOffset.UtcNow);
        var preferences = new PreferenceStore(kept.Path is null ? null : kept, settings, log);
        string contentFolder = Path.Combine(AppContext.BaseDirectory, "data");
        // the flight checks fly sessions of their own, with no window and none of the player's progress
        if (options.TestScene is string check && FlightChecks.Knows(check))
            return FlightChecks.Run(check, settings.Controls, contentFolder, log);
        ReplayFile? replay = null;
        if (options.Replay is string replayPath)
        {
            try
            {
                replay = ReplayFile.Load(replayPath, GameVersion.Stamp(contentFolder), options.ReplayAnyBuild,
                    SimulationVersion.Current);
            }
            catch (ReplayException e)
            {
                log.Error(e.Message);
                return ExitCodes.Failed;
            }
        }
        // a replay starts from the progress it was recorded with and leaves the player's own alone
        IProgressStore progress = store;
        if (replay is not null)
        {
            var recorded = new MemoryProgressStore();
            foreach ((string key, int value) in replay.Header.Store)
                recorded.SetInt(key, value);
            progress = recorded;
        }
        int seed = replay?.Header.Seed ?? options.Seed ?? Environment.TickCount;

        // a soak or a monkey run watches the log for errors and opens no browser or store
        bool touring = options.SoakMinutes is not null || options.MonkeyPresses is not null;
        var watched = touring ? new WatchedLog(log) : null;
        ILog sessionLog = watched ?? (ILog)log;
        var device = new DesktopDevice(log, touring ? _ => true : DesktopDevice.StartProcess,
            windowed ? WindowHost.SetClipboard : null);
        // a stop signal quits as the game's own quit button does
        signals.StopWith(device.Quit);
        var session = new GameSession(progress, sessionLog, device, new EventFileAnalytics(events), new SeededRandom(seed))
        {
            // the shipped game keeps going when one component fails; the fault is logged
            ContainHookFaults = true,
        };
        // the one run of this process: its ad orchestrator and mouse lock are the process-wide ones the window reads
        ProcessWide.Claim(session);
        session.Provide(preferences);
        // the window's ad layer runs on the frames' own clock, so its ads fall on the same frames in a replay; a
        // replay plays with the ad layer its run had
        bool localAds = replay is null ? windowed : replay.Header.Ads == "local";
        FrameClock? adClock = localAds ? new FrameClock() : null;
        using LocalAdNetwork? local = adClock is not null ? ProvideLocalAds(session, settings.AdLayer, seed, adClock) : null;
        if (replay?.Header.Start is RunStart begun)
            adClock?.Set(begun.AdClock);
        // the pilot and the tours have no hand to close a full-screen ad: it goes at once, and so in their replays
        bool driven = options.Autoplay || options.SoakMinutes is not null || options.MonkeyPresses is not null;
        bool adsSkipped = replay is null ? localAds && driven : replay.Header.Ads == "skipped";
        string? adsLine = !localAds ? null : adsSkipped ? "skipped" : "local";
        if (!localAds)
        {
            // without a window nobody watches, and a run must come out the same every time: ads load and play
            // through at once, in game frames rather than on the ad layer's real-time timers
            var manual = new ManualAdNetwork { LoadAtOnce = true, WatchAtOnce = true, KeepHistory = false };
            session.Provide<IAdNetwork>(manual);
            session.Provide<IVideoAdNetwork>(manual);
        }

        // every level and arena run is kept for its replay, unless this run is a replay, a benchmark or a developer's
        // (the benchmark measures the game with the keeper when ZEMBRAK_BENCH_KEEP_RUNS=1, for its cost)
        bool benchKeeps = options.Bench && Environment.GetEnvironmentVariable("ZEMBRAK_BENCH_KEEP_RUNS") == "1";
        RunKeeper? runs = replay is null && (!options.Bench || benchKeeps) && options.TestScene is null
            ? KeepRuns(session, dataFolder, contentFolder, seed, preferences, log, () => adClock?.Seconds ?? 0.0, adsLine) : null;

        FaultDrill.Install(session, Environment.GetEnvironmentVariable(FaultDrill.Variable));

        // a run that is to be repeated solves its contacts in a fixed order (the benchmark measures the usual one)
        if (replay is not null || options.Record is not null || options.Autoplay || touring || runs is not null
            || (options.Seed is not null && !options.Bench))
        {
            PhysicsSettings physics = session.Get<PhysicsSettings>() ?? new PhysicsSettings();
            physics.Deterministic = true;
            session.Provide(physics);
        }

        string firstScene;
        Autopilot? pilot = null;
        try
        {
            if (options.TestScene is string name)
            {
                firstScene = DeveloperScenes.Install(session, name);
            }
            else
            {
                // the arena has no level: its pilot flies the arena's own aircraft
                int? level = options.Autoplay && !options.Arena ? options.Level ?? CommandLine.FirstLevel : options.Level;
                // a replay plays at the difficulty it was recorded at; one from before difficulties, as Classic
                Difficulty? difficulty = replay is null ? options.Difficulty
                    : Difficulties.Parse(replay.Header.Difficulty) ?? Difficulty.Classic;
                firstScene = InstallGame(session, options with { Level = replay is null ? level : null, Difficulty = difficulty },
                    settings, contentFolder, kept);
                if (replay is not null)
                    firstScene = replay.Header.FirstScene;
                if (options.Autoplay && options.Arena)
                    pilot = Autopilot.ForArena(log);
                else if (options.Autoplay && level is int pilotLevel)
                    pilot = new Autopilot(pilotLevel, log);
            }
            // the recording's first scene comes from the file: one the game does not have is the file's fault
            if (replay is not null && !session.Scenes.IsRegistered(firstScene))
            {
                log.Error($"replay file '{options.Replay}' starts in the scene '{firstScene}', which this game does not have");
                return ExitCodes.Failed;
            }
            // a kept run began inside a session: this one starts where that one stood
            replay?.Header.Start?.Begin(session, seed);
        }
        catch (GameDataException e)
        {
            // one line per bad value, so every fault of the shipped data shows in one start
            foreach (string problem in e.Problems)
                log.Error(problem);
            return ExitCodes.GameData;
        }

        Tour? tour = null;
        if (watched is not null)
        {
            var checks = new RunChecks(watched);
            tour = options.MonkeyPresses is int presses
                ? Tour.Monkey(checks, presses, seed)
                : Tour.Soak(checks, options.SoakMinutes ?? 0);
        }
        // a monkey run always leaves the replay that reproduces it, in a folder of the game's own
        string? recordTo = options.Record ?? (options.MonkeyPresses is not null ? KeptReplay(dataFolder, seed) : null);
        ReplayWriter? recorder = null;
        if (recordTo is string recordPath)
        {
            try
            {
                Difficulty played = DifficultyChoice.Of(session);
                recorder = new ReplayWriter(recordPath, new ReplayHeader(GameVersion.Stamp(contentFolder), seed,
                    firstScene, ReplayHeader.Snapshot(session.Store, RunWatch.AlsoRead))
                {
                    Simulation = SimulationVersion.Current,
                    Ads = adsLine,
                    Mapping = InputMapper.Choices(preferences.Controls),
                    Difficulty = played == Difficulty.Classic ? null : played.Key(),
                });
                CrashLog.Recording = recorder;
            }
            catch (ReplayException e)
            {
                log.Error(e.Message);
                return ExitCodes.Failed;
            }
        }

        TraceFile? trace = null;
        if (options.Trace is string tracePath)
        {
            try
            {
                trace = new TraceFile(tracePath);
            }
            catch (TraceFileException e)
            {
                recorder?.Dispose();
                log.Error(e.Message);
                return ExitCodes.Failed;
            }
        }

        using var drivers = new RunDrivers(log)
        {
            Keeper = keeper,
            Input = replay is not null ? new ReplayPlayer(replay, (screen, tilt) =>
            {
                device.ScreenSize = screen;
                device.Acceleration = tilt;
            }) : tour ?? (IInputDriver?)pilot,
            FirstSceneInFrame = replay?.Header.Start?.InFrame == true,
            Recorder = recorder,
            Runs = runs,
            AdClock = adClock,
            SkipAds = adsSkipped,
            // a soak runs some hundred times faster than real time headless: this much is a stalled one
            WallLimit = options.SoakMinutes is double soak ? TimeSpan.FromMinutes(5.0 + soak / 4.0) : null,
            Replaying = replay,
            ReplayOtherBuild = replay is not null && ReplayFile.OtherSimulation(replay.Header.Simulation,
                replay.Header.Version, GameVersion.Stamp(contentFolder), SimulationVersion.Current) is not null,
            Trace = trace,
            Outcome = tour is not null ? () => TourOutcome(tour, recorder, log)
                : pilot is null ? null : () => pilot.Succeeded ? ExitCodes.Ok : ExitCodes.Failed,
        };
        // the theatre plays the replay in a session of its own, which it builds again to seek back
        Func<TheatrePlayer>? theatre = replay is not null && options.Theatre
            ? () => TheatrePlayer.Start(replay, contentFolder, settings, log, processWide: true) : null;
        if (windowed)
            return new WindowHost(session, device, WithDisplay(options, preferences), dataFolder, drivers)
            {
                Early = early,
                TheatreOf = theatre is null ? null : () => new TheatreView(replay!, theatre, log),
            }.Run(firstScene);
        if (theatre is not null)
            return TheatreView.MeasureSeek(replay!, theatre, log);
        return options.Bench
            ? HeadlessBench.Run(session, firstScene, options, drivers)
            : HeadlessRunner.Run(session, firstScene, options, drivers);
    }

    private static RunKeeper KeepRuns(GameSession session, string dataFolder, string contentFolder, int seed,
                                      PreferenceStore preferences, ILog log, Func<double> adClock, string? ads)
    {
        string version = GameVersion.Stamp(contentFolder);
        var shelf = new ReplayShelf(Path.Combine(dataFolder, "replays"), version, SimulationVersion.Current);
        session.Provide(shelf);
        var keeper = new RunKeeper(shelf, log, () =>
        {
            Difficulty played = DifficultyChoice.Of(session);
            return new ReplayHeader(version, seed, "", new Dictionary<string, int>())
            {
                Simulation = SimulationVersion.Current,
                Ads = ads,
                Mapping = InputMapper.Choices(preferences.Controls),
                Difficulty = played == Difficulty.Classic ? null : played.Key(),
            };
        }, adClock);
        // first of the scene-building hooks, so a run starts from the session as it stood before any of them
        keeper.Attach(session);
        CrashLog.Runs = keeper;
        return keeper;
    }

    /// <summary>Where the game keeps a replay it writes unasked: replays/ in the data folder, made 0700.</summary>
    internal static string KeptReplay(string dataFolder, int seed)
    {
        string folder = Path.Combine(dataFolder, "replays");
        try
        {
            DataFolder.MakePrivateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the replay's own open says why it cannot be written
        }
        return Path.Combine(folder, $"monkey-{seed.ToString(System.Globalization.CultureInfo.InvariantCulture)}.replay");
    }

    /// <summary>Why a file the command line asks the game to write cannot be written there; null when all can.</summary>
    internal static string? OutputRefusal(HostOptions options, string dataFolder)
    {
        if (options.Screenshot is string picture
            && OutputPath.Refusal("--screenshot", picture, dataFolder, PngStart, "a PNG picture") is string no)
            return no;
        if (options.Record is string replay
            && OutputPath.Refusal("--record", replay, dataFolder, ReplayWriter.FileStart, "a replay") is string not)
            return not;
        if (options.Trace is string trace
            && OutputPath.Refusal("--trace", trace, dataFolder, "frame="u8, "a trace") is string nor)
            return nor;
        return null;
    }

    /// <summary>How every PNG file begins.</summary>
    internal static ReadOnlySpan<byte> PngStart => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The display choices where the command line made none: zembrak.json's, else the settings panel's
    /// (the preferences).</summary>
    internal static HostOptions WithDisplay(HostOptions options, PreferenceStore preferences) => options with
    {
        Msaa = options.MsaaGiven ? options.Msaa : preferences.Multisampling switch
        {
            "on" => Multisampling.On,
            "off" => Multisampling.Off,
            _ => Multisampling.Auto,
        },
        FrameCap = options.FrameCap ?? preferences.FrameCap,
        FrameCapFixed = options.FrameCap is not null || preferences.SetByUserFile("display.frameCap"),
        VSyncWanted = preferences.Current.Display.VSync,
        Fullscreen = options.Fullscreen || preferences.Current.Display.Fullscreen,
        RenderScale = preferences.RenderScale,
    };

    /// <summary>A run something else drives (a replay, the pilot, a tour, the benchmark, a recording or a trace, a
    /// developer scene) keeps to the defaults and writes no preferences, so it comes out the same on every machine.
    /// </summary>
    internal static bool Repeatable(HostOptions options) =>
        options.Replay is not null || options.Record is not null || options.Trace is not null || options.Autoplay
        || options.Bench || options.SoakMinutes is not null || options.MonkeyPresses is not null
        || options.TestScene is not null;

    private static LocalAdNetwork ProvideLocalAds(GameSession session, AdLayerSettings layer, int? seed, TimeProvider clock)
    {
        var ads = new LocalAdNetwork(session, new LocalAdOptions
        {
            LoadSeconds = layer.LoadSeconds,
            FailureRate = layer.FailureRate,
            VideoSeconds = layer.VideoSeconds,
            Seed = seed ?? Environment.TickCount,
        }, clock);
        session.Provide<IAdNetwork>(ads);
        session.Provide<IVideoAdNetwork>(ads);
        session.Provide(ads.Screen);
        return ads;
    }

    /// <summary>The named file, else zembrak.json in the data folder if there is one, else the defaults.</summary>
    internal static ZembrakSettings ReadSettings(string? named, string dataFolder)
    {
        if (named is not null)
            return SettingsFile.Load(named);
        string path = Path.Combine(dataFolder, ZembrakSettings.FileName);
        return File.Exists(path) ? SettingsFile.Load(path) : ZembrakSettings.Defaults;
    }

    private static int TourOutcome(Tour tour, ReplayWriter? recorder, ILog log)
    {
        if (tour.Line is null)
        {
            log.Error("the run ended before the tour did (--frames, the wall-clock guard, or the game quit)");
            return ExitCodes.Failed;
        }
        if (tour.Passed)
            return ExitCodes.Ok;
        if (recorder is not null)
            log.Error($"{tour.Line}; replay it with --replay '{recorder.Path}'");
        return ExitCodes.Failed;
    }

    /// <summary>The rehearsal level and fight on a worker thread, so the hand-over to a level and the first kill in
    /// play do not compile what they run; the window and the first scene do not wait for it.</summary>
    private static void Rehearse(GameOptions options, EnemyTable kinds, ILog log) => Task.Run(() =>
    {
        long start = Stopwatch.GetTimestamp();
        if (ZembrakGame.RehearseLevel(options, log) && ZembrakGame.Rehearse(kinds, log))
            log.Debug($"rehearsal level and fight done in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms on a worker thread");
    });

    private static string InstallGame(GameSession session, HostOptions options, ZembrakSettings settings,
                                      string contentFolder, PreferencesFile preferences)
    {
        var gameOptions = new GameOptions
        {
            Settings = settings,
            ContentFolder = contentFolder,
            StartLevel = options.Level,
            StartArena = options.Arena,
            ArenaPlayers = options.Players,
            // a player in the window picks a device on the join screen; a pilot, a replay and a bench fly as they are
            ArenaJoin = !options.Headless && !Repeatable(options),
            ArenaMode = options.Versus ? ArenaMode.Versus : ArenaMode.Together,
            Difficulty = options.Difficulty,
            Preferences = preferences,
        };
        // one table feeds the mapper, the settings page, the pause panel's card (and README's table)
        var controls = new ControlsEditor(Bindings.PlayerOne(), session.Get<PreferenceStore>(), session.Log);
        session.Provide<IControlsEditor>(controls);
        session.Provide(new ControlsHelp(() => Bindings.CardRows(controls.Set), () => controls.PadConnected));
        ZembrakGame.Install(session, gameOptions);
        Rehearse(gameOptions, session.Require<EnemyTable>(), session.Log);
        string first = ZembrakGame.FirstScene(session, gameOptions);
        if (!session.Scenes.IsRegistered(first))
            throw new GameDataException($"the game names '{first}' as its first scene, but registers no scene of that name");
        return first;
    }
}
