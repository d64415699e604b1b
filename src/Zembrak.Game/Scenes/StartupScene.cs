using Zembrak.Game.Frontend;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The start-up screen: the title over a slim loading bar that leads to the menu, with an interstitial a few seconds
/// in. It uses the level scenes' loading rules, so a first start goes to the menu rather than straight into the
/// tutorial.
/// </summary>
public static class StartupScene
{
    /// <summary>Slimmer than the menu's bar, under the bare title.</summary>
    private const float bar_width = 420f;

    public static void Build(Scene scene)
    {
        SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
        MenuLoadingPanel loading = MenuWidgets.LoadingPanel(canvas, "LoadingScreen", "FLYING CAR COMBAT", tip: "",
            bar_width);
        loading.Panel.Add(new LoadingScriptGP { sceneToLoad = FrontEndScenes.Menu, progressBar = loading.Bar,
            progressText = loading.Percent });
        scene.CreateObject("Splash").Add(new splash_Interstitial { loadingScreen = loading.Panel });
        // the outside services start once per run, from the first screen
        scene.CreateObject("AnalyticsInitialization").Add(new AnalyticsInitializationProcess());
        scene.CreateObject("PushInitialization").Add(new PushInitializationProcess());
    }
}
