using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// The desktop's pause key: it presses the on-screen pause button, or the resume button while the pause panel is up,
/// exactly as a click would. While another screen covers the play screen the key does nothing, as a click on the
/// covered button would not reach it either.
/// </summary>
public sealed class PauseShortcut : Component
{
    public UiButton pauseButton = null!;
    public UiButton resumeButton = null!;
    public SceneObject pausePanel = null!;

    /// <summary>Screens that lie over the pause button when shown (briefing, end panels, loading).</summary>
    public SceneObject[] covers = [];

    protected override void OnFrame()
    {
        bool toggle = Session.Input.GetKeyDown(GameKey.Pause);
        if (!toggle && !Session.Input.GetKeyDown(GameKey.PauseOnly))
            return;
        if (pausePanel.ActiveInHierarchy)
        {
            if (!toggle)
                return;
            resumeButton.Click();
            return;
        }
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveInHierarchy)
                return;
        }
        // Click checks that the button is shown and interactable
        pauseButton.Click();
    }
}
