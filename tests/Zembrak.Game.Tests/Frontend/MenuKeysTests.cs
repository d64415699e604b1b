using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Input;

namespace Zembrak.Game.Tests.Frontend;

/// <summary>The menus worked with the keys alone, as a player with a keyboard or a gamepad and no mouse does.</summary>
public class MenuKeysTests
{
    [Fact]
    public void KeysAlone_GoFromTheMainMenuThroughTheGarageAndLevelSelection_IntoTheTutorial()
    {
        MenuRun run = MenuRun.Start();
        run.Host.RunSeconds(2f);

        // the first key rings the menu's main button
        run.PressKey(GameKey.Down);
        Assert.Equal("PlayButton", Focused(run));
        run.PressKey(GameKey.Activate);
        Assert.Equal(["garage"], run.ActivePanels());

        // the focus waits for the garage's buttons to come in, and lands on SELECT where PLAY was
        run.Host.RunSeconds(2.5f);
        Assert.Equal("GoButton", Focused(run));
        run.PressKey(GameKey.Activate);
        Assert.Equal(["levels"], run.ActivePanels());

        // the focus waits on the next level to play, so Enter starts it
        run.Host.RunSeconds(2.5f);
        Assert.Equal("Level1", Focused(run));
        run.PressKey(GameKey.Activate);
        Assert.True(run.Host.RunUntil(() => run.Scene.Name == SceneNames.Tutorial, maxFrames: 60 * 20),
            $"still in {run.Scene.Name}");
    }

    [Theory]
    [InlineData(0.2f)] // before any button has come in
    [InlineData(1.2f)] // PRIVACY and DOGFIGHT in, PLAY still flying in
    [InlineData(3f)]   // all settled
    public void FirstKey_RingsPlay_WhenEverItIsPressed(float after)
    {
        MenuRun run = MenuRun.Start();
        run.Host.RunSeconds(after);
        run.PressKey(GameKey.Left);
        run.Host.RunSeconds(2.5f);
        Assert.Equal("PlayButton", Focused(run));
    }

    [Theory]
    [InlineData(3, "Level4", null)]
    // on the second page: the arrow to it first, then the level there
    [InlineData(12, "Right_Button", "Level13")]
    public void LevelSelection_OpensWithTheRingOnTheNextLevelToPlay(int unlocked, string ringed, string? thenRinged)
    {
        MenuRun run = MenuRun.Start();
        run.Session.Store.SetInt(ProgressKeys.Unlock, unlocked);
        run.Host.RunSeconds(2f);
        run.PressKey(GameKey.Down);
        run.PressKey(GameKey.Activate);
        run.Host.RunSeconds(2.5f);
        run.PressKey(GameKey.Activate);
        run.Host.RunSeconds(2.5f);
        Assert.Equal(["levels"], run.ActivePanels());
        Assert.Equal(ringed, Focused(run));
        if (thenRinged is null)
            return;
        run.PressKey(GameKey.Activate);
        run.Host.RunSeconds(2.5f);
        Assert.Equal(thenRinged, Focused(run));
    }

    [Fact]
    public void QuitDialog_KeepsTheFocusInside_AndItsNoButtonClosesIt()
    {
        MenuRun run = MenuRun.Start();
        run.Host.RunSeconds(2f);
        run.PressKey(GameKey.Down);
        run.PressKey(GameKey.Back);
        Assert.Equal(["quit"], run.ActivePanels());
        run.Host.RunSeconds(1.5f);

        string[] inside = [Focused(run)];
        foreach (GameKey key in new[] { GameKey.Up, GameKey.Left, GameKey.Up, GameKey.Right, GameKey.Down })
        {
            run.PressKey(key);
            inside = [.. inside, Focused(run)];
        }
        Assert.All(inside, name => Assert.Contains(name, new[] { "QuitYes", "QuitNo" }));
        // KEEP PLAYING is the upper of the two
        run.PressKey(GameKey.Up);
        Assert.Equal("QuitNo", Focused(run));
        run.PressKey(GameKey.Activate);
        Assert.Equal(["main"], run.ActivePanels());
        Assert.False(run.Device.QuitRequested);
    }

    // the focused button's object name
    private static string Focused(MenuRun run)
    {
        var button = run.Session.Ui.Focused;
        Assert.NotNull(button);
        return button.Owner.Name;
    }
}
