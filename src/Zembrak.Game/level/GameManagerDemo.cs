using System.Globalization;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Device;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// The level controller of the tutorial scene, level 1. It keeps the clock, the labels and the failure checks of the
/// gameplay controller, and instead of a kill target it leads the player through steering, climbing, the map and
/// firing, revealing the controls one at a time; the closing confirmation completes the level. It sits on the object
/// tagged "Manager", where the weapons and the enemies' death handling find it.
/// </summary>
public sealed class GameManagerDemo : Component, ILevelRules
{
    public const string Tag = GameManagerGP.Tag;
    public const int TutorialLevel = 0;
    public const string CompletedEvent = "E_001_Level1Completed";
    public const string FailedEvent = "D_001_Level1Failed";

    /// <summary>The steering step ends once the car runs this fast along its nose.</summary>
    public const float SteeringSpeed = 50f;

    /// <summary>The climbing step ends once the car is higher than this.</summary>
    public const float ClimbingHeight = 50f;

    /// <summary>How long the firing step lingers after the first kill before the closing message.</summary>
    public const float ClosingDelay = 3f;

    /// <summary>How long the game keeps moving behind the pause panel before it freezes.</summary>
    public const float PauseFreezeDelay = 2f;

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
    public SceneObject mstart = null!;
    public SceneObject yolkk = null!;
    public SceneObject Joystickk = null!;
    public SceneObject Fires = null!;
    public SceneObject noenememieskill = null!;
    public SceneObject mapshow = null!;
    public bool guienable;
    public AudioSource[] all_audiosouces = null!;
    public int[] noOfMissiles = null!;
    public WeaponLauncher missilesassign = null!;
    public UiText missilesText = null!;
    public SceneObject StartBtn = null!;
    public SceneObject canvasbtns = null!;
    public AeroplaneController planecontrolscript = null!;
    public SceneObject Tutorialcar1 = null!;
    public SceneObject Tutorialcar2 = null!;
    public SceneObject Tutorialcar3 = null!;
    public SceneObject Tutorialcar4 = null!;
    public SceneObject Tutorialcar5 = null!;
    public SceneObject yolkbutton = null!;
    public SceneObject joystickbutton = null!;
    public SceneObject fire1button = null!;
    public SceneObject fire2button = null!;
    public SceneObject fire3button = null!;
    public AnimationController yolk_animator = null!;
    public SceneObject yolkbackbtn = null!;
    public AnimationController js_animator = null!;
    public SceneObject jsbackbtn = null!;
    public SceneObject mapbutton = null!;
    public AudioSource music = null!;
    public bool sequenceonce;

    private readonly List<AudioSource> sceneSources = new();
    private readonly LabelCache missilesLabel = new();
    private readonly LabelCache healthLabel = new();
    private readonly LabelCache killsLabel = new();
    private readonly LabelCache timerLabel = new();
    private readonly LabelCache rewardLabel = new();

    private IProgressStore Store => Session.Store;

    // the weapons and the health components see the controller through these
    bool ILevelRules.guienable => guienable;

    float ILevelRules.Enemiescount
    {
        get => Enemiescount;
        set => Enemiescount = value;
    }

    int ILevelRules.totalRewardCount
    {
        get => totalRewardCount;
        set => totalRewardCount = value;
    }

    // ---- engine hooks --------------------------------------------------------------------------------------------

    protected override void OnActivated()
    {
        if (!IsTutorialLevel())
            return;
        for (int car = 0; car < GameManagerGP.CarCount; car++)
        {
            if (Store.GetInt(ProgressKeys.Car, 0) == car)
                playerModels[car].SetActive(true);
        }
    }

    protected override void OnFirstFrame() => SetUpLevel();

    protected override void OnFrame()
    {
        ApplySoundAndMusicSwitches();
        if (IsTutorialLevel() && GuidanceRuns())
            CheckStep();
        missilesLabel.Show(missilesText, missilesassign.Ammo, 0, static (ammo, _) => IntLabel((int)ammo));
        if (healthvalue >= storemaxhealth)
            healthvalue = storemaxhealth;
        healthLabel.Show(sliderText, healthvalue / storemaxhealth * 100f, 0,
            static (percent, _) => GameManagerGP.HealthLabel((float)percent));
        killsLabel.Show(Enemiestext, Enemiescount, Enemiestokillsimple,
            static (kills, target) => GameManagerGP.KillsLabel((float)kills, (float)target));
        MyTimer -= Session.Clock.DeltaTime;
        timerLabel.Show(TimerText, (int)MyTimer, 0, static (s, _) => GameManagerGP.ClockLabel((int)s));
        rewardLabel.Show(TotalRewardOnComplete, totalRewardCount, 0, static (coins, _) => IntLabel((int)coins));
        healthSlider.Value = healthvalue;
        CheckFailure(!(healthvalue > 0f), GameManagerGP.CrashedText);
        CheckFailure(!(MyTimer > 0f), GameManagerGP.TimeUpText);
    }

    // ---- set-up --------------------------------------------------------------------------------------------------

    private void SetUpLevel()
    {
        Session.Device.SleepTimeout = IDevice.SleepNever;
        sequenceonce = false;
        Analytics.LogEvent(Session, GameManagerGP.SceneLoadedEvent);
        SetPlaySoundsEnabled(true);
        guienable = true;
        Session.Clock.TimeScale = 1f;
        Enemiescount = 0f;
        MyTimer = 10000f;
        CheckToDisplayFailPanelOnce = true;
        totalRewardCount = 0;
        StartPanel.SetActive(true);
        if (!IsTutorialLevel())
            return;
        const int i = TutorialLevel;
        missilesassign.Ammo = noOfMissiles[i];
        MyTimer = levelTimes[i];
        healthvalue = levelHealth[i];
        storemaxhealth = levelHealth[i];
        healthSlider.MaxValue = levelHealth[i];
        Enemiestokillsimple = Enemiestokillinlevels[i];
        ObjectFrame start = StartingPositions[i].Frame;
        Player.Frame.SetPose(start.Position, start.Rotation);
    }

    // ---- rules, every frame --------------------------------------------------------------------------------------

    /// <summary>The menu's switches on every source of the scene; the music switch follows each, so it wins.</summary>
    private void ApplySoundAndMusicSwitches()
    {
        int sound = Store.GetInt(ProgressKeys.Sound, 0);
        if (sound is not (0 or 1))
            return;
        sceneSources.Clear();
        Scene.GetAudioSources(sceneSources);
        for (int s = 0; s < sceneSources.Count; s++)
        {
            sceneSources[s].Mute = sound == 1;
            int musicSwitch = Store.GetInt(ProgressKeys.Music, 0);
            if (musicSwitch is 0 or 1)
                music.Mute = musicSwitch == 1;
        }
        sceneSources.Clear();
    }

    /// <summary>Only the first shown instruction is looked at; the map step waits for its button.</summary>
    private void CheckStep()
    {
        if (yolkk.ActiveSelf)
        {
            if (planecontrolscript.ForwardSpeed >= SteeringSpeed)
                OpenClimbingStep();
        }
        else if (Joystickk.ActiveSelf)
        {
            if (Player.Frame.Position.Y > ClimbingHeight)
                OpenMapStep();
        }
        else if (Fires.ActiveSelf)
        {
            if (Enemiescount >= 1f)
            {
                Fires.SetActive(false);
                StartSequence(LastTutorialwait());
            }
        }
    }

    private void OpenClimbingStep()
    {
        yolkk.SetActive(false);
        Joystickk.SetActive(true);
        yolkbutton.SetActive(false);
        joystickbutton.SetActive(true);
        SetFireButtonsShown(false);
        mapbutton.SetActive(false);
        guienable = true;
    }

    private void OpenMapStep()
    {
        Joystickk.SetActive(false);
        mapshow.SetActive(true);
        Tutorialcar1.SetActive(true);
        Tutorialcar2.SetActive(true);
        Tutorialcar3.SetActive(true);
        Tutorialcar4.SetActive(true);
        Tutorialcar5.SetActive(true);
        yolkbutton.SetActive(false);
        joystickbutton.SetActive(false);
        SetFireButtonsShown(false);
        mapbutton.SetActive(true);
        guienable = true;
    }

    /// <summary>Both failures share one arming flag, so the first to fire is the only one shown.</summary>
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

    // ---- buttons -------------------------------------------------------------------------------------------------

    public void startButton()
    {
        StartPanel.SetActive(false);
        guienable = false;
        if (!IsTutorialLevel())
        {
            StartBtn.SetActive(true);
            return;
        }
        MyTimer = levelTimes[TutorialLevel];
        Levels[TutorialLevel].SetActive(true);
        if (GuidanceRuns())
        {
            // the introduction waits, frozen, for the player to read it
            Session.Clock.TimeScale = 0f;
            mstart.SetActive(true);
            Store.SetInt(ProgressKeys.Tutorial, 1);
        }
        else
        {
            StartBtn.SetActive(true);
        }
    }

    public void FirstStart()
    {
        if (IsTutorialLevel() && GuidanceRuns())
        {
            Session.Clock.TimeScale = 1f;
            StartBtn.SetActive(false);
            canvasbtns.SetActive(true);
            mstart.SetActive(false);
            yolkk.SetActive(true);
            yolkbutton.SetActive(true);
            joystickbutton.SetActive(false);
            SetFireButtonsShown(false);
            mapbutton.SetActive(false);
            guienable = true;
        }
        Session.Clock.TimeScale = 1f;
        StartBtn.SetActive(false);
        canvasbtns.SetActive(true);
    }

    /// <summary>The confirmation of the map step, and of the closing message, which completes the level.</summary>
    public void GotitBtn()
    {
        if (mapshow.ActiveSelf)
        {
            mapshow.SetActive(false);
            Fires.SetActive(true);
            yolkbutton.SetActive(false);
            joystickbutton.SetActive(false);
            SetFireButtonsShown(true);
            mapbutton.SetActive(true);
            guienable = true;
        }
        else if (noenememieskill.ActiveSelf)
        {
            Session.Clock.TimeScale = 1f;
            noenememieskill.SetActive(false);
            if (!sequenceonce)
            {
                StartSequence(GameCompleteRoutine());
                sequenceonce = true;
            }
            guienable = false;
        }
    }

    public void func_stopyolk()
    {
        yolk_animator.Enabled = false;
        yolkbackbtn.SetActive(false);
    }

    public void func_stopjs()
    {
        js_animator.Enabled = false;
        jsbackbtn.SetActive(false);
    }

    /// <summary>The game runs on behind the pause panel for a moment, then freezes.</summary>
    public void PauseGameButton()
    {
        GamePausedPanel.SetActive(true);
        SetPlaySoundsEnabled(false);
        guienable = true;
        StartSequence(pause_delay_timescale());
    }

    /// <summary>Does not cancel a freeze that a pause press still has pending.</summary>
    public void ResumeButton()
    {
        GamePausedPanel.SetActive(false);
        SetPlaySoundsEnabled(true);
        guienable = false;
        Session.Clock.TimeScale = 1f;
    }

    public void RestartButton()
    {
        HideEndOfLevelBanners();
        PrepareToLeave();
        Store.SetInt(ProgressKeys.LoadLevel, 1);
        LoadingPanel.SetActive(true);
    }

    public void NextButton()
    {
        HideEndOfLevelBanners();
        PrepareToLeave();
        Store.SetInt(ProgressKeys.Level, 1);
        LoadingPanel.SetActive(true);
    }

    /// <summary>Unlike the gameplay levels, leaving the tutorial shows no full-screen advertisement.</summary>
    public void MainmenuButton()
    {
        HideEndOfLevelBanners();
        PrepareToLeave();
        LoadingPanel.SetActive(true);
    }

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

    // ---- sequences -----------------------------------------------------------------------------------------------

    public IEnumerator<Wait> GameCompleteRoutine()
    {
        yield return Wait.Seconds(GameManagerGP.CompletionDelay);
        guienable = true;
        SetPlaySoundsEnabled(false);
        GameCompletePanel.SetActive(true);
        Analytics.LogEvent(Session, CompletedEvent);
    }

    public IEnumerator<Wait> FailRoutine()
    {
        Levels[TutorialLevel].SetActive(false);
        yield return Wait.Seconds(GameManagerGP.FailureDelay);
        guienable = true;
        SetPlaySoundsEnabled(false);
        GameFailPanel.SetActive(true);
        Analytics.LogEvent(Session, FailedEvent);
    }

    /// <summary>The closing message, a moment after the first kill; it shows every control and freezes the game.
    /// </summary>
    public IEnumerator<Wait> LastTutorialwait()
    {
        yield return Wait.Seconds(ClosingDelay);
        noenememieskill.SetActive(true);
        yolkbutton.SetActive(true);
        joystickbutton.SetActive(true);
        SetFireButtonsShown(true);
        mapbutton.SetActive(true);
        guienable = true;
        SetPlaySoundsEnabled(false);
        Session.Clock.TimeScale = 0f;
    }

    public IEnumerator<Wait> pause_delay_timescale()
    {
        yield return Wait.Seconds(PauseFreezeDelay);
        Session.Clock.TimeScale = 0f;
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private void SetFireButtonsShown(bool shown)
    {
        fire1button.SetActive(shown);
        fire2button.SetActive(shown);
        fire3button.SetActive(shown);
    }

    private void SetPlaySoundsEnabled(bool enabled)
    {
        for (int i = 0; i < GameManagerGP.PlaySoundCount; i++)
            all_audiosouces[i].Enabled = enabled;
    }

    private bool IsTutorialLevel() => Store.GetInt(ProgressKeys.UnlockLevel, 0) == TutorialLevel;

    /// <summary>"tutorial" is 1 after the first start; both values run the guidance, so every play of level 1
    /// guides.</summary>
    private bool GuidanceRuns() => Store.GetInt(ProgressKeys.Tutorial, 0) is 0 or 1;

    private static string IntLabel(int value) => value.ToString(CultureInfo.InvariantCulture);
}
