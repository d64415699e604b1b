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
