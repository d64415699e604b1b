namespace Zembrak.Platform.Runtime;

/// <summary>The one source of random draws of a session, so a run can be repeated from its seed.</summary>
public interface IRandomSource
{
    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1
    /// (<paramref name="minInclusive"/> when the range is empty).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float between both bounds.</summary>
    float Range(float a, float b);

    /// <summary>A float from 0 to 1.</summary>
    float Value { get; }
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float a, float b) => a + (b - a) * (float)random.NextDouble();

    public float Value => (float)random.NextDouble();
}
