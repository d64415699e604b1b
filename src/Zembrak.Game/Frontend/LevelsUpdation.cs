using System.Globalization;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// Level selection: makes the buttons of the unlocked levels interactable each time the panel is shown, with the keys'
/// focus waiting on the next level to play, and keeps the coin counter.
/// </summary>
public sealed class LevelsUpdation : Component
{
    public const int LevelCount = GameCounts.Levels;

    // Scene data.
    public SceneObject[] levelButtons = null!;
    public UiText CoinText = null!;

    /// <summary>The arrow to the second page, and how many levels the first holds: the keys' focus waits on the
    /// arrow while the next level to play is over there (the panel always opens on the first page).</summary>
    public UiButton? nextPageArrow;
    public int firstPageLevels = int.MaxValue;

    private readonly LabelCache coinLabel = new();

    // Only ever unlocks: the scene sets the buttons up locked, and "unlock" never goes down.
    protected override void OnActivated()
    {
        int unlocked = Session.Store.GetInt(ProgressKeys.Unlock, 0);
        int last = Math.Min(Math.Min(unlocked, LevelCount - 1), levelButtons.Length - 1);
        for (int i = 0; i <= last; i++)
            levelButtons[i].GetComponent<UiButton>()!.Interactable = true;
        for (int i = 0; i < levelButtons.Length; i++)
            levelButtons[i].GetComponent<UiButton>()!.IsMain = i == last;
        nextPageArrow?.IsMain = last >= firstPageLevels;
    }

    protected override void OnFrame() =>
        coinLabel.Show(CoinText, Session.Store.GetInt(ProgressKeys.Coins, 0), 0,
            static (coins, _) => ((int)coins).ToString(CultureInfo.InvariantCulture));
}
