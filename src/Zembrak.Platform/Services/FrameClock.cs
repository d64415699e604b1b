namespace Zembrak.Platform.Services;

/// <summary>
/// The local ad layer's time: the sum of the raw seconds of the frames the host ran, told before each frame, so an
/// ad loads, plays and closes on the same frame in the live run and in its replay. Timers fire on the thread that
/// advances the clock (the main thread), in the order they fall due, at the moment they fall due.
/// </summary>
public sealed class FrameClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<FrameTimer> timers = new();
    private long ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddTicks(GetTimestamp());

    /// <summary>Seconds since the clock began.</summary>
    public double Seconds => (double)GetTimestamp() / TimeSpan.TicksPerSecond;

    /// <summary>Sets the clock where another one stood (a replay's start), before any timer is made.</summary>
    public void Set(double seconds)
    {
        lock (gate)
        {
            if (timers.Count > 0)
                throw new InvalidOperationException("the frame clock is set before its first timer");
            Interlocked.Exchange(ref ticks, ToTicks(seconds));
        }
    }

    /// <summary>A frame of <paramref name="seconds"/> raw seconds is about to run: the time moves on, and the timers
    /// due meanwhile fire, each at its own moment.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            return;
        long target = GetTimestamp() + ToTicks(seconds);
        while (true)
        {
            FrameTimer? due = null;
            lock (gate)
            {
                foreach (FrameTimer t in timers)
                {
                    if (t.Due <= target && (due is null || t.Due < due.Due || (t.Due == due.Due && t.Order < due.Order)))
                        due = t;
                }
                if (due is null)
                    break;
                Interlocked.Exchange(ref ticks, Math.Max(GetTimestamp(), due.Due));
                if (due.Period > 0)
                    due.Due += due.Period;
                else
                    timers.Remove(due);
            }
            due.Fire();
        }
        Interlocked.Exchange(ref ticks, target);
    }

    private long order;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    private sealed class FrameTimer(FrameClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long Due;
        public long Period;
        public long Order;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = clock.GetTimestamp() + Math.Max(0, dueTime.Ticks);
                Period = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.Ticks);
                Order = clock.order++;
                clock.timers.Add(this);
                return true;
            }
        }

        public void Dispose()
        {
            lock (clock.gate)
                clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
