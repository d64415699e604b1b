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
        SceneObject? manager = current.FindWithTag(GameManagerGP.Tag);
        if (manager?.GetComponent<GameManagerGP>() is GameManagerGP gp)
        {
            start = gp.StartPanel.FindPath("Card/StartButton")?.GetComponent<UiButton>();
            begin = gp.StartBtn.GetComponent<UiButton>();
        }
        else if (manager?.GetComponent<GameManagerDemo>() is GameManagerDemo demo)
        {
            start = demo.StartPanel.FindPath("Card/StartButton")?.GetComponent<UiButton>();
            begin = demo.mstart.FindPath("Card/GoButton")?.GetComponent<UiButton>();
        }
    }

    private static UiButton? Ready(UiButton? button) =>
        button is not null && button.Owner.ActiveInHierarchy && button.Interactable ? button : null;
}
