using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests;

/// <summary>The real gameplay scene in a headless session, driven through its buttons.</summary>
internal sealed class GameplayRun : LevelRun<GameManagerGP>
{
    private GameplayRun(GameSession session)
        : base(session)
    {
    }

    /// <summary>Level <paramref name="levelNumber"/> chosen as its level button would; the scene loaded, set up.
    /// </summary>
    public static GameplayRun Start(int levelNumber, Action<IProgressStore>? prepare = null,
                                    IProgressStore? store = null, GameOptions? options = null) =>
        Open(new GameSession(store ?? new MemoryProgressStore(), new MemoryLog(), analytics: new MemoryAnalytics(),
                random: new SeededRandom(3)),
            SceneNames.Gameplay, levelNumber - 1, prepare, session => new GameplayRun(session), options);

    /// <summary>A button on the card of <paramref name="panel"/>.</summary>
    public UiButton Button(SceneObject panel, string name) => ButtonAt(panel, "Card/" + name);

    public UiButton PauseButton => Scene.FindObject("PauseButton")!.GetComponent<UiButton>()!;

    /// <summary>From the briefing into play: the start button, then the tap to begin.</summary>
    public void Begin()
    {
        ClickStart();
        Host.Click(Manager.StartBtn.GetComponent<UiButton>()!);
    }

    public void Click(SceneObject panel, string button) => Host.Click(Button(panel, button));

    /// <summary>Ad log lines written since <paramref name="fromLine"/>, as operation names.</summary>
    public List<string> AdCallsSince(int fromLine) =>
        Log.Lines.Skip(fromLine).Where(l => l.StartsWith("AdsManager.", StringComparison.Ordinal))
            .Select(l => l["AdsManager.".Length..]).ToList();
}
