using Zembrak.Platform.Diagnostics;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Logs a host frame that threw, and lets the game go on. A fault that repeats every frame is logged in full once and
/// then counted, so the log stays readable.
/// </summary>
internal sealed class FaultReporter(ILog log)
{
    private const int repeat_every = 600;

    private string? lastKey;
    private int repeats;

    public int Count { get; private set; }

    public void Report(Exception e)
    {
        Count++;
        string key = $"{e.GetType().FullName}: {e.Message}";
        if (key == lastKey)
        {
            repeats++;
            if (repeats % repeat_every == 0)
                log.Error($"host frame failed {repeats} more times: {key}");
            return;
        }
        lastKey = key;
        repeats = 0;
        log.Error($"host frame failed: {e.GetType().Name}: {e.Message}");
        log.Detail(e.ToString());
    }
}
