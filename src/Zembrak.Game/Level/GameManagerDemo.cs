using Zembrak.Game.Flight;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>
/// The level controller of the tutorial scene, level 1. It keeps the clock, the labels and the failure checks of
/// every level controller, and instead of a kill target it leads the player through steering, climbing, the map and
/// firing, revealing the controls one at a time; the closing confirmation completes the level.
/// </summary>
public sealed class GameManagerDemo : LevelController
{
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

    // The tutorial's own scene data; the editor lists it among the shared fields.
    public SceneObject mstart = null!;
    public SceneObject yolkk = null!;
    public SceneObject Joystickk = null!;
    public SceneObject Fires = null!;
    public SceneObject noenememieskill = null!;
    public SceneObject mapshow = null!;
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

    private Sequence? pendingFreeze;

    protected override bool Plays(int levelIndex) => levelIndex == TutorialLevel;

    protected override int RestartLoadLevel => 1;

    protected override string CompletedEventName => CompletedEvent;

    protected override string FailedEventName => FailedEvent;

    protected override void Guide()
    {
        if (IsTutorialLevel() && GuidanceRuns())
            CheckStep();
    }

    /// <summary>The game runs on behind the pause panel for a moment, then freezes, unless the player has resumed
    /// meanwhile: a freeze with no pause panel on screen looks like a hang.</summary>
    protected override void FreezeForPause()
    {
        StopSequence(pendingFreeze);
        pendingFreeze = StartSequence(pause_delay_timescale());
    }

    protected override void CancelPendingFreeze()
    {
        StopSequence(pendingFreeze);
        pendingFreeze = null;
    }

    protected override void HideLevelContent() => Levels[TutorialLevel].SetActive(false);

    // ---- the guided steps ----------------------------------------------------------------------------------------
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

    // ---- buttons -------------------------------------------------------------------------------------------------

    protected override void BeginLevel()
    {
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

    public override void FirstStart()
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
        base.FirstStart();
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
            CompleteOnce();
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

    // ---- sequences -----------------------------------------------------------------------------------------------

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

    private bool IsTutorialLevel() => LevelIndex == TutorialLevel;

    /// <summary>"tutorial" is 1 after the first start; both values run the guidance, so every play of level 1
    /// guides.</summary>
    private bool GuidanceRuns() => Store.GetInt(ProgressKeys.Tutorial, 0) is 0 or 1;
}
