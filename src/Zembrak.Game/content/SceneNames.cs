using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Content;

/// <summary>The scenes the game loads by name.</summary>
public static class SceneNames
{
    public const string Menu = "Mainmenu";
    public const string Tutorial = "Demo";
    public const string Gameplay = "GP";

    /// <summary>
    /// The scene to load for a wish. The menu and the tutorial scene are not built yet; until they are registered,
    /// every road leads back to the gameplay scene so that no button ends in a dead scene.
    /// </summary>
    public static string OrGameplay(GameSession session, string wanted) =>
        session.Scenes.IsRegistered(wanted) ? wanted : Gameplay;
}
