using Zembrak.Game.Content;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests;

/// <summary>The real gameplay scene in a headless session, driven through its buttons.</summary>
internal sealed class GameplayRun
{
    public static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    private GameplayRun(GameSession session)
    {
        Session = session;
        Host = new HeadlessHost(session);
    }

    public GameSession Session { get; }

    public HeadlessHost Host { get; }

    public MemoryProgressStore Store => (MemoryProgressStore)Session.Store;

    public MemoryLog Log => (MemoryLog)Session.Log;

    public MemoryAnalytics Events => (MemoryAnalytics)Session.Analytics;

    public Scene Scene => Session.Scenes.Current!;

    public GameManagerGP Manager => Scene.FindWithTag(GameManagerGP.Tag)!.GetComponent<GameManagerGP>()!;

    public LevelTable Table => Session.Require<LevelTable>();

    /// <summary>Level <paramref name="levelNumber"/> chosen as its level button would; the scene loaded, set up.
    /// </summary>
    public static GameplayRun Start(int levelNumber, Action<IProgressStore>? prepare = null)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), analytics: new MemoryAnalytics(),
            random: new SeededRandom(3));
        session.Store.SetInt(ProgressKeys.UnlockLevel, levelNumber - 1);
        prepare?.Invoke(session.Store);
        ZembrakGame.Install(session, new GameOptions { ContentFolder = DataFolder });
        session.Scenes.LoadNow(SceneNames.Gameplay);
        var run = new GameplayRun(session);
        run.Host.Frame();
        return run;
    }

    public UiButton Button(SceneObject panel, string name) =>
        panel.FindPath("Card/" + name)?.GetComponent<UiButton>()
        ?? throw new InvalidOperationException($"no button {name} on {panel.Name}");

    public UiButton PauseButton => Scene.FindObject("PauseButton")!.GetComponent<UiButton>()!;

    /// <summary>From the briefing into play: the start button, then the tap to begin.</summary>
    public void Begin()
    {
        ClickStart();
        Host.Click(Manager.StartBtn.GetComponent<UiButton>()!);
    }

    /// <summary>The briefing's start button, once the objective has been typed and the button shows.</summary>
    public void ClickStart()
    {
        UiButton start = Button(Manager.StartPanel, "StartButton");
        if (!Host.RunUntil(() => start.Owner.ActiveInHierarchy, maxFrames: 60 * 30))
            throw new InvalidOperationException("the briefing never showed its start button");
        Host.Click(start);
    }

    public void Click(SceneObject panel, string button) => Host.Click(Button(panel, button));

    public void PressKey(GameKey key)
    {
        Session.Input.SetKey(key, true);
        Host.Frame();
        Session.Input.SetKey(key, false);
        Host.Frame();
    }

    public int LevelIndex => Store.GetInt(ProgressKeys.UnlockLevel);

    /// <summary>Ad log lines written since <paramref name="fromLine"/>, as operation names.</summary>
    public List<string> AdCallsSince(int fromLine) =>
        Log.Lines.Skip(fromLine).Where(l => l.StartsWith("AdsManager.", StringComparison.Ordinal))
            .Select(l => l["AdsManager.".Length..]).ToList();
}
