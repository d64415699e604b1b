namespace Zembrak.Desktop.Hosting.Bench;

/// <summary>One figure per measured frame, in a buffer sized up front so that measuring allocates nothing.</summary>
internal sealed class Samples
{
    private readonly double[] values;

    public Samples(int capacity)
    {
        values = new double[Math.Max(capacity, 1)];
    }

    public int Count { get; private set; }

    public void Add(double value)
    {
        if (Count < values.Length)
            values[Count++] = value;
    }

    public double First => Count == 0 ? double.NaN : values[0];

    public double Median => Quantile(0.5);

    public double P95 => Quantile(0.95);

    public double P99 => Quantile(0.99);

    public int CountAbove(double threshold)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (values[i] > threshold)
                n++;
        }
        return n;
    }

    public double Max => Count == 0 ? double.NaN : Sorted()[^1];

    /// <summary>The value that this fraction of the samples do not exceed (nearest rank).</summary>
    public double Quantile(double q)
    {
        if (Count == 0)
            return double.NaN;
        double[] sorted = Sorted();
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private double[] Sorted()
    {
        double[] copy = values[..Count];
        Array.Sort(copy);
        return copy;
    }
}
