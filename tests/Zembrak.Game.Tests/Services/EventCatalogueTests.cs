/*
 * Plays the game without a window from the main menu through the garage and level list to all 20
 * levels, and compares the recorded analytics events with a written list. Catalogue holds the
 * expected names in the order the test triggers them, so the two must be changed together.
 * PlayLevel loads one level and ends it in failure or success, and Click presses buttons by screen
 * position as a player would. A single session carries through the whole run, with its progress in
 * memory. The comparison covers the complete sequence, so an event that is missing, repeated or
 * out of place fails the test.
 */
using Zembrak.Game.Data;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Services;

/// <summary>One headless run of the whole game through every trigger of the analytics catalogue.</summary>
public class EventCatalogueTests
{
    private const int levels = 20;

    /// <summary>
    /// The game's content is read from a data folder beside the test binaries, so the build has to
    /// put it there.
    /// </summary>
    private static readonly string data_folder = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Every event the game logs, in the order the run below triggers them.</summary>
    private static IEnumerable<string> Catalogue()
    {
        // These six follow the order of the menu calls in the test. Going back from the settings
        // and declining to quit have no entry, so they must log nothing.
        yield return "A_007_MainMenuSceneLoaded";
        yield return "A_005_Setting";
        yield return "A_006_RateUs";
        yield return "A_002_ExitBtn";
        yield return "A_003_FreeCash";
        yield return "A_001_PlayBtn";
        // The code counts purchases from 1 but the name carries the car's number, one higher: car
        // 1 gives C_001_CarNumber2Purchased. The first car is free and has no purchase event.
        for (int car = 1; car <= 4; car++)
            yield return $"C_00{car}_CarNumber{car + 1}Purchased";
        // Here the count starts at the free car, and the codes carry on after the purchases: car 0
        // gives C_005_CarSelected1 and car 4 gives C_009_CarSelected5.
        for (int car = 0; car <= 4; car++)
            yield return $"C_00{car + 5}_CarSelected{car + 1}";
        // This number is padded to three digits, so level 7 gives B_007 and level 12 gives B_012.
        for (int n = 1; n <= 20; n++)
            yield return $"B_{n:000}_LevelNumberClicked{n}";
        // Every level is loaded twice, once to fail and once to complete, which makes four events
        // a level and 80 in all.
        for (int n = 1; n <= levels; n++)
        {
            yield return "E_021_GamePlaySceneloaded";
            // Unlike the level clicks, the two zeros here are fixed text: level 12 gives
            // D_0012_Level12Failed, and the completed event follows the same pattern.
            yield return n == 1 ? "D_001_Level1Failed" : $"D_00{n}_Level{n}Failed";
            yield return "E_021_GamePlaySceneloaded";
            yield return n == 1 ? "E_001_Level1Completed" : $"E_00{n}_Level{n}Completed";
        }
    }

    [Fact]
    public void EveryEvent_IsProducedByItsTrigger_InOrder_OncePerTrigger()
    {
        var events = new MemoryAnalytics();
        // A fixed seed makes the random choices repeat from run to run, so the levels play out the
        // same way.
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), new HeadlessDevice(), events,
            new SeededRandom(4));
        ZembrakGame.Install(session, new GameOptions { ContentFolder = data_folder });
        var host = new HeadlessHost(session);

        session.Scenes.LoadNow(FrontEndScenes.Menu);
        host.Frame();
        GameManagerMM menu = session.Scenes.Current!.FindComponent<GameManagerMM>()!;
        menu.SettingsButton();
        menu.BackButton();
        menu.onrateYes();
        menu.QuitButton();
        menu.QuitNo();
        menu.FreeCash();
        menu.playButton();
        GarageUpdation garage = menu.GaragePanel.GetComponent<GarageUpdation>()!;
        Action[] purchases = garage.PurchaseHandlers();
        for (int car = 1; car <= 4; car++)
        {
            // Moves on to the car before its purchase is tried. The handlers start with the second
            // car, so car 1 uses index 0.
            garage.rightButton();
            // no coins: the try is logged all the same
            purchases[car - 1]();
        }
        for (int car = 0; car <= 4; car++)
        {
            // the garage opens on the free car; browse to this one
            menu.GaragePanel.SetActive(false);
            menu.GaragePanel.SetActive(true);
            for (int i = 0; i < car; i++)
                garage.rightButton();
            Assert.True(garage.Players[car].ActiveSelf);
            // Choosing the car logs the selection and leaves the garage, so the panels are put
            // back by hand for the next car.
            garage.goButton();
            menu.LevelSelectionPanel.SetActive(false);
            menu.GaragePanel.SetActive(true);
        }
        foreach (Action level in menu.LevelHandlers())
            level();

        for (int n = 1; n <= levels; n++)
        {
            PlayLevel(session, host, n, complete: false);
            PlayLevel(session, host, n, complete: true);
        }

        Assert.Equal(Catalogue(), events.Events);
    }

    /// <summary>
    /// Loads one level afresh and brings it to its end. On failure it returns once the fail panel
    /// is up; otherwise it waits for the complete panel. The limits are counted in frames, so a
    /// level that hangs fails with a message.
    /// </summary>
    private static void PlayLevel(GameSession session, HeadlessHost host, int number, bool complete)
    {
        // The stored level counts from zero, so level 5 is stored as 4. It is written before the
        // scene loads, so the new scene finds it at start-up.
        session.Store.SetInt(ProgressKeys.UnlockLevel, number - 1);
        session.Scenes.LoadNow(number == 1 ? SceneNames.Tutorial : SceneNames.Gameplay);
        host.Frame();
        Scene scene = session.Scenes.Current!;
        LevelController gm = scene.FindWithTag(LevelController.Tag)!.GetComponent<LevelController>()!;
        Click(host, scene, gm.StartPanel, "Card/StartButton");
        // The tutorial has a further card with its own button, while in the other levels the start
        // object is itself the button, hence the null path.
        if (gm is GameManagerDemo demo)
            Click(host, scene, demo.mstart, "Card/GoButton");
        else
            Click(host, scene, gm.StartBtn, null);

        if (!complete)
        {
            gm.healthvalue = 0f;
            Assert.True(host.RunUntil(() => gm.GameFailPanel.ActiveSelf, 600), $"level {number} never failed");
            return;
        }
        if (gm is GameManagerDemo tutorial)
        {
            // the guided steps in turn: speed on the road, the climb, the map, one kill, the closing message
            session.Input.SetAxis(TouchControls.Vertical, 1f);
            Assert.True(host.RunUntil(() => tutorial.Joystickk.ActiveSelf, 60 * 20), "the steering step never ended");
            session.Input.SetAxis(TouchControls.MouseY, -1f);
            Assert.True(host.RunUntil(() => tutorial.mapshow.ActiveSelf, 60 * 20), "the climbing step never ended");
            session.Input.SetAxis(TouchControls.MouseY, 0f);
            Click(host, scene, tutorial.mapshow, "Card/" + TutorialScene.GotItName);
            // Sets the kill count directly, so the tutorial's last step does not depend on aiming
            // at an enemy.
            tutorial.Enemiescount = 1f;
            Click(host, scene, tutorial.noenememieskill, "Card/" + TutorialScene.GotItName);
        }
        else
        {
            // Meeting the level's own target ends it at once, however many enemies that level asks
            // for.
            gm.Enemiescount = ((GameManagerGP)gm).Enemiestokillsimple;
        }
        Assert.True(host.RunUntil(() => gm.GameCompletePanel.ActiveSelf, 600), $"level {number} never completed");
    }

    /// <summary>
    /// Presses the button on the object itself or on the child at the given path. It waits up to
    /// 1800 frames for the object and its parents to be active, since panels appear with a delay.
    /// </summary>
    private static void Click(HeadlessHost host, Scene scene, SceneObject under, string? path)
    {
        SceneObject target = path is null ? under : under.FindPath(path)!;
        UiButton button = target.GetComponent<UiButton>()!;
        Assert.True(host.RunUntil(() => target.ActiveInHierarchy, 60 * 30), $"{target.Name} never showed");
        // The layout has to run before the button's centre is read, because the click is sent to a
        // screen position and not to the button itself.
        host.Session.Ui.Layout(scene);
        host.ClickAt(button.ScreenCenter);
    }
}
