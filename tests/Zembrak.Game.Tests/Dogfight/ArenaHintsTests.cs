using Zembrak.Game.Scenes;
using Zembrak.Platform.Input;

namespace Zembrak.Game.Tests.Dogfight;

/// <summary>The arena's hints say the keys the binding table has now, each control once.</summary>
public class ArenaHintsTests
{
    // the table as the host words it, with guns moved to G and the view to V
    private static readonly ControlsHelp rebound = new(
    [
        new ControlsRow("Throttle up / down", "W / S or Up / Down", "left stick up / down"),
        new ControlsRow("Turn left / right", "A / D or Left / Right", ""),
        new ControlsRow("Fire missile", "Space or Left Ctrl", "A"),
        new ControlsRow("Fire guns", "G, or the left mouse button on the open view", "X"),
        new ControlsRow("Fire cannon", "K or Right Alt", "Y"),
        new ControlsRow("Flares (Veteran, Ace)", "X", "LB"),
        new ControlsRow("Change view", "V, or the \"Change View\" button", "RB"),
        new ControlsRow("Mouse flight / on-screen controls", "Tab", ""),
        new ControlsRow("Pause / resume", "Esc or P", "Start"),
    ]);

    [Theory]
    [InlineData(true, false, "W/S throttle   A/D rudder   SPACE missiles   ESC pause",
        "G guns   K cannon   V view   TAB touch controls")]
    [InlineData(true, true, "W/S throttle   A/D rudder   SPACE missiles   ESC pause",
        "G guns   K cannon   X flares   V view   TAB touch controls")]
    // no table: the keys the game ships with
    [InlineData(false, false, "W/S throttle   A/D rudder   SPACE missiles   ESC pause",
        "J guns   K cannon   C view   TAB touch controls")]
    public void TheHints_NameTheTablesKeys(bool table, bool flares, string flight, string weapons)
    {
        Assert.Equal((flight, weapons), ArenaHints.Of(table ? rebound : null, flares));
        // the mouse's buttons are named in the corner alone
        Assert.DoesNotContain("BUTTON", flight + weapons, StringComparison.Ordinal);
    }
}
