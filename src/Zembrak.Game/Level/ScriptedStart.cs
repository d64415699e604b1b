using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// The player's first two presses in a level, for scripted runs (the window and headless alike): START on the
/// briefing once it shows, then the button that begins the level. The host presses what this names with the pointer,
/// where the button is drawn, so the run goes through the same widgets as a player.
/// </summary>
public sealed class ScriptedStart
{
    private Scene? scene;
    private UiButton? start;
    private UiButton? begin;

    /// <summary>The button to press now, or null while neither is on screen and ready.</summary>
    public UiButton? ButtonToPress(Scene current)
    {
        if (!ReferenceEquals(current, scene))
            Find(current);
        return Ready(start) ?? Ready(begin);
    }

    private void Find(Scene current)
    {
        scene = current;
        start = begin = null;
        if (current.FindWithTag(LevelController.Tag)?.GetComponent<LevelController>() is not LevelController level)
            return;
        start = level.StartPanel.FindPath("Card/StartButton")?.GetComponent<UiButton>();
        // the tutorial begins from its introduction's card, the other levels from the tap to begin
        begin = level is GameManagerDemo demo
            ? demo.mstart.FindPath("Card/GoButton")?.GetComponent<UiButton>()
            : level.StartBtn.GetComponent<UiButton>();
    }

    private static UiButton? Ready(UiButton? button) =>
        button is not null && button.Owner.ActiveInHierarchy && button.Interactable ? button : null;
}
