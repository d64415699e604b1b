/*
 * Runs one level of the gameplay scene as a set of rules checked every frame against shared public
 * state. Set-up reads the chosen level's index from the progress store and copies that level's
 * entries from the per-level tables into the current timer, health, ammo and kill target. Each
 * frame then updates labels, counts the timer down and tests for a crash, time running out and
 * enough kills; the first two start the failure sequence, the last the completion sequence. Other
 * components change the state from outside, as when a collision sets the health to zero. The
 * buttons start, pause and resume play by switching panels, sounds and the session clock, or leave
 * through the loading panel.
 */
using System.Globalization;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Device;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// The level controller of the gameplay scene: sets the chosen level up, runs its clock and labels, decides
/// completion and failure, and answers the play screen's buttons. It sits on the object tagged "Manager", where the
/// weapons and the enemies' death handling find it.
/// </summary>
public sealed class GameManagerGP : Component
{
    public const string Tag = "Manager";
    /// <summary>
    /// The bound that stored level indices are checked against. The array lengths are not checked,
    /// so each per-level table needs an entry for indices 0 to 19.
    /// </summary>
    public const int LevelCount = 20;
    public const int CarCount = 5;
    public const int PlaySoundCount = 5;
    public const string CrashedText = "Car Crashed!";
    public const string TimeUpText = "Time Up!";
    public const string SceneLoadedEvent = "E_021_GamePlaySceneloaded";
    public const float CompletionDelay = 1.5f;
    public const float FailureDelay = 0.5f;

    // Scene data and state, in the order the scene editor lists them.
    public SceneObject[] playerModels = null!;
    /// <summary>
    /// True while a failure may still start. The crash and time-up checks share it, and whichever
    /// fires first clears it, so at most one failure runs per set-up.
    /// </summary>
    public bool CheckToDisplayFailPanelOnce;
    public int totalRewardCount;
    public float[] levelHealth = null!;
    public SceneObject Player = null!;
    /// <summary>
    /// Seconds of game time left. It keeps falling below zero after time is up.
    /// </summary>
    public float MyTimer;
    public float[] levelTimes = null!;
    public SceneObject[] Levels = null!;
    public SceneObject[] StartingPositions = null!;
    public UiText TimerText = null!;
    public UiText TotalRewardOnComplete = null!;
    public UiSlider healthSlider = null!;
    public float healthvalue;
    public SceneObject GameCompletePanel = null!;
    public SceneObject GamePausedPanel = null!;
    public SceneObject GameFailPanel = null!;
    public SceneObject StartPanel = null!;
    public SceneObject LoadingPanel = null!;
    public UiText failText = null!;
    public float Enemiescount;
    public float[] Enemiestokillinlevels = null!;
    public float Enemiestokillsimple;
    public UiText Enemiestext = null!;
    public UiText sliderText = null!;
    public float storemaxhealth;
    /// <summary>
    /// True during the briefing, pause and end panels and on leaving; false once play starts or
    /// resumes.
    /// </summary>
    public bool guienable;
    public AudioSource[] all_audiosouces = null!;
    public int[] noOfMissiles = null!;
    public WeaponLauncher missilesassign = null!;
    public UiText missilesText = null!;
    public SceneObject StartBtn = null!;
    public SceneObject canvasbtns = null!;
    public AudioSource music = null!;
    /// <summary>
    /// Set once the completion sequence has started, because the kill condition stays true on later
    /// frames.
    /// </summary>
    public bool sequenceonce;

    /// <summary>
    /// Reused each frame instead of allocating a new list, and emptied after use so that it keeps
    /// no reference to sources between frames.
    /// </summary>
    private readonly List<AudioSource> sceneSources = new();
    private readonly LabelCache missilesLabel = new();
    private readonly LabelCache healthLabel = new();
    private readonly LabelCache killsLabel = new();
    private readonly LabelCache timerLabel = new();
    private readonly LabelCache rewardLabel = new();

    private IProgressStore Store => Session.Store;

    // ---- engine hooks --------------------------------------------------------------------------------------------

    protected override void OnActivated() => ActivateChosenCarModel();

    protected override void OnFirstFrame() => SetUpLevel();

    /// <summary>
    /// The order matters. Health is capped before it is shown, so the percentage and slider get the
    /// capped value, and the timer falls before it is tested. The crash check precedes the time-up
    /// check, so if both are due in one frame the player reads the crash text.
    /// </summary>
    protected override void OnFrame()
    {
        ApplySoundAndMusicSwitches();
        ShowMissiles();
        CapHealthAtFull();
        ShowHealthPercent();
        ShowKills();
        CountDown();
        ShowReward();
        healthSlider.Value = healthvalue;
        CheckCrash();
        CheckTimeUp();
        CheckCompletion();
    }

    // ---- set-up --------------------------------------------------------------------------------------------------

    private void ActivateChosenCarModel()
    {
        int level = Store.GetInt(ProgressKeys.UnlockLevel, 0);
        if (!IsLevelIndex(level))
            return;
        for (int car = 0; car < CarCount; car++)
        {
            // This only switches a model on: the others keep the state the scene gave them, and a
            // stored car outside 0 to 4 switches on none.
            if (Store.GetInt(ProgressKeys.Car, 0) == car)
                playerModels[car].SetActive(true);
        }
    }

    private void SetUpLevel()
    {
        Session.Device.SleepTimeout = IDevice.SleepNever;
        sequenceonce = false;
        Analytics.LogEvent(Session, SceneLoadedEvent);
        // The clock belongs to the session and pausing sets its scale to 0, so the level sets
        // normal speed itself.
        Session.Clock.TimeScale = 1f;
        SetPlaySoundsEnabled(true);
        Enemiescount = 0f;
        guienable = true;
        // Holds only until the level table is applied below. With an index out of range it stays,
        // so the time-up check does not fire at once.
        MyTimer = 10000f;
        CheckToDisplayFailPanelOnce = true;
        totalRewardCount = 0;
        StartPanel.SetActive(true);
        ApplyLevelTables();
    }

    private void ApplyLevelTables()
    {
        int i = Store.GetInt(ProgressKeys.UnlockLevel, 0);
        // An index out of range leaves ammo, health, kill target and the player's position as the
        // scene set them.
        if (!IsLevelIndex(i))
            return;
        missilesassign.Ammo = noOfMissiles[i];
        MyTimer = levelTimes[i];
        // Current health, full health and the slider's maximum come from the same entry, so the
        // level opens at 100 %.
        healthvalue = levelHealth[i];
        storemaxhealth = levelHealth[i];
        healthSlider.MaxValue = levelHealth[i];
        Enemiestokillsimple = Enemiestokillinlevels[i];
        ObjectFrame start = StartingPositions[i].Frame;
        Player.Frame.SetPose(start.Position, start.Rotation);
    }

    // ---- rules, every frame --------------------------------------------------------------------------------------

    /// <summary>
    /// The menu's switches, applied to every source of the scene (shots and explosions included). The music switch
    /// follows each treated source, so it overrides the sound switch for the music alone.
    /// </summary>
    private void ApplySoundAndMusicSwitches()
    {
        sceneSources.Clear();
        Scene.GetAudioSources(sceneSources);
        // 0, also the default for a missing key, means audible and 1 means muted. Any other value
        // leaves every source as it is, and the music switch is not applied either.
        if (Store.GetInt(ProgressKeys.Sound, 0) == 0)
        {
            for (int s = 0; s < sceneSources.Count; s++)
            {
                sceneSources[s].Mute = false;
                ApplyMusicSwitch();
            }
        }
        else if (Store.GetInt(ProgressKeys.Sound, 0) == 1)
        {
            for (int s = 0; s < sceneSources.Count; s++)
            {
                sceneSources[s].Mute = true;
                ApplyMusicSwitch();
            }
        }
        sceneSources.Clear();
    }

    /// <summary>
    /// Called after each source because the music may be among them: its own switch then has the
    /// last word. With Sound 1 and Music 0, the other sources are muted while the music plays.
    /// </summary>
    private void ApplyMusicSwitch()
    {
        if (Store.GetInt(ProgressKeys.Music, 0) == 0)
            music.Mute = false;
        else if (Store.GetInt(ProgressKeys.Music, 0) == 1)
            music.Mute = true;
    }

    private void ShowMissiles() =>
        missilesLabel.Show(missilesText, missilesassign.Ammo, 0, static (ammo, _) => IntLabel((int)ammo));

    private void CapHealthAtFull()
    {
        if (healthvalue >= storemaxhealth)
            healthvalue = storemaxhealth;
    }

    /// <summary>
    /// For example, 75 of 200 gives 37.5, shown as "37.5 % ".
    /// </summary>
    private void ShowHealthPercent() =>
        healthLabel.Show(sliderText, healthvalue / storemaxhealth * 100f, 0,
            static (percent, _) => HealthLabel((float)percent));

    private void ShowKills() =>
        killsLabel.Show(Enemiestext, Enemiescount, Enemiestokillsimple,
            static (kills, target) => KillsLabel((float)kills, (float)target));

    private void CountDown()
    {
        // Game time, so a pause stops the countdown. The cast below drops the fraction: 59.9 s
        // left reads "0:59", and the last second reads "0:00".
        MyTimer -= Session.Clock.DeltaTime;
        timerLabel.Show(TimerText, (int)MyTimer, 0, static (s, _) => ClockLabel((int)s));
    }

    private void ShowReward() =>
        rewardLabel.Show(TotalRewardOnComplete, totalRewardCount, 0, static (coins, _) => IntLabel((int)coins));

    private void CheckCrash()
    {
        // Written as "not above zero", so a NaN counts as a crash too. The text set here replaces
        // the one the collision wrote.
        if (!(healthvalue > 0f) && CheckToDisplayFailPanelOnce)
        {
            if (!GameCompletePanel.ActiveSelf)
            {
                failText.Text = CrashedText;
                StartSequence(FailRoutine());
            }
            // Cleared even when the completion panel is up and no failure starts, which rules out
            // a later failure as well.
            CheckToDisplayFailPanelOnce = false;
        }
    }

    private void CheckTimeUp()
    {
        if (!(MyTimer > 0f) && CheckToDisplayFailPanelOnce)
        {
            if (!GameCompletePanel.ActiveSelf)
            {
                failText.Text = TimeUpText;
                StartSequence(FailRoutine());
            }
            CheckToDisplayFailPanelOnce = false;
        }
    }

    private void CheckCompletion()
    {
        // Overshooting the target counts, and a target of 0 completes the level on the first
        // check.
        if (Enemiescount >= Enemiestokillsimple && !sequenceonce)
        {
            StartSequence(GameCompleteRoutine());
            sequenceonce = true;
        }
    }

    // ---- buttons -------------------------------------------------------------------------------------------------

    public void startButton()
    {
        StartPanel.SetActive(false);
        guienable = false;
        int i = Store.GetInt(ProgressKeys.UnlockLevel, 0);
        if (!IsLevelIndex(i))
            return;
        // the clock starts again from the full time: the briefing does not eat into it
        MyTimer = levelTimes[i];
        // The level's objects appear only now, after the briefing. The button shown next leads to
        // FirstStart, which brings up the play controls.
        Levels[i].SetActive(true);
        StartBtn.SetActive(true);
    }

    public void FirstStart()
    {
        Session.Clock.TimeScale = 1f;
        StartBtn.SetActive(false);
        canvasbtns.SetActive(true);
    }

    public void PauseGameButton()
    {
        GamePausedPanel.SetActive(true);
        SetPlaySoundsEnabled(false);
        guienable = true;
        Session.Clock.TimeScale = 0f;
    }

    public void ResumeButton()
    {
        Session.Clock.TimeScale = 1f;
        GamePausedPanel.SetActive(false);
        SetPlaySoundsEnabled(true);
        guienable = false;
    }

    /// <summary>
    /// The three leaving buttons differ in what they store: this one writes LoadLevel, NextButton
    /// writes Level, and MainmenuButton writes neither. The key is stored before the loading panel
    /// is activated, so it is in place when the panel comes up.
    /// </summary>
    public void RestartButton()
    {
        HideEndOfLevelBanners();
        PrepareToLeave();
        Store.SetInt(ProgressKeys.LoadLevel, 2);
        LoadingPanel.SetActive(true);
    }

    public void NextButton()
    {
        HideEndOfLevelBanners();
        PrepareToLeave();
        Store.SetInt(ProgressKeys.Level, 1);
        LoadingPanel.SetActive(true);
    }

    public void MainmenuButton()
    {
        HideEndOfLevelBanners();
        AdsManager.instance?.OnShowInterstitialGP();
        PrepareToLeave();
        LoadingPanel.SetActive(true);
    }

    /// <summary>
    /// Without an advertising orchestrator the calls are skipped and leaving still works.
    /// </summary>
    private static void HideEndOfLevelBanners()
    {
        AdsManager.instance?.Onbannerhidetopright();
        AdsManager.instance?.Onbannerrectanglehideleftright();
    }

    private void PrepareToLeave()
    {
        Session.Clock.TimeScale = 1f;
        guienable = true;
    }

    // ---- end sequences -------------------------------------------------------------------------------------------

    public IEnumerator<Wait> GameCompleteRoutine()
    {
        canvasbtns.SetActive(false);
        yield return Wait.Seconds(CompletionDelay);
        guienable = true;
        SetPlaySoundsEnabled(false);
        GameCompletePanel.SetActive(true);
        Analytics.LogEvent(Session, CompletedEvent(CurrentLevelNumber()));
    }

    public IEnumerator<Wait> FailRoutine()
    {
        // Hides every level, not just the chosen one, so no index check is needed.
        for (int i = 0; i < Levels.Length; i++)
            Levels[i].SetActive(false);
        yield return Wait.Seconds(FailureDelay);
        guienable = true;
        SetPlaySoundsEnabled(false);
        GameFailPanel.SetActive(true);
        Analytics.LogEvent(Session, FailedEvent(CurrentLevelNumber()));
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private void SetPlaySoundsEnabled(bool enabled)
    {
        // Touches only the first five entries, and the array must hold at least that many.
        for (int i = 0; i < PlaySoundCount; i++)
            all_audiosouces[i].Enabled = enabled;
    }

    /// <summary>
    /// The stored index counts from 0 and event names from 1: index 0 is level 1.
    /// </summary>
    private int CurrentLevelNumber() => Store.GetInt(ProgressKeys.UnlockLevel, 0) + 1;

    private static bool IsLevelIndex(int index) => index >= 0 && index < LevelCount;

    /// <summary>"E_00" + n + "_Level" + n + "Completed": level 12 is "E_0012_Level12Completed".</summary>
    public static string CompletedEvent(int levelNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"E_00{levelNumber}_Level{levelNumber}Completed");

    /// <summary>
    /// The zeros are literal text, not padding: level 3 gives "D_003_Level3Failed" and level 12
    /// "D_0012_Level12Failed".
    /// </summary>
    public static string FailedEvent(int levelNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"D_00{levelNumber}_Level{levelNumber}Failed");

    /// <summary>Minutes and seconds of the whole seconds left, both by truncating division: -1 s is "0:-01".</summary>
    public static string ClockLabel(int wholeSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", wholeSeconds / 60, wholeSeconds % 60);

    public static string HealthLabel(float percent) => percent.ToString("f1", CultureInfo.InvariantCulture) + " % ";

    /// <summary>
    /// Whole floats print without decimals, so 3 and 10 give "3 / 10".
    /// </summary>
    public static string KillsLabel(float kills, float target) =>
        kills.ToString(CultureInfo.InvariantCulture) + " / " + target.ToString(CultureInfo.InvariantCulture);

    private static string IntLabel(int value) => value.ToString(CultureInfo.InvariantCulture);
}
