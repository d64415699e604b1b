namespace Zembrak.Desktop.Hosting;

/// <summary>Frame times of a run, kept in a fixed buffer, and their median over a range of frames.</summary>
internal sealed class FrameStats
{
    private readonly float[] frameMs;
    private readonly float[] workMs;
    private readonly float[] scratch;

    public FrameStats(int capacity)
    {
        frameMs = new float[capacity];
        workMs = new float[capacity];
        scratch = new float[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Frame <paramref name="index"/> took <paramref name="frame"/> ms start to start, of which
    /// <paramref name="work"/> ms before the picture was handed over.</summary>
    public void Record(int index, float frame, float work)
    {
        if (index < 0 || index >= frameMs.Length)
            return;
        frameMs[index] = frame;
        workMs[index] = work;
        Count = Math.Max(Count, index + 1);
    }

    public float MedianFrame(int from, int to) => Median(frameMs, from, to);

    public float MedianWork(int from, int to) => Median(workMs, from, to);

    private float Median(float[] values, int from, int to)
    {
        from = Math.Max(from, 0);
        to = Math.Min(to, Count);
        int n = to - from;
        if (n <= 0)
            return float.NaN;
        Array.Copy(values, from, scratch, 0, n);
        Array.Sort(scratch, 0, n);
        return n % 2 == 1 ? scratch[n / 2] : (scratch[n / 2 - 1] + scratch[n / 2]) * 0.5f;
    }
}
