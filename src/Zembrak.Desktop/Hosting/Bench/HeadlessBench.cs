using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting.Bench;

/// <summary>The benchmark without a window: the simulation's time and allocations only.</summary>
internal static class HeadlessBench
{
    public static int Run(GameSession session, string firstScene, HostOptions options, RunDrivers? drivers = null)
    {
        var run = new BenchRun(options, session.Log, drivers);
        session.Scenes.LoadNow(firstScene);
        for (int frame = 0; frame < run.Frames && !session.Device.QuitRequested; frame++)
        {
            if (!run.Simulate(session, frame))
                break;
            if (run.Counts(frame))
                run.Allocated.Add(run.SimAllocated);
        }
        drivers?.Runs?.Finish(session);
        Print(session, run.Heading(null));
        foreach (string line in run.SimLines())
            Print(session, line);
        foreach (string line in run.FullRunLines())
            Print(session, line);
        return ExitCodes.Ok;
    }

    /// <summary>Figures go to the log, which shows them on standard output too.</summary>
    public static void Print(GameSession session, string line) => session.Log.Result(line);
}
