using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// The desktop's begin key (Enter or Space) presses the briefing's start button or the "tap to begin" button,
/// whichever is on screen, exactly as a click would; one press presses one button. A button counts only once it has
/// been on screen for a frame, so the press that showed it does not press it too. While a screen that lies over them
/// is up, the key does nothing.
/// </summary>
public sealed class BeginShortcut : Component
{
    public UiButton[] beginButtons = [];

    public SceneObject[] covers = [];

    private bool[] shownBefore = [];

    protected override void OnFrame()
    {
        if (shownBefore.Length != beginButtons.Length)
            shownBefore = new bool[beginButtons.Length];
        bool pressed = Session.Input.GetKeyDown(GameKey.Begin) && !Covered();
        for (int i = 0; i < beginButtons.Length; i++)
        {
            bool shown = beginButtons[i].Owner.ActiveInHierarchy;
            bool wasShown = shownBefore[i];
            shownBefore[i] = shown;
            // Click refuses a hidden or disabled button
            if (pressed && wasShown && beginButtons[i].Click())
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
