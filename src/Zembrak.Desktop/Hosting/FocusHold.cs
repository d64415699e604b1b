namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Holds the game still while its window is in the background or minimised, as desktop games do: the clock, the
/// flight and the sounds wait for the player. When the window comes back, play that was running comes back paused,
/// so the player resumes by hand rather than into a crash.
/// </summary>
/// <remarks>
/// A window that has never had the focus is not held: under a display with no window manager (a test server, CI)
/// nothing ever gives it one, and the game must run there. Replays and the pilot are never held either: they run on
/// their own frame times, not the player's attention.
/// </remarks>
internal sealed class FocusHold(bool enabled)
{
    private bool hadFocus;

    /// <summary>The player's switch (display.pauseOnFocusLoss, or the settings panel's).</summary>
    public bool Enabled { get; set; } = enabled;

    /// <summary>True while the game is held this frame.</summary>
    public bool Held { get; private set; }

    /// <summary>Once, on the frame the hold ends: the host asks the game to pause what was being played.</summary>
    public bool Returned { get; private set; }

    public void Update(bool focused, bool minimised, bool driven)
    {
        hadFocus |= focused;
        bool held = Enabled && !driven && (minimised || (hadFocus && !focused));
        Returned = Held && !held;
        Held = held;
    }
}
