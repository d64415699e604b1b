/*
 * Plays the tutorial scene through TutorialRun and checks its steps, its freezing of time and the
 * ways out of it. The guidance runs in a fixed order: introduction, steering, climbing, map,
 * firing and closing message, each step with its own set of visible controls. One test plays the
 * whole chain; the others start their own run and often switch guidance objects on and off by hand
 * to reach a step quickly. Results are read from the manager's objects, the time scale, the store
 * and the event list. Delays are checked by stopping shortly before and shortly after the moment.
 */
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// The order matters: ControlsShown lists the fire buttons in this sequence and the arrays are
    /// compared element by element.
    /// </summary>
    private static readonly string[] fireButtons = ["fire1button", "fire2button", "fire3button"];

    [Fact]
    public void Tutorial_PlayedStepByStep_CompletesLevel1_UnlocksLevel2_AndPaysForTheKill()
    {
        // The 30 coins make the payout visible as an addition: with the reward of 100 the store
        // must end at 130.
        TutorialRun run = TutorialRun.Start(store => store.SetInt(ProgressKeys.Coins, 30));
        GameManagerDemo gm = run.Manager;
        LevelData level = run.Table[0];
        Assert.True(gm.StartPanel.ActiveSelf);
        Assert.Equal(level.StartPosition, gm.Player.Frame.Position);
        // The whole list is compared, so an extra event sent during loading would fail here too.
        Assert.Equal(new[] { GameManagerGP.SceneLoadedEvent }, run.Events.Events);

        // the briefing's start button freezes time behind the introduction
        run.ClickStart();
        Assert.Equal(["mstart"], run.StepsShown());
        Assert.Equal(0f, run.TimeScale);
        // Opening the introduction writes this mark at once, before any step has been passed.
        Assert.Equal(1, run.Store.GetInt(ProgressKeys.Tutorial));
        Assert.True(gm.Levels[0].ActiveSelf);
        Assert.False(gm.canvasbtns.ActiveSelf);

        run.Host.Click(run.Button(gm.mstart, "Card/GoButton"));
        Assert.Equal(["yolkk"], run.StepsShown());
        Assert.Equal(["yolkbutton"], run.ControlsShown());
        Assert.True(gm.canvasbtns.ActiveSelf);
        Assert.True(gm.guienable);
        Assert.Equal(1f, run.TimeScale);

        run.DriveUpToSpeed();
        // The steering step ends on reaching the speed itself, so equality counts here, whereas
        // the height check further on is strict.
        Assert.True(gm.planecontrolscript.ForwardSpeed >= GameManagerDemo.SteeringSpeed);
        Assert.Equal(["Joystickk"], run.StepsShown());
        Assert.Equal(["joystickbutton"], run.ControlsShown());

        SceneObject[] raiders = [gm.Tutorialcar1, gm.Tutorialcar2, gm.Tutorialcar3, gm.Tutorialcar4, gm.Tutorialcar5];
        // The raiders stay hidden through steering and climbing and appear only with the map step,
        // so none can be shot down early.
        Assert.All(raiders, r => Assert.False(r.ActiveSelf));
        run.ClimbOut();
        Assert.True(gm.Player.Frame.Position.Y > GameManagerDemo.ClimbingHeight);
        Assert.Equal(["mapshow"], run.StepsShown());
        Assert.Equal([TutorialScene.MapButtonName], run.ControlsShown());
        Assert.All(raiders, r => Assert.True(r.ActiveInHierarchy));

        run.Click(run.GotIt(gm.mapshow));
        Assert.Equal(["Fires"], run.StepsShown());
        // The map button stays once its step is over, while the yoke and the joystick remain
        // hidden until the closing message.
        Assert.Equal([.. fireButtons, TutorialScene.MapButtonName], run.ControlsShown());

        // ShootDown flies and fires by itself and fails if the raider survives its 30 seconds. The
        // count and the reward below come from that one kill.
        run.ShootDown(gm.Tutorialcar1);
        Assert.Empty(run.StepsShown());
        Assert.Equal(1f, gm.Enemiescount);
        Assert.Equal(100, gm.totalRewardCount);

        // the closing message comes three seconds after the kill and stops the game
        run.Host.RunSeconds(2.9f);
        Assert.Empty(run.StepsShown());
        // This brings the wait to 3.05 seconds, just past the three-second delay.
        run.Host.RunSeconds(0.15f);
        Assert.Equal(["noenememieskill"], run.StepsShown());
        // The closing message brings all six play controls back, although time is frozen behind
        // it.
        Assert.Equal(["yolkbutton", "joystickbutton", .. fireButtons, TutorialScene.MapButtonName],
            run.ControlsShown());
        Assert.Equal(0f, run.TimeScale);
        Assert.All(gm.all_audiosouces, s => Assert.False(s.Enabled));
        // Frames still run while the time scale is 0, so this shows that waiting alone does not
        // complete the level.
        run.Host.RunSeconds(5f);
        Assert.False(gm.GameCompletePanel.ActiveSelf);

        run.Click(run.GotIt(gm.noenememieskill));
        // The button has to release the time first, because the completion panel comes after a
        // further delay.
        Assert.Equal(1f, run.TimeScale);
        Assert.False(gm.guienable);
        run.Host.RunSeconds(1.4f);
        Assert.False(gm.GameCompletePanel.ActiveSelf);
        // 1.4 and 0.15 seconds make 1.55, so the panel must open between 1.4 and 1.55 seconds
        // after the confirmation.
        run.Host.RunSeconds(0.15f);

        Assert.True(gm.GameCompletePanel.ActiveSelf);
        Assert.True(gm.guienable);
        // The store held no unlock before, and completing level 1 raises the value to 1, which
        // opens level 2.
        Assert.Equal(1, run.Store.GetInt(ProgressKeys.Unlock));
        Assert.Equal(130, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal("100", gm.TotalRewardOnComplete.Text);
        // the completion panel puts the car out of sight
        Assert.False(gm.Player.ActiveSelf);
        // The extra seconds give a repeated completion or a late failure time to show before the
        // events are counted.
        run.Host.RunSeconds(3f);
        Assert.Equal(1, run.Events.Count(GameManagerDemo.CompletedEvent));
        Assert.Equal(0, run.Events.Count(GameManagerDemo.FailedEvent));
    }

    [Theory]
    [InlineData(0, true)]
    // a second play of level 1 guides again
    [InlineData(1, true)]
    // a value the game never writes skips the guidance
    [InlineData(2, false)]
    public void StartButton_OpensTheIntroductionForEveryPlayOfLevel1(int tutorial, bool guided)
    {
        // The stored value decides the path: 0 and 1 both open the introduction, 2 goes straight
        // to the plain start button.
        TutorialRun run = TutorialRun.Start(store => store.SetInt(ProgressKeys.Tutorial, tutorial));
        GameManagerDemo gm = run.Manager;

        run.ClickStart();

        Assert.Equal(guided, gm.mstart.ActiveSelf);
        Assert.Equal(!guided, gm.StartBtn.ActiveSelf);
        // frozen either way: the typed objective stopped the time, and the introduction keeps it stopped
        Assert.Equal(0f, run.TimeScale);
        // The guided path leaves 1 behind whether it began at 0 or 1; the unguided path leaves its
        // 2 untouched.
        Assert.Equal(guided ? 1 : tutorial, run.Store.GetInt(ProgressKeys.Tutorial));

        // Each path has its own button that sets time going again, so the test must press the one
        // that is showing.
        if (guided)
            run.Host.Click(run.Button(gm.mstart, "Card/GoButton"));
        else
            run.Host.Click(gm.StartBtn.GetComponent<UiButton>()!);

        Assert.Equal(1f, run.TimeScale);
        Assert.True(gm.canvasbtns.ActiveSelf);
        Assert.False(gm.StartBtn.ActiveSelf);
        string[] steps = guided ? ["yolkk"] : [];
        // without the guidance the controls are left as the play screen has them
        string[] controls = guided ? ["yolkbutton"] : ["yolkbutton", "joystickbutton", .. fireButtons];
        Assert.Equal(steps, run.StepsShown());
        Assert.Equal(controls, run.ControlsShown());
    }

    [Fact]
    public void FrozenCards_LieOverThePauseButton_AndTheConfirmKeyPressesTheirButton()
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.ClickStart();
        UiButton pause = run.Scene.FindObject("PauseButton")!.GetComponent<UiButton>()!;

        // The click and the key are two separate routes to the pause, and the introduction card
        // must block both.
        run.Host.Click(pause);
        run.PressKey(GameKey.Pause);
        Assert.False(gm.GamePausedPanel.ActiveSelf);
        Assert.Equal(0f, run.TimeScale);

        // The key does what the card's own button does, so the steering step opens without a
        // click.
        run.PressKey(GameKey.Confirm);
        Assert.Equal(["yolkk"], run.StepsShown());

        // behind the pause panel the key leaves the cards alone
        gm.yolkk.SetActive(false);
        // The map card is put up by hand. The pause button can be pressed over it, unlike under
        // the introduction.
        gm.mapshow.SetActive(true);
        run.Host.Click(pause);
        run.PressKey(GameKey.Confirm);
        // Had the key reached the card, the firing step would be showing here.
        Assert.Equal(["mapshow"], run.StepsShown());
    }

    /// <summary>
    /// The two limits treat 50 differently: a speed of exactly 50 ends the steering step, while a
    /// height of exactly 50 does not end the climbing step and 50.01 does. The rows hold these
    /// edges, so changing either comparison breaks one of them.
    /// </summary>
    [Theory]
    [InlineData("steering", 49.99f, false)]
    [InlineData("steering", 50f, true)]
    [InlineData("climbing", 50f, false)]
    [InlineData("climbing", 50.01f, true)]
    public void Steps_EndAtASpeedOf50_AndAtAHeightAbove50(string step, float value, bool ends)
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        // the car stands still in the air with its flight switched off, so the reading is the test's alone
        gm.Player.GetComponent<Zembrak.Game.Flight.AeroplaneUserControl4Axis>()!.Enabled = false;
        gm.planecontrolscript.Enabled = false;
        PhysicsBody body = gm.Player.GetComponent<PhysicsBody>()!;
        // With the body frozen, gravity cannot pull the car below the height under test between
        // frames.
        body.Constraints = BodyConstraints.FreezeAll;
        // A run begins in the steering step, so the climbing rows must swap the guidance objects
        // before setting the height.
        if (step == "climbing")
        {
            gm.yolkk.SetActive(false);
            gm.Joystickk.SetActive(true);
            gm.Player.Frame.Position = gm.Player.Frame.Position with { Y = value };
        }
        else
        {
            gm.planecontrolscript.ForwardSpeed = value;
        }

        run.Host.Frames(3);

        // The last arm covers the one case left over, climbing that ends. A new step name in the
        // rows would fall into it unnoticed.
        string[] expected = (step, ends) switch
        {
            ("steering", false) => ["yolkk"],
            ("steering", true) => ["Joystickk"],
            ("climbing", false) => ["Joystickk"],
            _ => ["mapshow"],
        };
        Assert.Equal(expected, run.StepsShown());
    }

    [Fact]
    public void KillsUpToTheTarget_DoNotCompleteTheTutorial_OnlyTheClosingConfirmationDoes()
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        gm.yolkk.SetActive(false);
        gm.Fires.SetActive(true);

        // The count is set three above the target, so a completion triggered by kills alone would
        // certainly have fired.
        gm.Enemiescount = gm.Enemiestokillsimple + 3f;
        // Just over the three-second delay between the kill and the closing message.
        run.Host.RunSeconds(3.1f);
        Assert.Equal(["noenememieskill"], run.StepsShown());
        run.Host.RunSeconds(10f);

        Assert.False(gm.GameCompletePanel.ActiveSelf);
        Assert.Equal(0, run.Events.Count(GameManagerDemo.CompletedEvent));
        // the closing button opens the panel once, however often it is pressed
        UiButton gotIt = run.GotIt(gm.noenememieskill);
        // Click reports whether the press was taken. The second must be refused, or the completion
        // could be started twice.
        Assert.True(gotIt.Click());
        Assert.False(gotIt.Click());
        // Two seconds cover the delay of about a second and a half before the panel opens.
        run.Host.RunSeconds(2f);
        Assert.True(gm.GameCompletePanel.ActiveSelf);
        Assert.Equal(1, run.Events.Count(GameManagerDemo.CompletedEvent));
    }

    [Fact]
    public void Pause_FreezesTheGameTwoSecondsLate_AndResumingEarlyCancelsTheFreeze()
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        UiButton pause = run.Scene.FindObject("PauseButton")!.GetComponent<UiButton>()!;

        run.Host.Click(pause);
        Assert.True(gm.GamePausedPanel.ActiveSelf);
        Assert.True(gm.guienable);
        Assert.All(gm.all_audiosouces, s => Assert.False(s.Enabled));
        // The panel and the silence come at once, but time runs on until the delayed freeze.
        Assert.Equal(1f, run.TimeScale);

        // One second lies inside the two-second delay, so the freeze is still pending when the
        // game is resumed.
        run.Host.RunSeconds(1f);
        run.Click(run.Button(gm.GamePausedPanel, "Card/ResumeButton"));
        Assert.False(gm.GamePausedPanel.ActiveSelf);
        Assert.False(gm.guienable);
        Assert.All(gm.all_audiosouces, s => Assert.True(s.Enabled));
        Assert.Equal(1f, run.TimeScale);

        // two seconds after the pause press and long after: the game plays on, as the player asked
        run.Host.RunSeconds(3f);
        Assert.Equal(1f, run.TimeScale);

        // left paused, it freezes two seconds after the press
        run.Host.Click(pause);
        run.Host.RunSeconds(1.85f);
        Assert.Equal(1f, run.TimeScale);
        // 1.85 and 0.2 seconds make 2.05, just past the delay. The earlier resume must not have
        // disturbed this new countdown.
        run.Host.RunSeconds(0.2f);
        Assert.Equal(0f, run.TimeScale);
        // Resuming has to work from the frozen state as well as before the freeze.
        run.Click(run.Button(gm.GamePausedPanel, "Card/ResumeButton"));
        Assert.Equal(1f, run.TimeScale);
    }

    [Theory]
    [InlineData("GamePausedPanel", "RestartButton")]
    [InlineData("GamePausedPanel", "MainmenuButton")]
    [InlineData("GameCompletePanel", "NextButton")]
    public void EndButtons_HandOverThroughTheStore_AndLeaveWithoutAFullScreenAdvert(string panelName, string button)
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        // The panel is switched on directly, so its buttons can be tested without playing up to
        // it.
        SceneObject panel = panelName == "GamePausedPanel" ? gm.GamePausedPanel : gm.GameCompletePanel;
        panel.SetActive(true);
        var log = (MemoryLog)run.Session.Log;
        // Loading the scene may already have written advert lines, so only those logged after this
        // point are examined.
        int from = log.Lines.Count;

        run.Click(run.Button(panel, "Card/" + button));

        string[] ads = log.Lines.Skip(from).Where(l => l.StartsWith("AdsManager.", StringComparison.Ordinal))
            .ToArray();
        // The order counts: the first two advert calls after the press must hide the top right
        // banner and then the rectangle.
        Assert.Equal([AdsManager.LogLine(nameof(AdsManager.Onbannerhidetopright)),
            AdsManager.LogLine(nameof(AdsManager.Onbannerrectanglehideleftright))], ads.Take(2));
        Assert.DoesNotContain(ads, l => l.Contains("Interstitial"));
        Assert.True(gm.LoadingPanel.ActiveSelf);
        Assert.Equal(1f, run.TimeScale);
        // The next scene learns what to do from these two keys. Restart sets LoadLevel to 1, Next
        // sets Level to 1, the index of level 2, and Mainmenu leaves both at 0.
        Assert.Equal(button == "RestartButton" ? 1 : 0, run.Store.GetInt(ProgressKeys.LoadLevel));
        Assert.Equal(button == "NextButton" ? 1 : 0, run.Store.GetInt(ProgressKeys.Level));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EndPanels_PutTheStepCardAway_WhileTheStepStaysActive(bool timeRunsOut)
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        gm.yolkk.SetActive(false);
        gm.Fires.SetActive(true);
        SceneObject panel = timeRunsOut ? gm.GameFailPanel : gm.GameCompletePanel;
        if (timeRunsOut)
        {
            // Half a second is left on the timer, so the failure panel opens through the game's
            // own countdown.
            gm.MyTimer = 0.5f;
            Assert.True(run.Host.RunUntil(() => panel.ActiveSelf, maxFrames: 600), "the failure panel never showed");
        }
        else
        {
            panel.SetActive(true);
        }
        run.Host.Frame();

        // The step keeps its own active flag and is hidden only through a parent. That lets the
        // card return when the panel closes, without the step being started again.
        Assert.True(gm.Fires.ActiveSelf);
        Assert.False(gm.Fires.ActiveInHierarchy);
        panel.SetActive(false);
        Assert.True(gm.Fires.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_ReloadsTheTutorialScene()
    {
        TutorialRun run = TutorialRun.Start();
        run.Begin();
        // Kept to compare by reference: the reloaded scene has the same name, so the name could
        // not show that a reload took place.
        Scene first = run.Scene;
        run.Host.Click(run.Scene.FindObject("PauseButton")!.GetComponent<UiButton>()!);

        run.Click(run.Button(run.Manager.GamePausedPanel, "Card/RestartButton"));

        Assert.True(run.Host.RunUntil(() => run.Session.Scenes.Current != first, maxFrames: 2000));
        // The new scene gets one frame to set itself up before it is read.
        run.Host.Frame();
        Assert.Equal(SceneNames.Tutorial, run.Scene.Name);
        // Restart had set this to 1; the reload must clear it, or the request would still stand
        // for a later load.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.LoadLevel));
        Assert.True(run.Manager.StartPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HintsPutAway_StopTheirAnimationAndHide(bool steering)
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        // The joystick hint belongs to the climbing step, so the car must first be driven up to
        // speed.
        if (!steering)
            run.DriveUpToSpeed();
        SceneObject hint = steering ? gm.yolkbackbtn : gm.jsbackbtn;
        Zembrak.Platform.Animation.AnimationController animator = steering ? gm.yolk_animator : gm.js_animator;
        run.Host.RunSeconds(1.5f);
        Assert.True(hint.ActiveInHierarchy);
        Assert.True(animator.IsActive);

        run.Click(run.Button(hint, "Put away"));

        Assert.False(hint.ActiveSelf);
        // Enabled is checked apart from the hiding, since an inactive object could still hold a
        // running animator that resumes when it is shown.
        Assert.False(animator.Enabled);
        // the other step's hint is untouched
        Assert.True((steering ? gm.js_animator : gm.yolk_animator).Enabled);
    }

    [Fact]
    public void MapButton_OpensAMapWithADotPerRaiderStillFlying()
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        run.SkipToTheMap();
        Assert.True(gm.mapshow.ActiveSelf);
        UiButton mapButton = gm.mapbutton.GetComponent<UiButton>()!;
        var maps = new List<TutorialMap>();
        // The map starts hidden, so a search of active objects alone would not find it.
        run.Scene.FindComponents(maps, includeInactive: true);
        SceneObject map = Assert.Single(maps).Owner;
        // One of the five raiders is removed before the map opens, which leaves four dots.
        gm.Tutorialcar2.Remove();

        run.Click(mapButton);
        run.Host.Frame();
        int dots = maps[0].dots.Count(d => d.Owner.ActiveSelf);

        Assert.True(map.ActiveSelf);
        Assert.Equal(4, dots);
        // The same button closes the map again.
        run.Click(mapButton);
        Assert.False(map.ActiveSelf);
    }

    [Fact]
    public void KillCounter_AsksForTheOneKillTheFiringStepWants()
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Host.Frame();

        Assert.Equal("0 / 1", gm.Enemiestext.Text);
        // The count is set by hand; the text follows on the next frame, so a frame has to run
        // before it is read.
        gm.Enemiescount = 1f;
        run.Host.Frame();
        Assert.Equal("1 / 1", gm.Enemiestext.Text);
    }
}
