using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// A short line on the screen that tells the player why nothing happened: a press on a button that refuses it (a
/// locked level), or an action that could not be done (no browser to open a page in). It shows for a couple of
/// seconds of real time, so it works behind a frozen game too; a new notice replaces the one on screen.
/// </summary>
public sealed class ScreenNotice : Component
{
    /// <summary>Said for a refused button that has no words of its own.</summary>
    public const string NotAvailable = "Not available yet";

    public const string NoBrowser = "Could not open a web browser on this computer";

    public SceneObject notice = null!;
    public UiText text = null!;
    public float seconds = 2.5f;

    private float left;

    /// <summary>Shows <paramref name="message"/> for <see cref="seconds"/>.</summary>
    public void Show(string message)
    {
        text.Text = message;
        notice.SetActive(true);
        left = seconds;
    }

    /// <summary>The notice of the scene that is playing, if it has one.</summary>
    public static void ShowIn(GameSession session, string message) =>
        session.Scenes.Current?.FindComponent<ScreenNotice>()?.Show(message);

    protected override void OnFrame()
    {
        if (Session.Ui.Refused is { } refused)
            Show(refused.RefusedNotice ?? NotAvailable);
        if (left <= 0f)
            return;
        left -= Session.Clock.RealDeltaTime;
        if (left <= 0f)
            notice.SetActive(false);
    }
}
