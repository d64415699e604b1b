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
/// What both level controllers are: the level's set-up from the stored level and car, its clock and labels, the
/// shared failure checks, the sound switches, the play screen's buttons and the two end sequences. The gameplay and
/// the tutorial controller fill in where they differ (which level they play, how a level begins and ends); the scene
/// builders fill the fields below on whichever of the two the scene has. It sits on the object tagged "Manager",
/// where the weapons and the enemies' death handling find it.
/// </summary>
public abstract class LevelController : Component
{
    public const string Tag = "Manager";
    public const int LevelCount = GameCounts.Levels;
    public const int CarCount = GameCounts.Cars;
    public const int PlaySoundCount = 5;
    public const string CrashedText = "Car Crashed!";
    public const string TimeUpText = "Time Up!";

    /// <summary>The failure when enemy fire takes the last of the car's health (Veteran and Ace only).</summary>
    public const string ShotDownText = "Shot Down!";
    public const string SceneLoadedEvent = "E_021_GamePlaySceneloaded";
    public const float CompletionDelay = 1.5f;
    public const float FailureDelay = 0.5f;

    /// <summary>The clock's value until the level's own time limit is taken.</summary>
    private const float unset_time = 10000f;

    // Scene data and state, in the order the scene editor lists them.
    public SceneObject[] playerModels = null!;
    public bool CheckToDisplayFailPanelOnce;
    public int totalRewardCount;
    public float[] levelHealth = null!;
    public SceneObject Player = null!;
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
    public bool guienable;
    public AudioSource[] all_audiosouces = null!;
    public int[] noOfMissiles = null!;
    public WeaponLauncher missilesassign = null!;
    public UiText missilesText = null!;
    public SceneObject StartBtn = null!;
    public SceneObject canvasbtns = null!;
    public AudioSource music = null!;
    public bool sequenceonce;

    /// <summary>Enemy fire took the last of the health (never at Classic); a crash in the same frame still wins.
    /// </summary>
    public bool ShotDown;

    private readonly LabelCache missilesLabel = new();
    private readonly LabelCache healthLabel = new();
    private readonly LabelCache killsLabel = new();
    // the count-down's texts, made when the level is set up: one a second in play was garbage
    private string[] clockTexts = [];
    private readonly LabelCache rewardLabel = new();

    protected IProgressStore Store => Session.Store;

    /// <summary>The stored level index, "unlocklevel".</summary>
    protected int LevelIndex => Store.GetInt(ProgressKeys.UnlockLevel, 0);

    // ---- what the two controllers say differently ----------------------------------------------------------------

    /// <summary>Whether this controller sets up the level with this index (the car model, the per-level tables).
    /// </summary>
    protected abstract bool Plays(int levelIndex);

    /// <summary>The rest of <see cref="startButton"/>, after the briefing is gone and the marks are back.</summary>
    protected abstract void BeginLevel();

    /// <summary>The value "loadlevel" takes on restart, which tells the loading screen the scene to reload.</summary>
    protected abstract int RestartLoadLevel { get; }

    protected abstract string CompletedEventName { get; }

    protected abstract string FailedEventName { get; }

    /// <summary>Runs each frame right after the sound switches, before the labels.</summary>
    protected virtual void Guide() { }

    /// <summary>Runs each frame after the failure checks.</summary>
    protected virtual void CheckCompletion() { }

    /// <summary>How the game stops behind the pause panel: at once, unless a controller says otherwise.</summary>
    protected virtual void FreezeForPause() => Session.Clock.TimeScale = 0f;

    /// <summary>Resuming: a freeze that the pause still has pending must not follow.</summary>
    protected virtual void CancelPendingFreeze() { }

    /// <summary>What the main-menu button asks of the ads before it leaves.</summary>
    protected virtual void AskAdsOnLeavingToMenu() { }

    /// <summary>The first step of the completion sequence, before its wait.</summary>
    protected virtual void BeginCompletion() { }

    /// <summary>The first step of the failure sequence: the level's content disappears.</summary>
    protected virtual void HideLevelContent()
    {
        for (int i = 0; i < Levels.Length; i++)
            Levels[i].SetActive(false);
    }

    // ---- engine hooks --------------------------------------------------------------------------------------------

    protected sealed override void OnActivated() => ActivateChosenCarModel();

    protected sealed override void OnFirstFrame() => SetUpLevel();

    protected sealed override void OnFrame()
    {
        ApplySoundAndMusicSwitches();
        Guide();
        missilesLabel.Show(missilesText, missilesassign.Ammo, 0, static (ammo, _) => IntLabel((int)ammo));
        // health never shows above full
        if (healthvalue >= storemaxhealth)
            healthvalue = storemaxhealth;
        healthLabel.Show(sliderText, healthvalue / storemaxhealth * 100f, 0,
            static (percent, _) => HealthLabel((float)percent));
        killsLabel.Show(Enemiestext, Enemiescount, Enemiestokillsimple,
            static (kills, target) => KillsLabel((float)kills, (float)target));
        MyTimer -= Session.Clock.DeltaTime;
        // the count-down runs on below zero; the label stops at 0:00 rather than show "0:-13"
        int secondsShown = Math.Max((int)MyTimer, 0);
        string clock = secondsShown < clockTexts.Length ? clockTexts[secondsShown] : ClockLabel(secondsShown);
        if (!ReferenceEquals(TimerText.Text, clock))
            TimerText.Text = clock;
        rewardLabel.Show(TotalRewardOnComplete, totalRewardCount, 0, static (coins, _) => IntLabel((int)coins));
        healthSlider.Value = healthvalue;
        CheckFailure(!(healthvalue > 0f), ShotDown && failText.Text != CarCrash.CrashingText ? ShotDownText : CrashedText);
        CheckFailure(!(MyTimer > 0f), TimeUpText);
        CheckCompletion();
    }

    // ---- set-up --------------------------------------------------------------------------------------------------

    private void ActivateChosenCarModel()
    {
        if (!Plays(LevelIndex))
            return;
        for (int car = 0; car < CarCount; car++)
        {
            if (Store.GetInt(ProgressKeys.Car, 0) == car)
                playerModels[car].SetActive(true);
        }
    }

    private void MakeClockTexts(int seconds)
    {
        if (clockTexts.Length > seconds)
            return;
        clockTexts = new string[Math.Clamp(seconds + 1, 1, 3600)];
        for (int s = 0; s < clockTexts.Length; s++)
            clockTexts[s] = ClockLabel(s);
    }

    private void SetUpLevel()
    {
        Session.Device.SleepTimeout = IDevice.SleepNever;
        sequenceonce = false;
        Analytics.LogEvent(Session, SceneLoadedEvent);
        Session.Clock.TimeScale = 1f;
        SetPlaySoundsEnabled(true);
        Enemiescount = 0f;
        guienable = true;
        MyTimer = unset_time;
        CheckToDisplayFailPanelOnce = true;
        totalRewardCount = 0;
        StartPanel.SetActive(true);
        int i = LevelIndex;
        if (!Plays(i))
            return;
        missilesassign.Ammo = noOfMissiles[i];
        MyTimer = levelTimes[i];
        MakeClockTexts((int)MyTimer);
        healthvalue = levelHealth[i];
        storemaxhealth = levelHealth[i];
        healthSlider.MaxValue = levelHealth[i];
        Enemiestokillsimple = Enemiestokillinlevels[i];
        ObjectFrame start = StartingPositions[i].Frame;
        Player.Frame.SetPose(start.Position, start.Rotation);
    }

    // ---- rules, every frame --------------------------------------------------------------------------------------

    /// <summary>
    /// The menu's switches, applied to every source of the scene (shots and explosions included), on objects switched
    /// off as well: a level's enemies wake with its content after this pass, and must not sound for a frame against
    /// the switch. The music switch follows each treated source, so it overrides the sound switch for the music alone.
    /// </summary>
    private void ApplySoundAndMusicSwitches()
    {
        IReadOnlyList<AudioSource> sources = Scene.AllAudioSources;
        if (Store.GetInt(ProgressKeys.Sound, 0) == 0)
        {
            Scene.NewSourcesMuted = false;
            for (int s = 0; s < sources.Count; s++)
            {
                sources[s].Mute = false;
                ApplyMusicSwitch();
            }
        }
        else if (Store.GetInt(ProgressKeys.Sound, 0) == 1)
        {
            Scene.NewSourcesMuted = true;
            for (int s = 0; s < sources.Count; s++)
            {
                sources[s].Mute = true;
                ApplyMusicSwitch();
            }
        }
    }

    private void ApplyMusicSwitch()
    {
        if (Store.GetInt(ProgressKeys.Music, 0) == 0)
            music.Mute = false;
        else if (Store.GetInt(ProgressKeys.Music, 0) == 1)
            music.Mute = true;
    }

    /// <summary>Both failures share one arming flag, so the first to fire is the only one shown; a completion panel
    /// already up disarms them without a failure.</summary>
    private void CheckFailure(bool failed, string reason)
    {
        if (!failed || !CheckToDisplayFailPanelOnce)
            return;
        if (!GameCompletePanel.ActiveSelf)
        {
            failText.Text = reason;
            StartSequence(FailRoutine());
        }
        CheckToDisplayFailPanelOnce = false;
    }

    /// <summary>Starts the completion sequence, once per level.</summary>
    protected void CompleteOnce()
    {
        if (sequenceonce)
            return;
        StartSequence(GameCompleteRoutine());
        sequenceonce = true;
    }

    // ---- buttons -------------------------------------------------------------------------------------------------

    public void startButton()
    {
        StartPanel.SetActive(false);
        guienable = false;
        BeginLevel();
    }

    public virtual void FirstStart()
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
        FreezeForPause();
    }

    public void ResumeButton()
    {
        CancelPendingFreeze();
        Session.Clock.TimeScale = 1f;
        GamePausedPanel.SetActive(false);
        SetPlaySoundsEnabled(true);
        guienable = false;
    }

    public void RestartButton()
    {
        HideEndOfLevelBanners();
        PrepareToLeave();
        Store.SetInt(ProgressKeys.LoadLevel, RestartLoadLevel);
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
        AskAdsOnLeavingToMenu();
        PrepareToLeave();
        LoadingPanel.SetActive(true);
    }

    private void HideEndOfLevelBanners()
    {
        AdsManager.Serving(Session)?.Onbannerhidetopright();
        AdsManager.Serving(Session)?.Onbannerrectanglehideleftright();
    }

    private void PrepareToLeave()
    {
        Session.Clock.TimeScale = 1f;
        guienable = true;
    }

    // ---- end sequences -------------------------------------------------------------------------------------------

    public IEnumerator<Wait> GameCompleteRoutine()
    {
        BeginCompletion();
        yield return Wait.Seconds(CompletionDelay);
        guienable = true;
        SetPlaySoundsEnabled(false);
        GameCompletePanel.SetActive(true);
        Analytics.LogEvent(Session, CompletedEventName);
    }

    public IEnumerator<Wait> FailRoutine()
    {
        HideLevelContent();
        yield return Wait.Seconds(FailureDelay);
        guienable = true;
        SetPlaySoundsEnabled(false);
        GameFailPanel.SetActive(true);
        Analytics.LogEvent(Session, FailedEventName);
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    protected void SetPlaySoundsEnabled(bool enabled)
    {
        for (int i = 0; i < PlaySoundCount; i++)
            all_audiosouces[i].Enabled = enabled;
    }

    protected static bool IsLevelIndex(int index) => index >= 0 && index < LevelCount;

    /// <summary>Minutes and seconds of the whole seconds left, both by truncating division: -1 s is "0:-01".</summary>
    public static string ClockLabel(int wholeSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", wholeSeconds / 60, wholeSeconds % 60);

    public static string HealthLabel(float percent) => percent.ToString("f1", CultureInfo.InvariantCulture) + " % ";

    public static string KillsLabel(float kills, float target) =>
        kills.ToString(CultureInfo.InvariantCulture) + " / " + target.ToString(CultureInfo.InvariantCulture);

    private static string IntLabel(int value) => value.ToString(CultureInfo.InvariantCulture);
}
