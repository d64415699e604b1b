using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// --begin: presses START and the begin button of each level with the pointer as soon as they show, a press in one
/// frame and the release in the next, as a mouse click does. Runs after the host has fed its own input.
/// </summary>
internal sealed class ScriptedStartDriver
{
    private readonly ScriptedStart start = new();
    private UiButton? pressed;

    public void BeforeFrame(GameSession session)
    {
        if (session.Scenes.Current is not Scene scene)
            return;
        if (pressed is not null)
        {
            session.Ui.SetPointer(pressed.ScreenCenter, false);
            pressed = null;
            return;
        }
        if (start.ButtonToPress(scene) is not UiButton button)
            return;
        // where it is drawn now: a panel may still be sliding in
        session.Ui.Layout(scene);
        session.Ui.SetPointer(button.ScreenCenter, true);
        pressed = button;
    }
}
