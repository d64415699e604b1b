namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Frame times of a run: the first frames in a fixed buffer, with their median over a range, and the latest ones in
/// a ring, so a run longer than the buffer still says how its end went.
/// </summary>
internal sealed class FrameStats
{
    private readonly float[] frameMs;
    private readonly float[] workMs;
    private readonly float[] scratch;
    private readonly float[] lastFrameMs;
    private readonly float[] lastWorkMs;
    private int recorded;

    public FrameStats(int capacity, int last = 300)
    {
        frameMs = new float[capacity];
        workMs = new float[capacity];
        lastFrameMs = new float[last];
        lastWorkMs = new float[last];
        scratch = new float[Math.Max(capacity, last)];
    }

    public int Count { get; private set; }

    /// <summary>The median frame and work of the latest <paramref name="n"/> frames recorded (at most the ring's
    /// length); NaN before any.</summary>
    public (float Frame, float Work) MedianOfLast(int n)
    {
        n = Math.Min(Math.Min(n, recorded), lastFrameMs.Length);
        return (LastMedian(lastFrameMs, n), LastMedian(lastWorkMs, n));
    }

    private float LastMedian(float[] ring, int n)
    {
        if (n <= 0)
            return float.NaN;
        int end = recorded % ring.Length;
        for (int i = 0; i < n; i++)
            scratch[i] = ring[(end - 1 - i + ring.Length) % ring.Length];
        Array.Sort(scratch, 0, n);
        return n % 2 == 1 ? scratch[n / 2] : (scratch[n / 2 - 1] + scratch[n / 2]) * 0.5f;
    }

    /// <summary>Frame <paramref name="index"/> took <paramref name="frame"/> ms start to start, of which
    /// <paramref name="work"/> ms before the picture was handed over.</summary>
    public void Record(int index, float frame, float work)
    {
        if (index < 0)
            return;
        lastFrameMs[recorded % lastFrameMs.Length] = frame;
        lastWorkMs[recorded % lastWorkMs.Length] = work;
        recorded++;
        if (index >= frameMs.Length)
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
