using Zembrak.Game.Frontend;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Content;

/// <summary>
/// The start-up screen: the title over a slim loading bar that leads to the menu, with an interstitial a few seconds
/// in. It uses the level scenes' loading rules, so a first start goes to the menu rather than straight into the
/// tutorial.
/// </summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        // the first scene of a run: the orchestrator is made here, before anything asks it for an ad

        SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
        MenuLoadingPanel loading = MenuWidgets.LoadingPanel(scene, canvas, "LoadingScreen", "FLYING CAR COMBAT",
            "", 420f);
        loading.Panel.Add(new LoadingScriptGP { sceneToLoad = FrontEndScenes.Menu, progressBar = loading.Bar,
            progressText = loading.Percent });
        scene.CreateObject("Splash").Add(new splash_Interstitial { loadingScreen = loading.Panel });
        // the outside services start once per run, from the first screen
        scene.CreateObject("AnalyticsInitialization").Add(new AnalyticsInitializationProcess());
        scene.CreateObject("PushInitialization").Add(new PushInitializationProcess());
    }
}
