namespace Zembrak.Platform.Diagnostics;

public enum LogLevel
{
    /// <summary>Developer chatter (e.g. a refused button press each frame); the shipped log leaves it out.</summary>
    Debug,
    Info,
    Warning,
    Error,

    /// <summary>Detail behind an error (a stack trace): the log file keeps it, the player's console does not.</summary>
    Detail,
}

/// <summary>The one log of the game. Lines are written verbatim; callers never learn whether writing failed.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);

    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);

    public static void Detail(this ILog log, string message) => log.Write(LogLevel.Detail, message);
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    public void Write(LogLevel level, string message)
    {
        lock (lines)
            lines.Add(message);
    }

    public bool Contains(string fragment)
    {
        lock (lines)
            return lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }
}
