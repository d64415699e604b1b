using Zembrak.Game.Content;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>The front end's scenes: the start-up screen and the menu.</summary>
public static class FrontEndScenes
{
    /// <summary>The menu scene; the level scenes' loading screens and the stand-alone HUD load it by this name.</summary>
    public const string Menu = SceneNames.Menu;

    public const string Startup = "Startup";

    /// <summary>Reads the web addresses from <paramref name="contentFolder"/> once and registers both scenes.</summary>
    public static void Register(GameSession session, string contentFolder)
    {
        StoreLinks links = StoreLinks.Load(Path.Combine(contentFolder, StoreLinks.FileName), session.Log);
        session.Scenes.Register(Menu, scene => MenuScene.Build(scene, links));
        session.Scenes.Register(Startup, StartupScene.Build);
    }
}
