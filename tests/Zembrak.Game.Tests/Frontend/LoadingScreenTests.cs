/*
 * Covers three loading screens: the menu's, the one in the level scenes, and the start-up screen.
 * The bar fills by 0.075 a second, so it is full after about 13.3 seconds, and only then is the
 * next scene loaded. The menu's screen picks the scene from the UnlockLevel key, the level scenes'
 * from LoadLevel. OpenMenuLoading and OpenLevelLoading bring up one screen each, and some cases
 * register empty scenes or name an unregistered one so that only the screen itself is under test.
 * Advert calls are read from the log and checked just before and just after they are due.
 */
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Frontend;

public class LoadingScreenTests
{
    /// <summary>The menu with its loading screen opened for the level with this index.</summary>
    private static MenuRun OpenMenuLoading(int levelIndex, Action<GameSession>? register = null)
    {
        // The level index is stored before the menu starts, so it is in place when the loading
        // screen opens.
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.UnlockLevel, levelIndex), register: register);
        run.ShowOnly("loading");
        return run;
    }

    private static LoadingScript MenuLoading(MenuRun run) => run.Manager.loadingScreen.GetComponent<LoadingScript>()!;

    [Theory]
    [InlineData(0, "Demo")]
    [InlineData(1, "GP")]
    [InlineData(19, "GP")]
    public void MenuLoadingScreen_LoadsTheTutorialForTheFirstLevel_AndTheGameplaySceneOtherwise(int index, string scene)
    {
        MenuRun run = OpenMenuLoading(index);

        // After 13 seconds the bar stands at 97.5 percent and the menu must still be there. The
        // remaining third of a second fits into the one allowed below.
        run.Host.RunSeconds(13f);
        Assert.Equal(FrontEndScenes.Menu, run.Scene.Name);
        Assert.True(run.RunUntilScene(scene, maxSeconds: 1f));
    }

    [Theory]
    [InlineData(0, "Demo")]
    [InlineData(4, "GP")]
    public void ShortLoadsSetting_LoadsTheNextSceneAtOnce(int index, string scene)
    {
        MenuRun run = OpenMenuLoading(index);
        // The setting arrives when the screen is already open and must still take effect, within
        // 0.2 seconds instead of more than 13.
        run.Session.Provide(ZembrakSettings.Defaults with { Loading = new LoadingSettings { Short = true } });

        Assert.True(run.RunUntilScene(scene, maxSeconds: 0.2f));
    }

    [Fact]
    public void ShortLoadsSetting_ShortensTheLevelScenesLoadingScreenToo()
    {
        GameplayRun run = GameplayRun.Start(3);
        run.Session.Provide(ZembrakSettings.Defaults with { Loading = new LoadingSettings { Short = true } });
        GameManagerGP before = run.Manager;
        before.RestartButton();

        // A restart builds a new GameManagerGP, so a different instance shows that the level scene
        // was loaded again.
        Assert.True(run.Host.RunUntil(() => run.Manager != before, 12), "the level did not restart at once");
    }

    /// <summary>
    /// Each second adds 7.5 percent: 4 seconds give 30 and 10 give 75. At 14 seconds the sum would
    /// be 105, but the bar stops at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(4f, "30 %")]
    [InlineData(10f, "75 %")]
    [InlineData(14f, "100 %")]
    public void Bar_FillsAtAFixedRate_AndShowsAWholePercentage(float seconds, string text)
    {
        MenuRun run = OpenMenuLoading(3, register: s => s.Scenes.Register("Demo", static _ => { }));
        LoadingScript loading = MenuLoading(run);
        // No scene is registered under this name, so the menu stays up when the bar is full and
        // can still be read after 14 seconds.
        loading.sceneToLoad = "Nowhere";

        run.Host.RunSeconds(seconds);
        run.Host.Frame();
        Assert.Equal(text, loading.progressText.Text);
        // The upper bound allows 0.05 seconds for the extra frame above. The lower one is capped
        // at 1, where a full bar stops.
        Assert.InRange(loading.progressBar.Value, Math.Min(seconds * 0.075f, 1f), (seconds + 0.05f) * 0.075f);
    }

    [Fact]
    public void FullBar_StartsExactlyOneLoad_HoweverLongItStays()
    {
        MenuRun run = OpenMenuLoading(3, register: s => s.Scenes.Register("Demo", static _ => { }));
        MenuLoading(run).sceneToLoad = "Nowhere";

        // About three times what the bar needs. A load started on every frame after it filled
        // would leave many log lines naming the scene, where just one is allowed.
        run.Host.RunSeconds(40f);
        Assert.Equal(FrontEndScenes.Menu, run.Scene.Name);
        Assert.True(MenuLoading(run).check);
        Assert.Single(run.Log.Lines, l => l.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void MenuLoadingScreen_ShowsItsBannersAndAnInterstitial_AndTheBannersGoWithTheScene()
    {
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.UnlockLevel, 4));
        // Marks the log before the screen opens, so adverts the menu asked for earlier are left
        // out.
        int from = run.LogCount;
        run.ShowOnly("loading");

        // The banners must be up by 1.9 seconds without the interstitial, which has to appear
        // between here and 2.1 seconds.
        run.Host.RunSeconds(1.9f);
        Assert.Equal(["OnShowBannerRectanagleTopRight", "OnShowBannertopleft"],
            run.AdCallsSince(from).Where(c => c.Contains("Rectanagle") || c.Contains("topleft")));
        Assert.DoesNotContain("OnShowInterstitial", run.AdCallsSince(from));
        run.Host.RunSeconds(0.2f);
        Assert.Contains("OnShowInterstitial", run.AdCallsSince(from));

        Assert.True(run.RunUntilScene("GP"));
        List<string> ads = run.AdCallsSince(from);
        // The last hide must come after the first show. If the hide never happened, LastIndexOf
        // gives -1 and the check fails.
        Assert.True(ads.LastIndexOf("Onbannerhiderectangletopright") > ads.IndexOf("OnShowBannerRectanagleTopRight"));
        Assert.True(ads.LastIndexOf("Onbannerhidetopleft") > ads.IndexOf("OnShowBannertopleft"));
    }

    // ---- the level scenes' loading screen --------------------------------------------------------------------

    /// <summary>A stand-in level scene holding only the level scenes' loading screen, opened at once.</summary>
    private static (MenuRun Run, LoadingScriptGP Loading) OpenLevelLoading(int loadLevel, float timeScale = 1f)
    {
        // Filled in by the "Level" scene's callback while MenuRun.Start builds that scene, so it
        // is only usable after Start returns.
        LoadingScriptGP? loading = null;
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.LoadLevel, loadLevel), scene: "Level",
            register: session =>
            {
                session.Scenes.Register("Demo", static _ => { });
                session.Scenes.Register("GP", static _ => { });
                session.Scenes.Register("Level", scene =>
                {
                    SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
                    MenuLoadingPanel panel = MenuWidgets.LoadingPanel(canvas, "LoadingPanel", "", "", 600f);
                    // The menu is the scene loaded when LoadLevel is 0. The values 1 and 2
                    // override it.
                    loading = panel.Panel.Add(new LoadingScriptGP
                    {
                        sceneToLoad = FrontEndScenes.Menu, progressBar = panel.Bar, progressText = panel.Percent,
                    });
                });
            });
        // Set before the panel is activated, so that with a scale of 0 the screen opens in a
        // paused game.
        run.Session.Clock.TimeScale = timeScale;
        loading!.Owner.SetActive(true);
        return (run, loading);
    }

    [Theory]
    [InlineData(1, "Demo")]
    [InlineData(2, "GP")]
    [InlineData(0, FrontEndScenes.Menu)]
    public void LevelLoadingScreen_LoadsTheSceneLoadlevelNames_AndConsumesIt(int loadLevel, string scene)
    {
        (MenuRun run, _) = OpenLevelLoading(loadLevel);

        Assert.True(run.RunUntilScene(scene, maxSeconds: 15f));
        // The key must be cleared once used, or the next loading screen would follow it again.
        // Rows 1 and 2 prove this, as the third starts at 0.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.LoadLevel));
    }

    [Fact]
    public void LevelLoadingScreen_WithAnUnknownLoadlevel_LoadsNothing_AndKeepsTheKey()
    {
        (MenuRun run, LoadingScriptGP loading) = OpenLevelLoading(3);

        // Well past the 13.3 seconds the bar needs, so a load would have happened by now. The
        // value 3 names no scene, and the key is kept because nothing used it.
        run.Host.RunSeconds(20f);
        Assert.Equal("Level", run.Scene.Name);
        Assert.Null(run.Session.Scenes.Pending);
        Assert.Equal("100 %", loading.progressText.Text);
        Assert.Equal(3, run.Store.GetInt(ProgressKeys.LoadLevel));
    }

    [Fact]
    public void LevelLoadingScreen_OpenedWhilePaused_StillFills()
    {
        (MenuRun run, LoadingScriptGP loading) = OpenLevelLoading(0, timeScale: 0f);

        run.Host.RunSeconds(2f);
        // Opening the screen sets the clock running again. At a scale of 0 the bar would otherwise
        // stand still and the player would be stuck.
        Assert.Equal(1f, run.Session.Clock.TimeScale);
        // Two seconds at 0.075 make 0.15, and the limit of 0.14 leaves room for a few frames lost
        // at the start.
        Assert.True(loading.progressBar.Value > 0.14f);
    }

    // ---- the start-up screen ---------------------------------------------------------------------------------

    [Fact]
    public void Startup_OpensItsLoadingScreen_AsksForAnInterstitialAtTwoSeconds_ShowsItAtFive_ThenTheMenu()
    {
        MenuRun run = MenuRun.Start(scene: FrontEndScenes.Startup);
        Assert.True(run.Scene.FindObject("LoadingScreen")!.ActiveSelf);

        int from = run.LogCount;
        // The waits add up to 1.9, 2.1, 4.9 and 5.1 seconds, so each advert call is pinned to
        // within 0.2 seconds.
        run.Host.RunSeconds(1.9f);
        Assert.DoesNotContain("RequestInterstitial", run.AdCallsSince(from));
        run.Host.RunSeconds(0.2f);
        Assert.Contains("RequestInterstitial", run.AdCallsSince(from));
        run.Host.RunSeconds(2.8f);
        Assert.DoesNotContain("OnShowInterstitial", run.AdCallsSince(from));
        run.Host.RunSeconds(0.2f);
        Assert.Contains("OnShowInterstitial", run.AdCallsSince(from));

        Assert.True(run.RunUntilScene(FrontEndScenes.Menu));
        run.Host.Frame();
        Assert.Equal(["main"], run.ActivePanels());
    }
}
