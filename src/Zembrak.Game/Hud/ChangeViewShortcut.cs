using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>The desktop's change-view key (C): it presses the play screen's "Change View" button, so it works
/// exactly while that button is shown.</summary>
public sealed class ChangeViewShortcut : Component
{
    public UiButton button = null!;

    protected override void OnFrame()
    {
        if (Session.Input.GetKeyDown(GameKey.ChangeView))
            button.Click();
    }
}
