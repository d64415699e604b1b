using Zembrak.Desktop.Input;
using Zembrak.Game;
using Zembrak.Game.Data;
using Zembrak.Game.Services;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Hosting.Theatre;

/// <summary>
/// One replay played in a session of its own: the recorded progress values in memory (the player's progress is
/// never touched), the recorded seed, difficulty and ad layer, the run's start, and the recorded frames one at a
/// time. The theatre plays and re-plays (to seek) through it; so does the headless test of the theatre.
/// </summary>
internal sealed class TheatrePlayer : IDisposable
{
    private readonly ReplayPlayer driver;
    private readonly LocalAdNetwork? ads;
    private readonly FrameClock? adClock;
    private readonly bool skipAds;
    private readonly Action<float> beforeRun;

    private TheatrePlayer(ReplayFile file, GameSession session, LocalAdNetwork? ads, FrameClock? adClock)
    {
        File = file;
        Session = session;
        this.ads = ads;
        this.adClock = adClock;
        skipAds = file.Header.Ads == "skipped";
        beforeRun = BeforeRun;
        var device = (HeadlessDevice)session.Device;
        driver = new ReplayPlayer(file, (screen, tilt) =>
        {
            device.ScreenSize = screen;
            device.Acceleration = tilt;
        });
    }

    public ReplayFile File { get; }

    public GameSession Session { get; }

    /// <summary>Recorded frames played so far.</summary>
    public int Played => driver.FramesPlayed;

    public int Frames => File.Frames.Count;

    public bool Done => Played >= Frames;

    /// <summary>A fresh session at the replay's start. Throws <see cref="GameDataException"/> for broken shipped
    /// data and <see cref="ReplayException"/> for a file that starts in a scene the game lacks.</summary>
    /// <remarks><paramref name="processWide"/>: the session is the process's (its ad orchestrator and mouse lock
    /// are the ones the game's statics name), as the recorded one was; a test's session keeps copies of its own.
    /// </remarks>
    public static TheatrePlayer Start(ReplayFile file, string contentFolder, ZembrakSettings settings, ILog log,
                                      bool processWide = false)
    {
        ReplayHeader h = file.Header;
        var store = new MemoryProgressStore();
        foreach ((string key, int value) in h.Store)
            store.SetInt(key, value);
        var session = new GameSession(store, log, new HeadlessDevice(), new MemoryAnalytics(), new SeededRandom(h.Seed))
        {
            ContainHookFaults = true,
        };
        if (processWide)
            ProcessWide.Claim(session);
        PreferencesFile kept = PreferencesFile.InMemory();
        var preferences = new PreferenceStore(null, settings, log);
        session.Provide(preferences);
        FrameClock? clock = null;
        LocalAdNetwork? local = null;
        if (h.Ads is not null)
        {
            clock = new FrameClock();
            local = new LocalAdNetwork(session, new LocalAdOptions
            {
                LoadSeconds = settings.AdLayer.LoadSeconds,
                FailureRate = settings.AdLayer.FailureRate,
                VideoSeconds = settings.AdLayer.VideoSeconds,
                Seed = h.Seed,
            }, clock);
            session.Provide<IAdNetwork>(local);
            session.Provide<IVideoAdNetwork>(local);
            session.Provide(local.Screen);
            if (h.Start is RunStart begun)
                clock.Set(begun.AdClock);
        }
        else
        {
            var manual = new ManualAdNetwork { LoadAtOnce = true, WatchAtOnce = true };
            session.Provide<IAdNetwork>(manual);
            session.Provide<IVideoAdNetwork>(manual);
        }
        PhysicsSettings physics = session.Get<PhysicsSettings>() ?? new PhysicsSettings();
        physics.Deterministic = true;
        session.Provide(physics);

        var options = new GameOptions
        {
            Settings = settings,
            ContentFolder = contentFolder,
            Difficulty = Difficulties.Parse(h.Difficulty) ?? Difficulty.Classic,
            Preferences = kept,
        };
        var controls = new ControlsEditor(Bindings.PlayerOne(), preferences, log);
        session.Provide<IControlsEditor>(controls);
        session.Provide(new ControlsHelp(() => Bindings.CardRows(controls.Set), () => controls.PadConnected));
        ZembrakGame.Install(session, options);
        if (!session.Scenes.IsRegistered(h.FirstScene))
            throw new ReplayException($"the replay starts in the scene '{h.FirstScene}', which this game does not have");
        h.Start?.Begin(session, h.Seed);
        if (h.Start is { InFrame: true })
            session.Scenes.Load(h.FirstScene);
        else
            session.Scenes.LoadNow(h.FirstScene);
        return new TheatrePlayer(file, session, local, clock);
    }

    /// <summary>Plays the next recorded frame; false at the end, when nothing ran.</summary>
    public bool Step()
    {
        if (Done)
            return false;
        // as the hosts run a replayed frame: the input handed in, the ad clock, the ad screen's turn, the frame
        return DrivenFrame.Run(Session, driver, File.Frames[Played].FrameTime, out _, beforeRun);
    }

    private void BeforeRun(float dt)
    {
        adClock?.Advance(dt);
        if (Session.Get<AdScreen>() is AdScreen screen)
        {
            if (skipAds)
                screen.SkipAtOnce();
            else
                screen.TakeInput();
        }
    }

    /// <summary>Whether the session now stands where the recorded run ended (the file's end hash).</summary>
    public bool Matches => File.EndHash is ulong end && StateHash.Of(Session) == end;

    public void Dispose() => ads?.Dispose();
}
