using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Hud;

/// <summary>
/// While play runs the arrow keys and the stick fly: the canvas's button focus stands aside, so a turn never moves a
/// focus nor a confirm key presses a button. Play runs on a level screen while time goes, the play controls are
/// shown and none of the panels the pause key gives way to is up (briefing, tap to begin, the tutorial's cards,
/// pause, end panels, loading); in a scene without them (the arena) while its weapons' marks show.
/// </summary>
public sealed class SteeringKeys : Component
{
    /// <summary>The level screen's pause key, whose panel and covers are the panels with buttons over play.</summary>
    public PauseShortcut? pauseKey;

    /// <summary>The play controls (shown only while the level is flown).</summary>
    public SceneObject? controls;

    protected override void OnFrame() => Session.Ui.KeysSteer = Steering();

    protected override void OnDeactivated() => Session.Ui.KeysSteer = false;

    private bool Steering()
    {
        if (pauseKey is null || controls is null)
            return !LevelRules.HidesWeaponMarks(Scene);
        if (Session.Clock.TimeScale == 0f || !controls.ActiveInHierarchy || pauseKey.pausePanel.ActiveInHierarchy)
            return false;
        SceneObject[] covers = pauseKey.covers;
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveInHierarchy)
                return false;
        }
        return true;
    }
}
