namespace Zembrak.Platform.Diagnostics;

public enum LogLevel
{
    /// <summary>Developer chatter that repeats every frame ("Filling missile"); the shipped log leaves it out.</summary>
    Trace,

    /// <summary>The services' chatter (ads loaded, push set up): the log file keeps it, the console does not.</summary>
    Debug,

    /// <summary>What happened (a screenshot written, the font chosen): the log file only.</summary>
    Info,

    /// <summary>The outcome of a run the player asked for (the pilot's result, a replay's check, the state hash,
    /// the benchmark's figures): the log file and standard output.</summary>
    Result,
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
    public static void Trace(this ILog log, string message) => log.Write(LogLevel.Trace, message);

    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);

    public static void Result(this ILog log, string message) => log.Write(LogLevel.Result, message);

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
