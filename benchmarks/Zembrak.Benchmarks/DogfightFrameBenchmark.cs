using BenchmarkDotNet.Attributes;

namespace Zembrak.Benchmarks;

/// <summary>One frame of thirty enemy aircraft fighting, after the fight has settled in.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class DogfightFrameBenchmark
{
    /// <summary>Frames of warm-up: the pilots have picked, chased, fired and broken off by then.</summary>
    public const int WarmUpFrames = 1500;

    private DogfightBenchScene scene = null!;

    [Params(false, true)]
    public bool Missiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = DogfightBenchScene.Create(Missiles);
        for (int i = 0; i < WarmUpFrames; i++)
            scene.Frame();
    }

    [Benchmark]
    public void Frame() => scene.Frame();
}
