using System.Runtime.InteropServices;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the run as closing the window does: the frame in hand finishes, the loop stops,
/// progress not yet on disk is saved once more (or named as lost) and the files are closed. A second signal is
/// left to the system, so a run that does not stop can still be ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly ILog log;
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly object gate = new();
    private Action? stop;
    private bool received;

    public StopSignals(ILog log)
    {
        this.log = log;
        foreach ((PosixSignal signal, string name) in new[]
                 {
                     (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP"),
                 })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, c => Received(c, name)));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // a system without this signal cannot send it either
            }
        }
    }

    /// <summary>What stops the run's loop; called at once when a signal came before there was a loop.</summary>
    public void StopWith(Action stopLoop)
    {
        bool now;
        lock (gate)
        {
            stop = stopLoop;
            now = received;
        }
        if (now)
            stopLoop();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations)
            r.Dispose();
    }

    private void Received(PosixSignalContext context, string name)
    {
        Action? stopLoop;
        lock (gate)
        {
            if (received)
                return; // the second one: the system's own way
            received = true;
            stopLoop = stop;
        }
        context.Cancel = true;
        log.Info($"stopping on {name}: saving progress and closing");
        stopLoop?.Invoke();
    }
}
