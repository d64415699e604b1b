using BenchmarkDotNet.Attributes;
using Zembrak.Game.Assets;
using Zembrak.Platform.Audio;

namespace Zembrak.Benchmarks;

/// <summary>What start-up spends making the game's sounds when there is an audio device: every clip, as the host
/// makes them (side by side), and one after another for comparison.</summary>
[MemoryDiagnoser]
public class SoundSynthBenchmark
{
    [Benchmark]
    public int AllClipsSideBySide() => SoundSynth.RenderAll(Sounds.All).Count;

    [Benchmark]
    public int AllClipsOneAfterAnother()
    {
        int n = 0;
        foreach (AudioClip c in Sounds.All)
            n += SoundSynth.Render(c.Name, c.Length).Length;
        return n;
    }
}
