using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// The one place a contained fault is told: a component's hook that threw, a host frame that failed. The first time
/// a fault is seen it is logged as an error with its stack as detail; the same fault again (same source, same kind,
/// same message) is only counted, and every <see cref="RepeatEvery"/>th repeat says how often it has come, so a fault
/// in a per-frame hook cannot flood the log.
/// </summary>
public sealed class FaultReporter
{
    public const int RepeatEvery = 600;

    /// <summary>Distinct faults remembered; past this the oldest are forgotten and would be told again.</summary>
    private const int max_kept = 256;

    private readonly ILog log;
    private readonly Dictionary<string, int> seen = new();
    private readonly Queue<string> order = new();

    public FaultReporter(ILog log)
    {
        this.log = log;
    }

    /// <summary>Every fault reported, repeats included.</summary>
    public int Count { get; private set; }

    /// <summary>The first fault told, in one line; null while none was.</summary>
    public string? First { get; private set; }

    /// <summary>The latest fault told, in one line ("source failed: Kind: message"); null while none was.</summary>
    public string? Last { get; private set; }

    /// <summary>Tells <paramref name="e"/>, thrown by <paramref name="source"/> ("host frame", "FollowCamera on
    /// 'Main camera' in its frame hook").</summary>

    public void Report(string source, Exception e)
    {
        Count++;
        Last = DataLine($"{source} failed: {e.GetType().Name}: {e.Message}");
        First ??= Last;
        string key = $"{source}|{e.GetType().FullName}|{e.Message}";
        if (seen.TryGetValue(key, out int repeats))
        {
            seen[key] = ++repeats;
            if (repeats % RepeatEvery == 0)
                log.Error($"{source} failed {repeats} more times: {e.GetType().Name}: {e.Message}");
            return;
        }
        if (order.Count == max_kept)
            seen.Remove(order.Dequeue());
        seen[key] = 0;
        order.Enqueue(key);
        log.Error($"{source} failed: {e.GetType().Name}: {e.Message}");
        log.Detail(e.ToString());
    }

    private static string DataLine(string s) => s.ReplaceLineEndings(" ");
}
