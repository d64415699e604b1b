using System.Globalization;
using Zembrak.Game.Services;

namespace Zembrak.Game.Level;

/// <summary>
/// The level controller of the gameplay scene, levels 2 to 20: the level begins on the briefing's button, ends in
/// success when the kill target is reached, and leaving for the menu shows a full-screen advertisement.
/// </summary>
public sealed class GameManagerGP : LevelController
{
    protected override bool Plays(int levelIndex) => IsLevelIndex(levelIndex);

    protected override int RestartLoadLevel => 2;

    protected override string CompletedEventName => CompletedEvent(LevelIndex + 1);

    protected override string FailedEventName => FailedEvent(LevelIndex + 1);

    protected override void BeginLevel()
    {
        int i = LevelIndex;
        if (!IsLevelIndex(i))
            return;
        // the clock starts again from the full time: the briefing does not eat into it
        MyTimer = levelTimes[i];
        Levels[i].SetActive(true);
        StartBtn.SetActive(true);
    }

    protected override void CheckCompletion()
    {
        if (Enemiescount >= Enemiestokillsimple)
            CompleteOnce();
    }

    protected override void AskAdsOnLeavingToMenu() => AdsManager.Serving(Session)?.OnShowInterstitialGP();

    protected override void BeginCompletion() => canvasbtns.SetActive(false);

    /// <summary>"E_00" + n + "_Level" + n + "Completed": level 12 is "E_0012_Level12Completed".</summary>
    public static string CompletedEvent(int levelNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"E_00{levelNumber}_Level{levelNumber}Completed");

    public static string FailedEvent(int levelNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"D_00{levelNumber}_Level{levelNumber}Failed");
}
