using BenchmarkDotNet.Attributes;

namespace Zembrak.Benchmarks;

/// <summary>One fixed physics step of the driving scene, after it has settled.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private PhysicsBenchScene scene = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = PhysicsBenchScene.Create(MultiThreaded);
        for (int i = 0; i < QuickRun.WarmUpSteps; i++)
            scene.Step();
    }

    [Benchmark]
    public void Step() => scene.Step();
}
