/*
 * Checks what GameUI draws and which mode it is in, by running a small arena and reading back the
 * GUI commands. Each test builds a fresh rig with Start, runs one frame, changes the score, a
 * launcher, the selected weapon or a key, then runs another frame and compares the recorded
 * labels. Since the labels come from the recorded commands, a change made between frames needs a
 * further pass before Texts can show it. The pausing tests also click at fixed screen points, so
 * they depend on the 1280 x 720 screen and on where the buttons are laid out.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Hud;

public class GameUITests
{
    private static readonly GuiTexture icon = new("icon", 48, 48);

    private sealed record Rig(Arena Arena, GameUI Ui, GameManager Score, PlayerController Play, WeaponLauncher Rack,
                              WeaponLauncher Guns);

    private static Rig Start()
    {
        // Filled in by the scene callback below, which has to run before Arena.Start returns, or
        // the rig would hold nulls.
        GameUI ui = null!;
        GameManager score = null!;
        PlayerController play = null!;
        WeaponLauncher rack = null!, guns = null!;
        Arena arena = Arena.Start(scene =>
        {
            ui = scene.CreateObject("HUD").Add(new GameUI());
            score = scene.CreateObject("Score").Add(new GameManager());
            SceneObject player = scene.CreateObject("Player");
            // Rack is created before Guns under the player, and the tests rely on that order: the
            // rack is the weapon shown at the start, and index 1 selects the guns.
            rack = scene.CreateObject("Rack", player).Add(new WeaponLauncher { Icon = icon, Ammo = 4 });
            guns = scene.CreateObject("Guns", player).Add(new WeaponLauncher { InfinityAmmo = true });
            player.Add(new WeaponController());
            player.Add(new DamageManagerDemo { HP = 70 });
            play = player.Add(new PlayerController());
        });
        return new Rig(arena, ui, score, play, rack, guns);
    }

    /// <summary>
    /// Label texts in the order they were drawn, so comparing with a whole list checks order and
    /// absence as well as content.
    /// </summary>
    private static List<string> Texts(Arena arena) =>
        arena.Session.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text!).ToList();

    [Fact]
    public void WhilePlaying_ItShowsKillsScoreArmourTheWeaponsIconAndRounds_AndTheHelpLine()
    {
        Rig rig = Start();
        rig.Arena.Frames(1);
        rig.Score.AddScore(250);
        rig.Arena.Frames(1);

        // A single AddScore(250) raises kills by one as well as the score by 250; the "4" is the
        // rack's Ammo.
        Assert.Equal(["Kills 1", "Score 250", "ARMOR 70", "4", GameUI.HelpLine], Texts(rig.Arena));
        GuiCommand drawn = Assert.Single(rig.Arena.Session.Gui.Commands, c => c.Texture == icon);
        // X, Y, width, height: the 48 x 48 icon is drawn 80 x 80, starting 100 in from the right
        // and bottom edges (1280 - 100, 720 - 100).
        Assert.Equal(new Vector4(1180f, 620f, 80f, 80f), drawn.Rect);
        Assert.True(rig.Play.Active);
    }

    [Fact]
    public void AnEmptyLauncherShowsItsReload_AnInfiniteOneNoRounds()
    {
        Rig rig = Start();
        rig.Arena.Frames(1);
        rig.Rack.Ammo = 0;
        rig.Rack.ReloadingProcess = 0.374f;
        rig.Arena.Frames(1);
        // the launcher's own reload runs only while it is active; the label reads what it left
        Assert.Contains(Texts(rig.Arena), t => t.StartsWith("Reloading ", StringComparison.Ordinal));

        rig.Play.GetComponent<WeaponController>()!.CurrentWeapon = 1;
        rig.Arena.Frames(1);
        Assert.DoesNotContain(Texts(rig.Arena), t => t.StartsWith("Reloading", StringComparison.Ordinal));
        // The whole list is compared, so a leftover round count between the armour and the help
        // line would fail too.
        Assert.Equal(["Kills 0", "Score 0", "ARMOR 70", GameUI.HelpLine], Texts(rig.Arena));
    }

    [Theory]
    [InlineData(GameKey.Pause)]
    [InlineData(GameKey.PauseOnly)] // the host's, when the player comes back to the window
    public void EscapePausesWithTimeStopped_AndResumeStartsItAgain(GameKey key)
    {
        Rig rig = Start();
        rig.Arena.Frames(1);

        rig.Arena.Session.Input.SetKey(key, true);
        rig.Arena.Frames(1);
        rig.Arena.Session.Input.SetKey(key, false);
        Assert.Equal(GameUI.Paused, rig.Ui.Mode);
        // This frame runs with the key already up, so the pause has to hold without it.
        rig.Arena.Frames(1);
        Assert.Equal(0f, rig.Arena.Session.Clock.TimeScale);
        Assert.False(rig.Play.Active);
        Assert.Contains("Pause", Texts(rig.Arena));

        // "Resume" sits where "Restart" does: 300 x 40 from (W/2 - 150, H/2 + 50)
        rig.Arena.Host.ClickAt(new Vector2(640f, 430f));
        // No frame is run after the click, so the mode and time scale must already have changed
        // when ClickAt returns.
        Assert.Equal(GameUI.Playing, rig.Ui.Mode);
        Assert.Equal(1f, rig.Arena.Session.Clock.TimeScale);
    }

    // the arena's pause screen: our note under the badge, and the buttons where the screen has always had them
    [Fact]
    public void APauseScreenWithANote_ShowsItOnlyWhilePaused_AndKeepsItsButtonsInPlace()
    {
        Rig rig = Start();
        rig.Ui.PauseNote = "DIFFICULTY: CLASSIC";
        rig.Arena.Frames(1);
        Assert.DoesNotContain("DIFFICULTY: CLASSIC", Texts(rig.Arena));

        rig.Arena.Session.Input.SetKey(GameKey.Pause, true);
        rig.Arena.Frames(1);
        rig.Arena.Session.Input.SetKey(GameKey.Pause, false);
        rig.Arena.Frames(1);
        Assert.Contains("DIFFICULTY: CLASSIC", Texts(rig.Arena));

        // Resume in the middle, at (W/2 - 150, H/2 + 50, 300, 40)
        rig.Arena.Host.ClickAt(new Vector2(640f, 430f));
        rig.Arena.Frames(1);
        Assert.Equal(GameUI.Playing, rig.Ui.Mode);
    }

    [Fact]
    public void TheScoreKeepersGameOver_SwitchesItToTheGameOverScreen()
    {
        Rig rig = Start();
        rig.Arena.Frames(1);

        // Only the score keeper is told; the screen's mode is read one frame later.
        rig.Score.GameOver();
        rig.Arena.Frames(1);

        Assert.Equal(GameUI.GameOver, rig.Ui.Mode);
        Assert.Contains("Game Over", Texts(rig.Arena));
        Assert.False(rig.Play.Active);
    }
}
