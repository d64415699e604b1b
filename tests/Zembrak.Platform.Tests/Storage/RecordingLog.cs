/*
 * Collects log lines in memory for tests to check. Writing and reading lock the same list, and
 * Lines returns a copy, so it can be enumerated while other threads write.
 */
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Tests.Storage;

/// <summary>Keeps each line with its level.</summary>
internal sealed class RecordingLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
            lines.Add((level, message));
    }
}
