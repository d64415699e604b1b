using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Replay;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// The one way out for a fault nothing else caught, on any thread: the stack goes to the log file, and the one line
/// the player sees on the console says where that file is, so it can be sent.
/// </summary>
internal static class CrashLog
{
    /// <summary>The session's log once it is open; before that a fault has only the console.</summary>
    public static FileLog? Current { get; set; }

    /// <summary>The run's recording, if it makes one: closed with a fault end so its replay is whole.</summary>
    public static ReplayWriter? Recording { get; set; }

    /// <summary>The session's kept runs: the one being recorded is closed with a fault end and named.</summary>
    public static RunKeeper? Runs { get; set; }

    public static void Fatal(Exception? fault)
    {
        Recording?.FinishOnFault();
        Recording?.Dispose();
        string? kept = Runs?.Fault();
        string what = fault is null
            ? "zembrak stopped"
            : $"zembrak stopped: {fault.GetType().Name}: {fault.Message.ReplaceLineEndings(" ")}";
        if (kept is not null)
            what += $"; the run's replay: '{kept}'";
        if (Current is not FileLog log)
        {
            Console.Error.WriteLine(what);
            return;
        }
        log.Error($"{what} (the log: {log.FilePath})");
        if (fault is not null)
            log.Detail(fault.ToString());
        // a header still waiting for the window must not keep the stack from the file
        log.Flush();
    }
}
