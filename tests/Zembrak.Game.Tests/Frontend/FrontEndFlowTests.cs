/*
 * Plays one session through the front end and the installed game, clicking buttons by name and
 * checking the open panels and the stored progress along the way. The steps depend on their order:
 * the seeded coins pay for the car, the car is chosen before the levels open, and the recorded
 * events are compared as one sequence at the end.
 */
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;

namespace Zembrak.Game.Tests.Frontend;

public class FrontEndFlowTests
{
    /// <summary>
    /// From the start-up screen to the menu, into the garage to buy and choose a car, on to level selection, through
    /// the loading screen into the gameplay scene, and back to the menu by its completion panel's next button.
    /// </summary>
    [Fact]
    public void StartupToMenu_GarageAndLevels_IntoTheGameplayScene_AndBackToLevelSelection()
    {
        MenuRun run = MenuRun.Start(s =>
        {
            // Just enough for the purchase below: the car costs 1500, which leaves 100.
            s.SetInt(ProgressKeys.Coins, 1600);
            s.SetInt(ProgressKeys.Unlock, 1);
        }, scene: FrontEndScenes.Startup, register: session =>
        {
            ZembrakGame.Install(session, new GameOptions { ContentFolder = MenuRun.DataFolder });
            // An empty builder makes the name known to the session without putting anything in the
            // scene.
            session.Scenes.Register("Demo", static _ => { });
        });
        Assert.True(run.Session.Scenes.IsRegistered(SceneNames.Gameplay));

        Assert.True(run.RunUntilScene(FrontEndScenes.Menu));
        // The scene is current, but its panels are read only after it has run a frame.
        run.Host.Frame();
        Assert.Equal(["main"], run.ActivePanels());

        run.Click("PlayButton");
        Assert.Equal(["garage"], run.ActivePanels());
        run.Click("RightButton");
        run.Click("PurchaseButton1");
        Assert.Equal(100, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal("100", run.Garage.CoinText.Text);
        run.Click("GoButton");
        // Cars are stored counting from zero, so the second car is 1 here and 2 in the event
        // names.
        Assert.Equal(1, run.Store.GetInt(ProgressKeys.Car));
        Assert.Equal(["levels"], run.ActivePanels());

        run.Click("Level2");
        Assert.Equal(["loading"], run.ActivePanels());
        Assert.True(run.RunUntilScene(SceneNames.Gameplay));
        Assert.Equal(1, run.Store.GetInt(ProgressKeys.UnlockLevel));
        run.Host.Frames(5);

        GameManagerGP level = run.Scene.FindWithTag(GameManagerGP.Tag)!.GetComponent<GameManagerGP>()!;
        level.NextButton();
        Assert.True(run.RunUntilScene(FrontEndScenes.Menu));
        run.Host.Frame();
        Assert.Equal(["levels"], run.ActivePanels());
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.Level));
        Assert.True(run.Levels.levelButtons[1].GetComponent<Zembrak.Platform.Ui.UiButton>()!.Interactable);
        // Keeps only events that start with A, B or C and an underscore, in the order they were
        // recorded. Other events may come between them without failing the test.
        Assert.Equal(
            ["A_007_MainMenuSceneLoaded", "A_001_PlayBtn", "C_001_CarNumber2Purchased", "C_006_CarSelected2",
             "B_002_LevelNumberClicked2", "A_007_MainMenuSceneLoaded"],
            run.Events.Events.Where(e => e[1] == '_' && "ABC".Contains(e[0])));
    }
}
