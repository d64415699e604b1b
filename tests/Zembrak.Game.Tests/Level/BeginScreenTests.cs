/*
 * Checks how key presses move a level from its briefing to the tap-to-begin screen and into play,
 * and that one press does not count twice. Most tests start a GameplayRun, hold or tap keys
 * through the session's input, let the host run frames, and then read which panels are active and
 * how much ammunition is left. StartPanel, then StartBtn, then canvasbtns are active in that
 * order, so those three flags tell which stage the run has reached. The last test does the same on
 * the tutorial scene.
 */
using Zembrak.Game.Tests.Tutorial;
using Zembrak.Platform.Input;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Level;

/// <summary>The briefing and the tap-to-begin screen with the desktop's keys.</summary>
public class BeginScreenTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void SpaceOnTheTapScreen_BeginsTheLevel_AndFiresNoMissile(int level)
    {
        GameplayRun run = GameplayRun.Start(level);
        run.ClickStart();
        int missiles = run.Manager.missilesassign.Ammo;
        Assert.True(run.Manager.StartBtn.ActiveSelf);

        // Space is both the begin key and the missile button
        run.Session.Input.SetKey(GameKey.Begin, true);
        // Both inputs go down before a frame runs, so the game sees them arrive together as one
        // press of the key.
        run.Session.Input.SetButton(TouchControls.Fire1, true);
        run.Host.RunSeconds(1f);

        Assert.False(run.Manager.StartBtn.ActiveSelf);
        Assert.True(run.Manager.canvasbtns.ActiveSelf);
        Assert.Equal(missiles, run.Manager.missilesassign.Ammo);

        // let go and press again: now it fires
        run.Session.Input.SetKey(GameKey.Begin, false);
        run.Session.Input.SetButton(TouchControls.Fire1, false);
        // A frame has to pass with the button up. Without it the release and the new press would
        // fall between two frames, and the game would see one unbroken hold.
        run.Host.Frame();
        run.Session.Input.SetButton(TouchControls.Fire1, true);
        run.Host.RunSeconds(1f);
        Assert.True(run.Manager.missilesassign.Ammo < missiles, "the missile button stayed dead after the start");
    }

    [Fact]
    public void FireButtonsHeldOnTheBriefing_FireNothing()
    {
        GameplayRun run = GameplayRun.Start(2);
        int missiles = run.Manager.missilesassign.Ammo;

        run.Session.Input.SetButton(TouchControls.Fire1, true);
        // Two seconds of holding gives the missile button ample time to fire, so unchanged
        // ammunition means it is blocked on the briefing.
        run.Host.RunSeconds(2f);

        Assert.True(run.Manager.StartPanel.ActiveSelf);
        Assert.Equal(missiles, run.Manager.missilesassign.Ammo);
    }

    [Fact]
    public void EnterOnTheTapScreen_Begins_ButNotWhileThePausePanelCoversIt()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.ClickStart();
        // The panel is switched on directly, without the pause button, so the key has to be held
        // back by the panel being shown.
        run.Manager.GamePausedPanel.SetActive(true);
        run.PressKey(GameKey.Begin);
        Assert.True(run.Manager.StartBtn.ActiveSelf);

        run.Manager.GamePausedPanel.SetActive(false);
        run.PressKey(GameKey.Begin);
        Assert.False(run.Manager.StartBtn.ActiveSelf);
        Assert.True(run.Manager.canvasbtns.ActiveSelf);
    }

    [Fact]
    public void BeginKeyOnTheBriefing_PressesStart_AndOneMorePressBegins()
    {
        GameplayRun run = GameplayRun.Start(7);
        UiButton start = run.Button(run.Manager.StartPanel, "StartButton");
        // The start button is not there at once. The wait ends when it is active together with its
        // parents, and fails after 1800 frames.
        Assert.True(run.Host.RunUntil(() => start.Owner.ActiveInHierarchy, 60 * 30));
        run.Host.Frame();

        run.PressKey(GameKey.Begin);
        Assert.False(run.Manager.StartPanel.ActiveSelf);
        Assert.True(run.Manager.StartBtn.ActiveSelf);
        // The press that closes the briefing must stop at the tap screen, so the controls are
        // still hidden here.
        Assert.False(run.Manager.canvasbtns.ActiveSelf);

        run.PressKey(GameKey.Begin);
        Assert.True(run.Manager.canvasbtns.ActiveSelf);
    }

    [Fact]
    public void EnterOnTheTutorialsBriefing_ShowsItsIntroduction_WithoutSkippingIt()
    {
        TutorialRun run = TutorialRun.Start();
        UiButton start = run.Button(run.Manager.StartPanel, "Card/StartButton");
        Assert.True(run.Host.RunUntil(() => start.Owner.ActiveInHierarchy, 60 * 30));
        run.Host.Frame();

        // Enter is the begin key and the tutorial's confirm key at once
        run.Session.Input.SetKey(GameKey.Begin, true);
        run.Session.Input.SetKey(GameKey.Confirm, true);
        run.Host.Frame();
        run.Session.Input.SetKey(GameKey.Begin, false);
        run.Session.Input.SetKey(GameKey.Confirm, false);
        // The second frame lets the game see both keys released, so a skip triggered by the
        // release would show up too.
        run.Host.Frame();

        Assert.True(run.Manager.mstart.ActiveSelf);
        Assert.False(run.Manager.yolkk.ActiveSelf);
    }
}
