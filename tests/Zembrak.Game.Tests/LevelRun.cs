using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests;

/// <summary>
/// A real level scene in a headless session, in frames of 1/60 s, driven through its buttons: what the gameplay and
/// the tutorial drivers share. <typeparamref name="TController"/> is the scene's level controller.
/// </summary>
internal abstract class LevelRun<TController> where TController : LevelController
{
    public static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    protected LevelRun(GameSession session)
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

    public TController Manager => Scene.FindWithTag(LevelController.Tag)!.GetComponent<TController>()!;

    public LevelTable Table => Session.Require<LevelTable>();

    public int LevelIndex => Store.GetInt(ProgressKeys.UnlockLevel);

    public TouchControls Input => Session.Input;

    /// <summary>The level index stored as its level button would, the game installed (with the shipped data unless
    /// <paramref name="options"/> say otherwise), <paramref name="sceneName"/> loaded and its first frame run.
    /// </summary>
    protected static TRun Open<TRun>(GameSession session, string sceneName, int levelIndex,
                                     Action<IProgressStore>? prepare, Func<GameSession, TRun> make,
                                     GameOptions? options = null)
        where TRun : LevelRun<TController>
    {
        session.Store.SetInt(ProgressKeys.UnlockLevel, levelIndex);
        prepare?.Invoke(session.Store);
        ZembrakGame.Install(session, options ?? new GameOptions { ContentFolder = DataFolder });
        session.Scenes.LoadNow(sceneName);
        TRun run = make(session);
        run.Host.Frame();
        return run;
    }

    /// <summary>The button at <paramref name="path"/> under <paramref name="under"/>.</summary>
    public UiButton ButtonAt(SceneObject under, string path) =>
        under.FindPath(path)?.GetComponent<UiButton>()
        ?? throw new InvalidOperationException($"no button {path} under {under.Name}");

    /// <summary>The briefing's start button, once the objective has been typed and the button shows.</summary>
    public void ClickStart()
    {
        UiButton start = ButtonAt(Manager.StartPanel, "Card/StartButton");
        if (!Host.RunUntil(() => start.Owner.ActiveInHierarchy, maxFrames: 60 * 30))
            throw new InvalidOperationException("the briefing never showed its start button");
        Host.Click(start);
    }

    public void Click(UiButton button) => Host.Click(button);

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void PressKey(GameKey key)
    {
        Input.SetKey(key, true);
        Host.Frame();
        Input.SetKey(key, false);
        Host.Frame();
    }
}
