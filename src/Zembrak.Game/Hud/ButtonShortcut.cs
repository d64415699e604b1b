using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// A desktop key that presses whichever of its buttons is on screen, exactly as a click would; one press presses one
/// button. A button counts only once it has been on screen for a frame, so the press that showed it (the briefing's
/// Enter) does not press it too. While a screen that lies over them is up, the key does nothing. The level scenes'
/// begin key presses START and the tap screen; the tutorial's confirm key its cards' buttons. A key that pressed the
/// focused button this frame presses nothing more.
/// </summary>
public sealed class ButtonShortcut : Component
{
    public GameKey key = GameKey.Begin;

    public UiButton[] buttons = [];

    public SceneObject[] covers = [];

    private bool[] shownBefore = [];

    protected override void OnFrame()
    {
        if (shownBefore.Length != buttons.Length)
            shownBefore = new bool[buttons.Length];
        // the same key may have pressed the focused button already
        bool pressed = Session.Input.GetKeyDown(key) && !Covered() && !Session.Ui.KeyClicked;
        for (int i = 0; i < buttons.Length; i++)
        {
            bool shown = buttons[i].Owner.ActiveInHierarchy;
            bool wasShown = shownBefore[i];
            shownBefore[i] = shown;
            // Click refuses a hidden or disabled button
            if (pressed && wasShown && buttons[i].Click())
                pressed = false;
        }
    }

    private bool Covered()
    {
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveInHierarchy)
                return true;
        }
        return false;
    }
}
