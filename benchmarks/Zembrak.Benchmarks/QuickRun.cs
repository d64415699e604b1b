using System.Diagnostics;

namespace Zembrak.Benchmarks;

/// <summary>A plain stopwatch loop, for a figure in seconds rather than the minutes a full benchmark run
/// takes.</summary>
public static class QuickRun
{
    /// <summary>
    /// PhysicsStepBenchmark warms up by this count too, so a change shifts both sets of figures.
    /// </summary>
    public const int WarmUpSteps = 250;
    /// <summary>
    /// Dogfight frames use it as well. With 600 sorted samples the median is read at index 300 and
    /// p95 at 570.
    /// </summary>
    public const int MeasuredSteps = 600;

    public static void Run(TextWriter output)
    {
        Sounds(output);
        foreach (bool multiThreaded in new[] { false, true })
        {
            PhysicsBenchScene scene = PhysicsBenchScene.Create(multiThreaded);
            for (int i = 0; i < WarmUpSteps; i++)
                scene.Step();

            var times = new double[MeasuredSteps];
            // Read after the times array is made, so that array is not counted. The counter covers
            // the calling thread alone, so allocations on worker threads do not show.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredSteps; i++)
            {
                long start = Stopwatch.GetTimestamp();
                scene.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Array.Sort(times);
            string threads = multiThreaded ? "multi-threaded" : "single thread";
            // Two triangles per cell, as BuildTerrain emits them: 32 × 32 × 2 = 2048.
            int triangles = PhysicsBenchScene.GridCells * PhysicsBenchScene.GridCells * 2;
            output.WriteLine(
                $"physics step ({threads}, {PhysicsBenchScene.BoxCount} boxes, car on 4 wheels, " +
                $"{triangles} triangles): " +
                $"median {times[MeasuredSteps / 2]:F3} ms, p95 {times[MeasuredSteps * 95 / 100]:F3} ms, " +
                $"max {times[^1]:F3} ms, {allocated / (double)MeasuredSteps:F0} B allocated per step on this thread, " +
                $"car speed {scene.Car.Velocity.Length():F1} m/s");
        }
        foreach (bool missiles in new[] { false, true })
            Dogfight(output, missiles);
    }

    /// <summary>Making every clip of the game, as start-up does with an audio device (median of a few runs, after
    /// one to warm up).</summary>
    public static void Sounds(TextWriter output)
    {
        const int runs = 7;
        var bench = new SoundSynthBenchmark();
        bench.AllClipsSideBySide();
        var together = new double[runs];
        var apart = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bench.AllClipsSideBySide();
            together[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            bench.AllClipsOneAfterAnother();
            apart[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(together);
        Array.Sort(apart);
        output.WriteLine($"sounds ({Zembrak.Game.Assets.Sounds.All.Count} clips): side by side {together[runs / 2]:F0} ms, " +
                         $"one after another {apart[runs / 2]:F0} ms (medians of {runs})");
    }

    /// <summary>The aircraft counts the scale run flies.</summary>
    public static readonly int[] ScaleCounts = [10, 30, 100, 300, 1000];

    /// <summary>
    /// The dogfight frame at 10 to 1000 aircraft, guns only (as levels 2 to 7), to show how the cost grows with their number. Each
    /// count gets a fresh scene and as many warm-up frames as the dogfight benchmark (1500: every hook and query
    /// has run far past the runtime's count for recompiling it optimised), then pauses of half a second, for the
    /// runtime's background recompiling, each followed by 100 frames, until 100 frames compile nothing new (at
    /// most five rounds). The methods compiled while measuring are printed, so a figure taken before the code
    /// settled shows.
    /// </summary>
    public static void Scale(TextWriter output, int measured = MeasuredSteps)
    {
        foreach (int n in ScaleCounts)
        {
            DogfightBenchScene scene = DogfightBenchScene.Create(missiles: false, seed: 1, aircraft: n);
            for (int i = 0; i < DogfightFrameBenchmark.WarmUpFrames; i++)
                scene.Frame();
            int rounds = 0;
            for (bool settled = false; !settled && rounds < 5; rounds++)
            {
                Thread.Sleep(500);
                long before = System.Runtime.JitInfo.GetCompiledMethodCount();
                for (int i = 0; i < 100; i++)
                    scene.Frame();
                settled = System.Runtime.JitInfo.GetCompiledMethodCount() == before;
            }
            var times = new double[measured];
            int flying = scene.Alive;
            long rays = scene.RayQueries;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < measured; i++)
            {
                long start = Stopwatch.GetTimestamp();
                scene.Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled;
            rays = scene.RayQueries - rays;
            Array.Sort(times);
            output.WriteLine(
                $"aircraft {n}: {times[measured / 2]:F3} ms (median; p99 {times[measured * 99 / 100]:F3} ms, " +
                $"max {times[^1]:F3} ms), {rays / (double)measured:F0} ray queries per frame, " +
                $"{allocated / (double)measured:F0} B allocated per frame, {flying} flying at the start, {scene.Alive} at the end, " +
                $"{compiled} methods compiled while measuring (settled after {rounds} pauses)");
        }
    }

    /// <summary>The frame of thirty enemy aircraft fighting (see <see cref="DogfightFrameBenchmark"/>).</summary>
    public static void Dogfight(TextWriter output, bool missiles)
    {
        DogfightBenchScene scene = DogfightBenchScene.Create(missiles);
        for (int i = 0; i < DogfightFrameBenchmark.WarmUpFrames; i++)
            scene.Frame();
        // Subtracted from the final count, so the printed hits are those of the measured frames
        // and not of the warm-up.
        int hitsBefore = scene.Target.Hits;
        var times = new double[MeasuredSteps];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        output.WriteLine(
            $"dogfight frame ({DogfightBenchScene.Aircraft} enemy aircraft, missiles {(missiles ? "on" : "off")}): " +
            $"median {times[MeasuredSteps / 2]:F3} ms, p95 {times[MeasuredSteps * 95 / 100]:F3} ms, " +
            $"max {times[^1]:F3} ms, {allocated / (double)MeasuredSteps:F0} B allocated per frame on this thread, " +
            $"{scene.Target.Hits - hitsBefore} hits on the target in {MeasuredSteps} frames, {scene.Alive} aircraft left");
    }
}
