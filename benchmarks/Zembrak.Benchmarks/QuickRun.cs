using System.Diagnostics;

namespace Zembrak.Benchmarks;

/// <summary>A plain stopwatch loop, for a figure in seconds rather than the minutes a full benchmark run
/// takes.</summary>
public static class QuickRun
{
    public const int WarmUpSteps = 250;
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

    /// <summary>The frame of thirty enemy aircraft fighting (see <see cref="DogfightFrameBenchmark"/>).</summary>
    public static void Dogfight(TextWriter output, bool missiles)
    {
        DogfightBenchScene scene = DogfightBenchScene.Create(missiles);
        for (int i = 0; i < DogfightFrameBenchmark.WarmUpFrames; i++)
            scene.Frame();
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
