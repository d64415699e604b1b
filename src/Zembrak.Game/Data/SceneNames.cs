
namespace Zembrak.Game.Data;

/// <summary>The scenes the game loads by name: the one place their names are written.</summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const string Menu = "Mainmenu";
    public const string Tutorial = "Demo";
    public const string Gameplay = "GP";

    /// <summary>The dogfight arena: endless waves, a score and a best score.</summary>
    public const string Arena = "Arena";
}
