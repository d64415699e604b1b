using Zembrak.Platform.Runtime;

namespace Zembrak.Game;

/// <summary>
/// What the game keeps once per process: the ad orchestrator with its reward flag, and the mouse lock. The session the
/// host runs the game in uses the process's copy; any other session (tests running side by side, tools) gets a copy of
/// its own on first use, so no run reaches into another's.
/// </summary>
public sealed class ProcessWide
{
    private static readonly ProcessWide claim = new();

    private ProcessWide()
    {
    }

    /// <summary>Makes <paramref name="session"/> the process's: the host calls it once, before the first scene.</summary>
    public static void Claim(GameSession session) => session.Provide(claim);

    /// <summary>Whether <paramref name="session"/> uses the process's copies.</summary>
    public static bool IsClaimedBy(GameSession session) => session.Get<ProcessWide>() is not null;

    /// <summary><paramref name="process"/> for the process's session, else the session's own copy, made on first use.
    /// </summary>
    public static T Of<T>(GameSession session, T process) where T : class, new()
    {
        if (session.Get<T>() is T mine)
            return mine;
        mine = IsClaimedBy(session) ? process : new T();
        session.Provide(mine);
        return mine;
    }
}
