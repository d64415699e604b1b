using Zembrak.Game.Data;
using Zembrak.Game.Frontend;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Scenes;

/// <summary>The front end's scenes: the start-up screen and the menu.</summary>
public static class FrontEndScenes
{
    /// <summary>The menu scene; the level scenes' loading screens and the stand-alone HUD load it by this name.</summary>
    public const string Menu = SceneNames.Menu;

    public const string Startup = SceneNames.Startup;

    /// <summary>Registers both scenes; the menu's web addresses are the session's settings.</summary>
    public static void Register(GameSession session)
    {
        StoreLinks links = (session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults).Links;
        session.Scenes.Register(Menu, scene => MenuScene.Build(scene, links));
        session.Scenes.Register(Startup, StartupScene.Build);
    }
}
