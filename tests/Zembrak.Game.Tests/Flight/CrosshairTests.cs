/*
 * Switches a running level to the cockpit view, pauses it, and looks through the GUI's draw
 * commands for the crosshair texture, which must be there in play and gone under the panel.
 */
using Zembrak.Game.Hud;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Flight;

/// <summary>The cockpit's gun cross goes with the weapons' marks: never over a card or panel.</summary>
public class CrosshairTests
{
    private static bool CrossDrawn(GameplayRun run) =>
        run.Session.Gui.Commands.Any(c => c.Texture == HudTextures.CockpitCrosshair);

    [Fact]
    public void CockpitCrosshair_ShowsInPlay_AndHidesUnderThePausePanel()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();
        run.Host.Frame();
        run.Host.Click(run.Scene.FindObject("ChangeViewButton")!.GetComponent<UiButton>()!);
        run.Host.Frames(3);
        Assert.True(CrossDrawn(run), "no gun cross in the cockpit view");

        run.Host.Click(run.PauseButton);
        // A frame of zero length handles the click and redraws the GUI without moving the game on.
        run.Host.Frame(0f);
        Assert.True(run.Manager.GamePausedPanel.ActiveSelf);
        Assert.False(CrossDrawn(run), "the gun cross sits on the pause panel");
    }
}
