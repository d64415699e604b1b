using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Services;

/// <summary>The game's one analytics operation: log an event by name, without parameters.</summary>
public static class Analytics
{
    /// <summary>Hands the event to the session's analytics sink and returns; a sink that fails costs a log line,
    /// never the caller's frame.</summary>
    public static void LogEvent(GameSession session, string name)
    {
        try
        {
            session.Analytics.LogEvent(name);
        }
        catch (Exception e)
        {
            session.Log.Warn($"analytics event '{name}' was not recorded: {e.Message}");
        }
    }
}
