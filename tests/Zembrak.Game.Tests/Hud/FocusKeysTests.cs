/*
 * Drives the briefing, the flight, the pause panel and the tutorial with key presses alone,
 * through GameplayRun and TutorialRun. The session's Ui.Focused tells whether a key moved the
 * focus, and click handlers added by the tests count the presses that reached a button. Focus must
 * stay null in play and appear once a panel is up.
 */
using Zembrak.Game.Tests.Tutorial;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Hud;

/// <summary>The menu keys on the level screens: they work the briefing and the panels, never the flight.</summary>
public class FocusKeysTests
{
    [Fact]
    public void Briefing_KeysAlone_StartAndBeginTheLevel_EachPressOneClick()
    {
        GameplayRun run = GameplayRun.Start(2);
        UiButton start = run.ButtonAt(run.Manager.StartPanel, "Card/StartButton");
        // The button is not active at once, so up to 1800 frames are run until it and its parents
        // are; keys pressed sooner would find nothing to focus.
        Assert.True(run.Host.RunUntil(() => start.Owner.ActiveInHierarchy, maxFrames: 60 * 30));
        int clicks = 0;
        start.AddClickHandler(() => clicks++);

        run.PressKey(GameKey.Down);
        Assert.Same(start, run.Session.Ui.Focused);
        // Enter is also the begin shortcut, which presses START too: one press, one click
        run.Input.SetKey(GameKey.Begin, true);
        run.Input.SetKey(GameKey.Activate, true);
        // Both keys go down within one frame, so the shortcut and the focused button compete for
        // the same click.
        run.Host.Frame();
        run.Input.SetKey(GameKey.Begin, false);
        run.Input.SetKey(GameKey.Activate, false);
        run.Host.Frame();
        Assert.Equal(1, clicks);
        Assert.False(run.Manager.StartPanel.ActiveSelf);
        Assert.True(run.Manager.StartBtn.ActiveSelf);
    }

    [Fact]
    public void InFlight_TheArrowsAndTheConfirmKey_MoveNoFocus_AndPressNoButton()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();
        run.Host.RunSeconds(0.5f);
        int pauses = 0;
        run.PauseButton.AddClickHandler(() => pauses++);

        // Activate follows arrows in this list, so focus moved by an arrow would also show as a
        // press of the pause button.
        foreach (GameKey key in new[] { GameKey.Up, GameKey.Right, GameKey.Activate, GameKey.Left, GameKey.Activate })
        {
            run.PressKey(key);
            Assert.Null(run.Session.Ui.Focused);
        }
        Assert.Equal(0, pauses);
        Assert.False(run.Manager.GamePausedPanel.ActiveSelf);

        // paused, the same keys work the pause panel
        run.PressKey(GameKey.Pause);
        run.PressKey(GameKey.Down);
        Assert.NotNull(run.Session.Ui.Focused);
        Assert.True(Under(run.Session.Ui.Focused!.Owner.Frame, run.Manager.GamePausedPanel.Frame));
    }

    [Fact]
    public void Tutorial_OnItsDrivingStep_TheArrowsMoveNoFocus()
    {
        TutorialRun run = TutorialRun.Start();
        run.Begin();
        run.Host.RunSeconds(0.5f);

        foreach (GameKey key in new[] { GameKey.Left, GameKey.Up, GameKey.Right, GameKey.Activate })
        {
            run.PressKey(key);
            Assert.Null(run.Session.Ui.Focused);
        }
        // The list still holds the first step alone, so the keys did not carry the tutorial
        // forward either.
        Assert.Equal(["yolkk"], run.StepsShown());
    }

    /// <summary>
    /// Climbs the parents from the frame itself, so a panel counts as under itself; running out of
    /// parents gives false.
    /// </summary>
    private static bool Under(ObjectFrame? frame, ObjectFrame panel)
    {
        for (; frame is not null; frame = frame.Parent)
        {
            if (frame == panel)
                return true;
        }
        return false;
    }
}
