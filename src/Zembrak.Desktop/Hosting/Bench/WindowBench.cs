using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Device;
using Zembrak.Desktop.Rendering;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting.Bench;

/// <summary>
/// The benchmark in a window, uncapped: the game's frames with the pilot at the controls, each followed by a bare loop
/// that draws the same frame's meshes straight through Raylib-cs, one draw a mesh, in the same window and process, so
/// each pair meets the same load on a shared machine and the ratio is taken pair by pair. Draw time is the
/// main thread's time from the start of the drawing to the swap (the batch flushed), so both sides pay for the same
/// work and the swap (where a software renderer finishes its pixels) is left out of both.
/// </summary>
internal static class WindowBench
{
    private const int bare_warm_up = 60;

    public static int Run(GameSession session, DesktopDevice device, HostOptions options, Task building,
                          string? glRenderer, StartupWork? early, float renderScale, RunDrivers? drivers = null)
    {
        ILog log = session.Log;
        var run = new BenchRun(options, log, drivers);
        var recording = new DrawRecording(1);

        using var presenter = new Presenter(log, early, renderScale);
        using var bare = new BareLoop();
        building.GetAwaiter().GetResult();

        int measured = run.Frames - run.WarmUp;
        var bareDraw = new Samples(measured);
        var bareFrame = new Samples(measured);
        var ratio = new Samples(measured);
        var sprites = new Samples(measured);
        double firstFrame = double.NaN;
        int frame = 0;
        for (; frame < run.Frames && !Raylib.WindowShouldClose() && !device.QuitRequested; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            bool paired = frame >= run.WarmUp - bare_warm_up;
            presenter.Recording = paired ? recording : null;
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
            double whole = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == 0)
                firstFrame = StartupClock.Seconds;

            if (run.Counts(frame))
            {
                run.Allocated.Add(run.SimAllocated + GC.GetAllocatedBytesForCurrentThread() - allocated);
                run.Draw.Add(draw);
                run.World.Add(presenter.LastWorldMs);
                run.Meshes.Add(presenter.LastWorldDraws.Meshes);
                run.Calls.Add(presenter.LastWorldDraws.Calls);
                run.Frame.Add(whole);
            }

            // the yardstick draws the same frame straight away, so the pair meets the same load on the machine
            if (paired && recording.Latest is RecordedFrame latest && latest.Draws.Count > 0)
            {
                long bareStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                long bareDrawStart = Stopwatch.GetTimestamp();
                // at the game's own render scale, so both fill as many pixels
                presenter.Scale.Begin(screen);
                bare.Draw(latest);
                presenter.Scale.End(screen);
                Rlgl.DrawRenderBatchActive();
                double bareMs = Stopwatch.GetElapsedTime(bareDrawStart).TotalMilliseconds;
                Raylib.EndDrawing();
                if (run.Counts(frame))
                {
                    bareDraw.Add(bareMs);
                    bareFrame.Add(Stopwatch.GetElapsedTime(bareStart).TotalMilliseconds);
                    // the sprites are not meshes and the bare loop does not draw them
                    ratio.Add((presenter.LastWorldMs - presenter.LastSpritesMs) / bareMs);
                    sprites.Add(presenter.LastSpritesMs);
                }
            }
        }
        presenter.Recording = null;

        HeadlessBench.Print(session, run.Heading(glRenderer));
        HeadlessBench.Print(session, BenchRun.Invariant($"render scale: {renderScale:0.##} of the window's size for the 3D view (game and bare loop alike)"));
        HeadlessBench.Print(session, BenchRun.Invariant($"start-up: first frame shown {firstFrame:F3} s after the process started"));
        foreach (string line in run.SimLines())
            HeadlessBench.Print(session, line);
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"world meshes per frame: median {run.Meshes.Median:F0}, max {run.Meshes.Max:F0}; library draws per frame: median {run.Calls.Median:F0}, max {run.Calls.Max:F0}"));
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"draw per frame, to the swap: world median {run.World.Median:F2} ms, p99 {run.World.P99:F2} ms; with canvas and GUI median {run.Draw.Median:F2} ms, p99 {run.Draw.P99:F2} ms"));
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"bare Raylib-cs loop, each frame's meshes one draw each right after it ({bareDraw.Count} frames): median {bareDraw.Median:F2} ms, p99 {bareDraw.P99:F2} ms; ratio game (less its sprite batch, median {sprites.Median:F2} ms) / bare per frame: median {ratio.Median:F2}, p95 {ratio.P95:F2}"));
        HeadlessBench.Print(session, BenchRun.Invariant(
            $"whole frame to the end of the swap, uncapped: game median {run.Frame.Median:F2} ms ({1000.0 / run.Frame.Median:F0} fps), p95 {run.Frame.P95:F2} ms, p99 {run.Frame.P99:F2} ms, max {run.Frame.Max:F2} ms ({run.Frame.CountAbove(1000.0 / 60.0)} of {run.Frame.Count} over 16.7 ms); bare loop median {bareFrame.Median:F2} ms"));
        foreach (string line in run.FullRunLines())
            HeadlessBench.Print(session, line);
        drivers?.Runs?.Finish(session);
        return ExitCodes.Ok;
    }
}
