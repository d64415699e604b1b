namespace Zembrak.Platform.Services;

/// <summary>The analytics event log: a bare event name, handed on at once, never failing towards the caller.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}

/// <summary>Keeps the events in memory, in order; for tests and headless runs.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<string> events = new();

    public IReadOnlyList<string> Events => events;

    public void LogEvent(string name)
    {
        lock (events)
            events.Add(name);
    }

    public int Count(string name)
    {
        lock (events)
            return events.Count(e => e == name);
    }
}
