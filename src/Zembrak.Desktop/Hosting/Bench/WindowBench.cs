using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Device;
using Zembrak.Desktop.Rendering;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting.Bench;

/// <summary>
/// The benchmark in a window, uncapped: the game's frames with the pilot at the controls, then a bare loop that
/// draws the game's last recorded frames straight through Raylib-cs, in the same window and process. Draw time is the
/// main thread's time from the start of the drawing to the swap (the batch flushed), so both sides pay for the same
/// work and the swap (where a software renderer finishes its pixels) is left out of both.
/// </summary>
internal static class WindowBench
{
    private const int recorded_frames = 300;
    private const int bare_warm_up = 60;
    private const int max_bare_frames = 1200;

    public static int Run(GameSession session, DesktopDevice device, HostOptions options, Task building,
                          string? glRenderer, StartupWork? early)
    {
        ILog log = session.Log;
        var run = new BenchRun(options, log);
        var recording = new DrawRecording(recorded_frames);

        using var presenter = new Presenter(log, early);
        building.GetAwaiter().GetResult();

        var clock = Stopwatch.StartNew();
        double lastStart = 0;
        double firstFrame = double.NaN;
        int frame = 0;
        for (; frame < run.Frames && !Raylib.WindowShouldClose() && !device.QuitRequested; frame++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            // kept from the warm-up's end on, so the ring holds the last frames however the run ends
            if (frame == run.WarmUp)
                presenter.Recording = recording;
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            device.ScreenSize = screen;
            if (!run.Simulate(session, frame))
                break;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Scene? scene = session.Scenes.Current;
            if (scene is not null)
                presenter.Play(scene, run.FrameTime);

            Raylib.BeginDrawing();
            long drawStart = Stopwatch.GetTimestamp();
            presenter.Draw(session, scene, screen, 0f);
            Rlgl.DrawRenderBatchActive();
            double draw = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            if (frame == run.Frames - 1 && options.Screenshot is string path)
                WindowHost.Screenshot(log, path);
            Raylib.EndDrawing();
            if (frame == 0)
                firstFrame = StartupClock.Seconds;

            if (run.Counts(frame))
            {
                run.Allocated.Add(run.SimAllocated + GC.GetAllocatedBytesForCurrentThread() - allocated);
                run.Draw.Add(draw);
                run.World.Add(presenter.LastWorldMs);
                run.Meshes.Add(presenter.LastWorldDraws.Meshes);
                run.Calls.Add(presenter.LastWorldDraws.Calls);
                if (recording.Latest is RecordedFrame latest)
                    latest.GameMs = presenter.LastWorldMs;
                if (frame > run.WarmUp)
                    run.Frame.Add(start - lastStart);
            }
            lastStart = start;
        }
        presenter.Recording = null;

        var recordedWorld = new Samples(recording.Count);
        for (int i = 0; i < recording.Count; i++)
        {
            if (!double.IsNaN(recording[i].GameMs))
                recordedWorld.Add(recording[i].GameMs);
        }

        // the yardstick, while the game's meshes are still uploaded
        int bareFrames = Math.Min(Math.Max(frame - run.WarmUp, recording.Count), max_bare_frames);
        var bareDraw = new Samples(bareFrames);
        var bareFrame = new Samples(bareFrames);
        if (recording.Count > 0)
        {
            using var bare = new BareLoop();
            lastStart = clock.Elapsed.TotalMilliseconds;
            for (int i = 0; i < bare_warm_up + bareFrames && !Raylib.WindowShouldClose(); i++)
            {
                double start = clock.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                long drawStart = Stopwatch.GetTimestamp();
                bare.Draw(recording[i % recording.Count]);
                Rlgl.DrawRenderBatchActive();
                double draw = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
                Raylib.EndDrawing();
                if (i >= bare_warm_up)
                {
                    bareDraw.Add(draw);
                    if (i > bare_warm_up)
                        bareFrame.Add(start - lastStart);
                }
                lastStart = start;
            }
        }

        HeadlessBench.Print(session, run.Heading(glRenderer));
        HeadlessBench.Print(session, BenchRun.Invariant($"start-up: first frame shown {firstFrame:F3} s after the process started"));
        foreach (string line in run.SimLines())
            HeadlessBench.Print(session, line);
        int draws = recording.Count > 0 ? recording[recording.Count - 1].Draws.Count : 0;
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"world meshes per frame: median {run.Meshes.Median:F0}, max {run.Meshes.Max:F0}; library draws per frame: median {run.Calls.Median:F0}, max {run.Calls.Max:F0}"));
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"draw per frame, to the swap: world median {run.World.Median:F2} ms, p99 {run.World.P99:F2} ms; with canvas and GUI median {run.Draw.Median:F2} ms, p99 {run.Draw.P99:F2} ms"));
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"bare Raylib-cs loop over the last {recording.Count} frames' mesh draws ({draws} in the last): median {bareDraw.Median:F2} ms, p99 {bareDraw.P99:F2} ms; the game's world in those frames median {recordedWorld.Median:F2} ms, p99 {recordedWorld.P99:F2} ms; ratio {recordedWorld.Median / bareDraw.Median:F2} (median), {recordedWorld.P99 / bareDraw.P99:F2} (p99)"));
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"whole frame, uncapped: game median {run.Frame.Median:F2} ms ({1000.0 / run.Frame.Median:F0} fps), p95 {run.Frame.P95:F2} ms, p99 {run.Frame.P99:F2} ms; bare loop median {bareFrame.Median:F2} ms ({1000.0 / bareFrame.Median:F0} fps)"));
        return ExitCodes.Ok;
    }
}
