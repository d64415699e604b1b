/*
 * Runs gameplay levels on a headless host and checks the level controller from the briefing
 * through play, pause, completion, failure and restart. A test starts a level by its number, from
 * which the zero-based tables and Levels array are one lower, so level 7 is entry 6. Tests that
 * need running play call Begin or click through the start buttons first; the others look at the
 * briefing. Most outcomes are forced by writing the controller's public fields, such as health,
 * timer or kill count, and then stepping frames so that its own checks react. Waits are tested by
 * stopping shortly before and shortly after they end.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Device;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Level;

public partial class GameManagerGPTests
{
    [Fact]
    public void SetUp_ShowsTheBriefing_FillsTheLabelsAndPlacesTheCar_FromTheLevelsEntry()
    {
        GameplayRun run = GameplayRun.Start(7);
        GameManagerGP gm = run.Manager;
        LevelData level = run.Table[6];

        Assert.True(gm.StartPanel.ActiveSelf);
        Assert.False(gm.StartBtn.ActiveSelf);
        Assert.False(gm.canvasbtns.ActiveSelf);
        // No level content is visible behind the briefing; the start button switches on the chosen
        // level's entry.
        Assert.All(gm.Levels, l => Assert.False(l.ActiveSelf));
        Assert.True(gm.guienable);
        Assert.Equal(1f, run.Session.Clock.TimeScale);
        Assert.Equal(IDevice.SleepNever, run.Session.Device.SleepTimeout);
        Assert.Equal(1, run.Events.Count(GameManagerGP.SceneLoadedEvent));

        // One frame has already been taken off the limit when the label is read. With a limit of
        // 120 s the timer is just under 120, so the whole part is 119 and the label reads 1:59.
        int whole = (int)(level.TimeLimit - run.Host.FrameTime);
        Assert.Equal($"{whole / 60}:{whole % 60:00}", gm.TimerText.Text);
        Assert.Equal($"0 / {level.KillTarget}", gm.Enemiestext.Text);
        Assert.Equal("100.0 % ", gm.sliderText.Text);
        Assert.Equal(level.Missiles.ToString(), gm.missilesText.Text);
        Assert.Equal(level.Missiles, gm.missilesassign.Ammo);
        Assert.Equal("0", gm.TotalRewardOnComplete.Text);
        Assert.Equal(level.Health, gm.healthSlider.MaxValue);
        Assert.Equal(level.Health, gm.healthSlider.Value);

        Assert.Equal(level.StartPosition, gm.Player.Frame.Position);
        Assert.Equal(level.StartHeading, gm.Player.Frame.EulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The cases fix the rounding and the shape of the label: 59.99 stays at 0:59 because fractions
    /// are cut off, and 3600 reads 60:00 because there is no hours part.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "2:05")]
    [InlineData(59.99f, "0:59")]
    [InlineData(0.5f, "0:00")]
    [InlineData(-1.5f, "0:00")]     // time up: the clock runs on, the label stays at 0:00
    [InlineData(-61f, "0:00")]
    [InlineData(3600f, "60:00")]
    public void TimerLabel_ShowsWholeSecondsByTruncatingDivision(float secondsLeft, string expected)
    {
        GameplayRun run = GameplayRun.Start(5);
        run.Manager.MyTimer = secondsLeft;

        // A frame of zero length refreshes the label without taking any time off the value just
        // set.
        run.Host.Frame(0f);

        Assert.Equal(expected, run.Manager.TimerText.Text);
    }

    /// <summary>
    /// Twice full health checks the upper limit, and a third checks the single decimal. The
    /// expected text ends with a space, which is part of the label.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50.0 % ")]
    [InlineData(2f, "100.0 % ")]
    [InlineData(1f / 3f, "33.3 % ")]
    public void HealthLabel_IsAPercentOfFull_AndHealthNeverShowsAboveFull(float shareOfFull, string expected)
    {
        GameplayRun run = GameplayRun.Start(3);
        GameManagerGP gm = run.Manager;
        // Health is set as a share of the level's own maximum, so the expected percentages hold
        // whatever that maximum is.
        gm.healthvalue = gm.storemaxhealth * shareOfFull;

        run.Host.Frame();

        Assert.Equal(expected, gm.sliderText.Text);
        Assert.Equal(Math.Min(shareOfFull, 1f) * gm.storemaxhealth, gm.healthSlider.Value, 0.001f);
    }

    [Theory]
    [InlineData(0, "Car 0")]
    [InlineData(3, "Car 3")]
    [InlineData(4, "Car 4")]
    // a stored car beyond the five reads as the last one: the level never starts without a car
    [InlineData(7, "Car 4")]
    [InlineData(-2, "Car 0")]
    public void CarModel_OnlyTheChosenCarIsShown(int car, string? shown)
    {
        // The callback fills the store before the scene starts, because the controller picks the
        // car while it sets the level up.
        GameplayRun run = GameplayRun.Start(6, store => store.SetInt(ProgressKeys.Car, car));

        string[] active = run.Manager.playerModels.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

        string[] expected = shown is null ? [] : [shown];
        Assert.Equal(expected, active);
    }

    [Fact]
    public void StartButton_RestartsTheClock_ShowsTheLevelsContent_ThenTapToBeginHandsOverTheControls()
    {
        GameplayRun run = GameplayRun.Start(7);
        GameManagerGP gm = run.Manager;
        // Spends time on the briefing, so that the later timer check can tell a restarted clock
        // from one that kept running.
        run.Host.RunSeconds(2f);

        run.ClickStart();

        Assert.False(gm.StartPanel.ActiveSelf);
        Assert.False(gm.guienable);
        Assert.True(gm.Levels[6].ActiveSelf);
        Assert.Equal(1, gm.Levels.Count(l => l.ActiveSelf));
        Assert.NotNull(run.Scene.FindWithTag(GameplayScene.EnemyTag));
        // The tap-to-begin button appears only after the start button is clicked, so starting a
        // level takes two presses in this order.
        Assert.True(gm.StartBtn.ActiveSelf);
        // the briefing's two seconds are given back; only the click's frames have passed since
        Assert.True(gm.MyTimer > run.Table[6].TimeLimit - 0.1f);

        run.Host.Click(gm.StartBtn.GetComponent<Zembrak.Platform.Ui.UiButton>()!);

        Assert.False(gm.StartBtn.ActiveSelf);
        Assert.True(gm.canvasbtns.ActiveSelf);
    }

    /// <summary>
    /// The event names put a fixed "00" before the number and do not pad to a width: level 9 gives
    /// 009, but level 10 gives 0010. Changing the format would rename the events.
    /// </summary>
    [Theory]
    [InlineData(2, "E_002_Level2Completed")]
    [InlineData(9, "E_009_Level9Completed")]
    [InlineData(10, "E_0010_Level10Completed")]
    [InlineData(12, "E_0012_Level12Completed")]
    [InlineData(20, "E_0020_Level20Completed")]
    public void ReachingTheKillTarget_HidesTheControls_ThenShowsTheCompletionPanelAfterOneAndAHalfSeconds(
        int level, string expectedEvent)
    {
        GameplayRun run = GameplayRun.Start(level);
        run.Begin();
        GameManagerGP gm = run.Manager;
        // Writes the kill count and the reward directly, so no enemy has to be destroyed for the
        // controller's check to succeed.
        gm.Enemiescount = gm.Enemiestokillsimple;
        gm.totalRewardCount = 100 * (int)gm.Enemiestokillsimple;

        run.Host.Frame();
        Assert.False(gm.canvasbtns.ActiveSelf);
        // Together with the frame above this stops just short of 1.5 s, and the next 0.15 s carry
        // it past.
        run.Host.RunSeconds(1.4f);
        Assert.False(gm.GameCompletePanel.ActiveSelf);
        run.Host.RunSeconds(0.15f);

        Assert.True(gm.GameCompletePanel.ActiveSelf);
        Assert.True(gm.guienable);
        Assert.All(gm.all_audiosouces, s => Assert.False(s.Enabled));
        Assert.Equal((100 * (int)gm.Enemiestokillsimple).ToString(), gm.TotalRewardOnComplete.Text);
        // Comparing the whole list after three more seconds catches a second completion event as
        // well as a wrong name.
        run.Host.RunSeconds(3f);
        Assert.Equal(new[] { expectedEvent }, run.Events.Events.Where(e => e.Contains("Completed")));
    }

    /// <summary>
    /// Failure events follow the same numbering as completion events, with a fixed "00" in front of
    /// the level number.
    /// </summary>
    [Theory]
    [InlineData(2, "D_002_Level2Failed")]
    [InlineData(9, "D_009_Level9Failed")]
    [InlineData(10, "D_0010_Level10Failed")]
    [InlineData(12, "D_0012_Level12Failed")]
    [InlineData(20, "D_0020_Level20Failed")]
    public void FailureEvent_NamesTheLevelNumber(int level, string expectedEvent)
    {
        GameplayRun run = GameplayRun.Start(level);
        run.Begin();
        run.Manager.healthvalue = 0f;

        run.Host.RunSeconds(2f);

        Assert.Equal(new[] { expectedEvent }, run.Events.Events.Where(e => e.Contains("Failed")));
    }

    /// <summary>
    /// The third case makes both causes true in the same frame and settles the order: the crash is
    /// the reason shown, not the time.
    /// </summary>
    [Theory]
    [InlineData(true, false, GameManagerGP.CrashedText)]
    [InlineData(false, true, GameManagerGP.TimeUpText)]
    [InlineData(true, true, GameManagerGP.CrashedText)]
    public void Failure_HidesTheLevelAtOnce_ShowsItsReasonHalfASecondLater_AndIsShownOnce(
        bool crash, bool timeUp, string reason)
    {
        GameplayRun run = GameplayRun.Start(4);
        run.Begin();
        GameManagerGP gm = run.Manager;
        if (crash)
        {
            // as the car's crash handling leaves it
            gm.healthvalue = 0f;
            // The controller is expected to replace this interim text, so the reason checked below
            // cannot simply be what was written here.
            gm.failText.Text = "Crashed...";
        }
        // Less than one frame is left, so the next frame takes the timer past zero.
        if (timeUp)
            gm.MyTimer = 0.001f;

        run.Host.Frame();

        Assert.Equal(reason, gm.failText.Text);
        Assert.All(gm.Levels, l => Assert.False(l.ActiveSelf));
        // The flag drops in the same frame as the failure, before the panel appears, so neither
        // check can start a second one during the wait.
        Assert.False(gm.CheckToDisplayFailPanelOnce);
        run.Host.RunSeconds(0.45f);
        Assert.False(gm.GameFailPanel.ActiveSelf);
        run.Host.RunSeconds(0.1f);
        Assert.True(gm.GameFailPanel.ActiveSelf);
        Assert.True(gm.guienable);
        Assert.All(gm.all_audiosouces, s => Assert.False(s.Enabled));

        // the other check, firing later, is disarmed
        gm.healthvalue = 0f;
        gm.MyTimer = -5f;
        run.Host.RunSeconds(2f);
        Assert.Equal(reason, gm.failText.Text);
        Assert.Equal(1, run.Events.Count(GameManagerGP.FailedEvent(4)));
    }

    /// <summary>
    /// Completion wins over a later failure. The check still uses up its flag, but the level stays
    /// visible, the label keeps its text and no event is sent.
    /// </summary>
    [Fact]
    public void FailureWhileTheCompletionPanelIsShown_DoesNothing_AndDisarmsTheChecks()
    {
        GameplayRun run = GameplayRun.Start(8);
        run.Begin();
        GameManagerGP gm = run.Manager;
        gm.Enemiescount = gm.Enemiestokillsimple;
        // 1.6 s is just past the completion wait, so the panel is up before health is taken away.
        run.Host.RunSeconds(1.6f);
        Assert.True(gm.GameCompletePanel.ActiveSelf);
        string before = gm.failText.Text;

        gm.healthvalue = 0f;
        run.Host.RunSeconds(1f);

        Assert.False(gm.CheckToDisplayFailPanelOnce);
        Assert.False(gm.GameFailPanel.ActiveSelf);
        Assert.True(gm.Levels[7].ActiveSelf);
        Assert.Equal(before, gm.failText.Text);
        Assert.DoesNotContain(run.Events.Events, e => e.Contains("Failed"));
    }

    /// <summary>
    /// The completion wait runs on game time, which a pause stops. One second passes before the
    /// pause and 0.4 s after it, making 1.4 s; the last 0.1 s completes the 1.5 s. The five seconds
    /// spent paused add nothing.
    /// </summary>
    [Fact]
    public void PauseDuringTheCompletionWait_HoldsThePanelBackUntilResumed()
    {
        GameplayRun run = GameplayRun.Start(5);
        run.Begin();
        GameManagerGP gm = run.Manager;
        gm.Enemiescount = gm.Enemiestokillsimple;
        run.Host.RunSeconds(1f);

        run.Host.Click(run.PauseButton);
        run.Host.RunSeconds(5f);
        Assert.False(gm.GameCompletePanel.ActiveSelf);

        run.Click(gm.GamePausedPanel, "ResumeButton");
        run.Host.RunSeconds(0.4f);
        Assert.False(gm.GameCompletePanel.ActiveSelf);
        run.Host.RunSeconds(0.1f);
        Assert.True(gm.GameCompletePanel.ActiveSelf);
    }

    [Fact]
    public void Pause_FreezesTimeAndSilencesThePlaySounds_ResumeRestoresBoth()
    {
        GameplayRun run = GameplayRun.Start(6);
        run.Begin();
        GameManagerGP gm = run.Manager;
        AudioSource engine = gm.all_audiosouces[0];
        Assert.True(engine.IsPlaying);

        run.Host.Click(run.PauseButton);
        // Read after the click rather than before it, because clicking runs frames of its own that
        // may still move the timer.
        float frozenAt = gm.MyTimer;
        run.Host.RunSeconds(3f);

        Assert.True(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(0f, run.Session.Clock.TimeScale);
        Assert.True(gm.guienable);
        Assert.All(gm.all_audiosouces, s => Assert.False(s.Enabled));
        Assert.False(engine.IsPlaying);
        Assert.Equal(frozenAt, gm.MyTimer);
        // Pausing disables the sources in all_audiosouces but does not mute the music.
        Assert.False(gm.music.Mute);

        run.Click(gm.GamePausedPanel, "ResumeButton");

        Assert.False(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(1f, run.Session.Clock.TimeScale);
        Assert.False(gm.guienable);
        Assert.All(gm.all_audiosouces, s => Assert.True(s.Enabled));
        Assert.True(engine.IsPlaying);
    }

    /// <summary>
    /// For both switches 0 means on and 1 means muted. With sound 0 and music 2, the sound switch
    /// unmutes every source, and the music keeps that result because its own switch is not
    /// recognised. With sound 2 and music 0 nothing is touched, so all stay muted.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, false)]
    [InlineData(1, 0, false, true, false)]
    [InlineData(0, 1, false, false, true)]
    [InlineData(1, 1, false, true, true)]
    // a switch value the menu never writes: an odd sound switch leaves everything as it was, the music included;
    // an odd music switch leaves the music to the sound switch
    [InlineData(2, 0, true, true, true)]
    [InlineData(0, 2, true, false, false)]
    public void SoundAndMusicSwitches_AreAppliedToEverySourceEachFrame(
        int sound, int music, bool mutedBefore, bool othersMuted, bool musicMuted)
    {
        GameplayRun run = GameplayRun.Start(9, store =>
        {
            store.SetInt(ProgressKeys.Sound, sound);
            store.SetInt(ProgressKeys.Music, music);
        });
        GameManagerGP gm = run.Manager;
        // a source that comes into being during play, as an explosion's does
        AudioSource blast = AudioSource.PlayAt(run.Scene, Sounds.Explosion, Vector3.Zero);
        // Gives every source the same known state first, so that a switch that leaves things alone
        // can be told from one that sets them.
        foreach (AudioSource s in run.Scene.AllAudioSources)
            s.Mute = mutedBefore;

        run.Host.Frame();

        Assert.Equal(musicMuted, gm.music.Mute);
        Assert.All(run.Scene.AllAudioSources.Where(s => s != gm.music), s => Assert.Equal(othersMuted, s.Mute));
        Assert.Equal(othersMuted, blast.Mute);
    }

    /// <summary>
    /// The switches are applied once per frame, and this blast is made after that step. It must
    /// therefore take its mute state when it is created, not wait for the next frame's pass.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void ABlastMadeAfterTheSwitchesInAFrame_IsAlreadyAsTheSoundSwitchSays(int sound, bool muted)
    {
        GameplayRun run = GameplayRun.Start(9, store => store.SetInt(ProgressKeys.Sound, sound));
        run.Host.Frame();
        // a missile's timer goes off in a frame hook that runs after the level controller's
        AudioSource? blast = null;
        // The hook runs on every frame, so the ??= makes sure that only one blast is created.
        run.Scene.CreateObject("Late blast").Add(new OnFrameDo(scene =>
            blast ??= AudioSource.PlayAt(scene, Sounds.Explosion, Vector3.Zero)));

        run.Host.Frame();

        // the host plays it after this frame: it must not sound for a frame with the sound switched off
        Assert.NotNull(blast);
        Assert.Equal(muted, blast.Mute);
    }

    /// <summary>
    /// Lets a test run code inside a frame, at the point where a component's hook is called. The
    /// work is repeated each frame, so it has to guard itself if it should happen once.
    /// </summary>
    private sealed class OnFrameDo(Action<Scene> work) : Component
    {
        protected override void OnFrame() => work(Scene);
    }

    [Fact]
    public void PauseKey_PausesAndResumesThroughTheButtons_OnlyWhenThePlayScreenIsUp()
    {
        GameplayRun run = GameplayRun.Start(3);
        GameManagerGP gm = run.Manager;

        // The briefing is still up, so the key must have no effect.
        run.PressKey(GameKey.Pause);
        Assert.False(gm.GamePausedPanel.ActiveSelf);

        run.Begin();
        // The back key does not open the pause panel during play; only the pause key does.
        run.PressKey(GameKey.Back);
        Assert.False(gm.GamePausedPanel.ActiveSelf);

        run.PressKey(GameKey.Pause);
        Assert.True(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(0f, run.Session.Clock.TimeScale);

        // The same key now resumes, and time runs again at full scale.
        run.PressKey(GameKey.Pause);
        Assert.False(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(1f, run.Session.Clock.TimeScale);
    }

    [Fact]
    public void PauseOnly_PausesRunningPlay_NeverResumes_AndLeavesTheBriefingAlone()
    {
        // the host's pause for a window the player comes back to
        GameplayRun run = GameplayRun.Start(3);
        GameManagerGP gm = run.Manager;

        run.PressKey(GameKey.PauseOnly);
        Assert.False(gm.GamePausedPanel.ActiveSelf);

        run.Begin();
        run.PressKey(GameKey.PauseOnly);
        Assert.True(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(0f, run.Session.Clock.TimeScale);

        // A second press must leave the game paused, which is how this key differs from the
        // toggling pause key.
        run.PressKey(GameKey.PauseOnly);
        Assert.True(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(0f, run.Session.Clock.TimeScale);
    }

    /// <summary>
    /// Follows a restart from a paused level through the loading screen into a fresh scene. The
    /// stored LoadLevel value is 2 while loading and 0 once the scene is back, and the level index
    /// stays at 6, so the same level is played again.
    /// </summary>
    [Fact]
    public void RestartInLevel7_WritesLoadLevel2_AndTheLoadingScreenReloadsTheSameLevel()
    {
        GameplayRun run = GameplayRun.Start(7);
        run.Begin();
        GameManagerGP gm = run.Manager;
        // Kept so that the wait below can tell when a new scene has replaced this one, since both
        // have the same name.
        Scene first = run.Scene;
        run.Host.Click(run.PauseButton);

        run.Click(gm.GamePausedPanel, "RestartButton");

        Assert.Equal(2, run.Store.GetInt(ProgressKeys.LoadLevel));
        Assert.True(gm.LoadingPanel.ActiveSelf);
        // The pause had stopped time. It has to run again before the loading screen can move on.
        Assert.Equal(1f, run.Session.Clock.TimeScale);
        Assert.True(gm.guienable);
        // Taken from the old scene's panel now, so its last text can still be read after the scene
        // has been replaced.
        var percent = gm.LoadingPanel.FindChild("progressText")!.GetComponent<Zembrak.Platform.Ui.UiText>()!;

        Assert.True(run.Host.RunUntil(() => run.Session.Scenes.Current != first, maxFrames: 2000));
        run.Host.Frame();

        Assert.Equal("100 %", percent.Text);
        Assert.Equal(SceneNames.Gameplay, run.Scene.Name);
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.LoadLevel));
        Assert.Equal(6, run.LevelIndex);
        // The gm variable still points at the controller of the first scene, so the reloaded level
        // has to be read through run.
        Assert.True(run.Manager.StartPanel.ActiveSelf);
        Assert.Equal(run.Table[6].Missiles, run.Manager.missilesassign.Ammo);
    }

    /// <summary>
    /// Level 26 is index 25, beyond the twenty entries. Both the visible content and the missile
    /// count must fall back to entry 19, so that the two agree.
    /// </summary>
    [Fact]
    public void LevelIndexOutsideTheTables_PlaysTheLastLevel_WithoutAFailurePanelOverTheBriefing()
    {
        GameplayRun run = GameplayRun.Start(26);
        GameManagerGP gm = run.Manager;

        run.Begin();
        // One second is longer than the failure panel's half-second delay, so a failure started by
        // missing level data would be visible by now.
        run.Host.RunSeconds(1f);

        Assert.Single(gm.playerModels, m => m.ActiveSelf);
        Assert.Equal([gm.Levels[19]], gm.Levels.Where(l => l.ActiveSelf));
        Assert.False(gm.GameFailPanel.ActiveSelf);
        Assert.Equal(run.Table[19].Missiles, gm.missilesassign.Ammo);
    }
}
