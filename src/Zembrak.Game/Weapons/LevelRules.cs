using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>Marks the player's own unit, so that kills made by it score (the player's camera rig carries it).</summary>
public interface IPlayerUnit
{
}

/// <summary>A heads-up display with a game-over mode the score keeper can switch it to.</summary>
public interface IGameOverScreen
{
    void ShowGameOver();
}

/// <summary>A scene's own rules for when the launchers draw nothing (the arena has no level controller).</summary>
public interface IWeaponMarksSwitch
{
    bool HidesWeaponMarks { get; }
}

/// <summary>Finds the level controller on the object tagged "Manager".</summary>
public static class LevelRules
{
    public const string ManagerTag = LevelController.Tag;

    /// <summary>
    /// Whether the launchers must draw nothing now: the tutorial's controller decides in the tutorial level (index 0),
    /// the gameplay controller in every other level, and also while the first level is played in the gameplay scene.
    /// A scene without a level controller is a fault of the scene; nothing is drawn there. While time stands still a
    /// card or panel is up, and nothing is drawn either: the tutorial's first card stops time with the marks left on,
    /// and its crosshair sat over the card's text.
    /// </summary>
    public static bool HidesWeaponMarks(Scene scene)
    {
        SceneObject? manager = scene.FindWithTag(ManagerTag);
        if (manager is null || scene.Session.Clock.TimeScale == 0f)
            return true;
        if (manager.GetComponent<IWeaponMarksSwitch>() is { } own)
            return own.HidesWeaponMarks;
        bool tutorialLevel = scene.Session.Store.GetInt(ProgressKeys.UnlockLevel, 0) == 0;
        if (tutorialLevel && manager.GetComponent<GameManagerDemo>() is { } tutorial)
            return tutorial.guienable;
        return manager.GetComponent<GameManagerGP>()?.guienable ?? true;
    }
}
