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

    /// <summary>Samples drawn from the seed so far: with the seed, where the sequence stands (a kept run starts
    /// from there).</summary>
    public long Draws { get; private set; }

    /// <summary>A source at the point another one stood: its seed, then <paramref name="draws"/> samples on.</summary>
    public static SeededRandom At(int seed, long draws)
    {
        var r = new SeededRandom(seed);
        for (long i = 0; i < draws; i++)
            r.random.NextDouble();
        r.Draws = draws;
        return r;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        // a range wider than int.MaxValue takes two samples
        Draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return random.Next(minInclusive, maxExclusive);
    }

    public float Range(float a, float b)
    {
        Draws++;
        return a + (b - a) * (float)random.NextDouble();
    }

    public float Value
    {
        get
        {
            Draws++;
            return (float)random.NextDouble();
        }
    }
}
