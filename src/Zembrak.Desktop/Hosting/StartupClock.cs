using System.Diagnostics;

namespace Zembrak.Desktop.Hosting;

/// <summary>Seconds since the process started, from the system's own record of the start (so the runtime's own
/// start-up counts too).</summary>
internal static class StartupClock
{
    private static readonly DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static double Seconds => (DateTime.UtcNow - started).TotalSeconds;
}
