using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// The desktop's begin key (Enter or Space) presses the "tap to begin" button while it is on screen, exactly as a
/// click would; while a screen that lies over it is up, the key does nothing.
/// </summary>
public sealed class BeginShortcut : Component
{
    public UiButton beginButton = null!;

    public SceneObject[] covers = [];

    protected override void OnFrame()
    {
        if (!Session.Input.GetKeyDown(GameKey.Begin))
            return;
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveInHierarchy)
                return;
        }
        // Click refuses a hidden button
        beginButton.Click();
    }
}
