using Zembrak.Game.Data;
using Zembrak.Game.Frontend;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tweens;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Frontend;

/// <summary>The front end's scenes in a headless session, with stand-in level scenes unless a test asks otherwise.</summary>
internal sealed class MenuRun
{
    public static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The panels of the menu, by the names the tests use.</summary>
    public static readonly string[] PanelNames =
        ["main", "garage", "levels", "settings", "quit", "privacy", "rateus", "more", "loading"];

    private MenuRun(GameSession session)
    {
        Session = session;
        Host = new HeadlessHost(session);
    }

    public GameSession Session { get; }

    public HeadlessHost Host { get; }

    public IProgressStore Store => Session.Store;

    public MemoryLog Log => (MemoryLog)Session.Log;

    public MemoryAnalytics Events => (MemoryAnalytics)Session.Analytics;

    public HeadlessDevice Device => (HeadlessDevice)Session.Device;

    public Scene Scene => Session.Scenes.Current!;

    public GameManagerMM Manager => Scene.FindComponent<GameManagerMM>()!;

    public GarageUpdation Garage => Manager.GaragePanel.GetComponent<GarageUpdation>()!;

    public LevelsUpdation Levels => Manager.LevelSelectionPanel.GetComponent<LevelsUpdation>()!;

    public LevelPanels Pages => Manager.LevelSelectionPanel.GetComponent<LevelPanels>()!;

    /// <summary>
    /// A session with the front end registered and "Demo" and "GP" standing in as empty scenes, the store prepared,
    /// and <paramref name="scene"/> loaded; its first frame runs unless <paramref name="firstFrame"/> is false.
    /// </summary>
    public static MenuRun Start(Action<IProgressStore>? prepare = null, string scene = FrontEndScenes.Menu,
                                bool firstFrame = true, Action<GameSession>? register = null,
                                IProgressStore? store = null)
    {
        var session = new GameSession(store ?? new MemoryProgressStore(), new MemoryLog(), new HeadlessDevice(),
            new MemoryAnalytics(), new SeededRandom(5));
        prepare?.Invoke(session.Store);
        if (register is null)
        {
            session.Scenes.Register("Demo", static _ => { });
            session.Scenes.Register("GP", static _ => { });
        }
        else
        {
            register(session);
        }
        // unless the registration installed the whole game, the menu still needs the session's systems
        if (session.Get<TweenEngine>() is null)
            ZembrakGame.InstallSystems(session);
        // the garage's cars and prices come with the shipped tuning
        if (session.Get<Tuning>() is null)
            session.Provide(Tuning.Load(Path.Combine(DataFolder, Tuning.FileName)));
        FrontEndScenes.Register(session);
        session.Scenes.LoadNow(scene);
        var run = new MenuRun(session);
        if (firstFrame)
            run.Host.Frame();
        return run;
    }

    public SceneObject Panel(string name)
    {
        GameManagerMM gm = Manager;
        return name switch
        {
            "main" => gm.MainMenuPanel,
            "garage" => gm.GaragePanel,
            "levels" => gm.LevelSelectionPanel,
            "settings" => gm.settingspanel,
            "quit" => gm.QuitPanel,
            "privacy" => gm.privacypolicypanel,
            "rateus" => gm.rateuspanelgo,
            "more" => gm.morepanelgo,
            "loading" => gm.loadingScreen,
            _ => throw new ArgumentException($"no panel '{name}'", nameof(name)),
        };
    }

    /// <summary>The names of the panels on screen, in <see cref="PanelNames"/> order.</summary>
    public string[] ActivePanels() => PanelNames.Where(p => Panel(p).ActiveSelf).ToArray();

    /// <summary>Shows exactly one of the main panels, as arriving there by the menu's buttons would.</summary>
    public void ShowOnly(string name)
    {
        foreach (string p in PanelNames)
            Panel(p).SetActive(false);
        Panel(name).SetActive(true);
    }

    /// <summary>A button anywhere under an active object, by its object's name.</summary>
    public UiButton Button(string name) =>
        Scene.FindObject(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {name}");

    /// <summary>Clicks a button where it is drawn, after the entrances on screen have settled.</summary>
    public void Click(string name)
    {
        Host.RunSeconds(3f);
        Host.Click(Button(name));
    }

    public void PressKey(GameKey key)
    {
        Session.Input.SetKey(key, true);
        Host.Frame();
        Session.Input.SetKey(key, false);
        Host.Frame();
    }

    /// <summary>Click sounds played so far by the menu's click source.</summary>
    public int Clicks => Manager.Asource.PendingCommands.Count(c => c.Kind == AudioCommandKind.OneShot);

    public int LogCount => Log.Lines.Count;

    /// <summary>Ad operations asked for since log line <paramref name="fromLine"/>.</summary>
    public List<string> AdCallsSince(int fromLine) =>
        Log.Lines.Skip(fromLine).Where(l => l.StartsWith("AdsManager.", StringComparison.Ordinal))
            .Select(l => l["AdsManager.".Length..]).ToList();

    /// <summary>Runs frames until the current scene is <paramref name="name"/>; false if it never came.</summary>
    public bool RunUntilScene(string name, float maxSeconds = 30f) =>
        Host.RunUntil(() => Session.Scenes.Current?.Name == name, (int)(maxSeconds * 60f));
}
