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

    public static void Fatal(Exception? fault)
    {
        Recording?.FinishOnFault();
        Recording?.Dispose();
        string what = fault is null
            ? "zembrak stopped"
            : $"zembrak stopped: {fault.GetType().Name}: {fault.Message.ReplaceLineEndings(" ")}";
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
