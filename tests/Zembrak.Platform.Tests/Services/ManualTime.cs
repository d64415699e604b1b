/*
 * Runs timers on a clock that the test moves by hand. CreateTimer arms a ManualTimer, which enters
 * itself in the shared list; Advance then takes due timers one at a time through Next, which moves
 * the clock to each one's time, and OnWorker fires it and waits. One lock guards the clock, the
 * list and the due times. It is not held while a callback runs, so a callback on the worker thread
 * can read the time or change timers without a deadlock.
 */
using System.Runtime.ExceptionServices;

namespace Zembrak.Platform.Tests.Services;

/// <summary>
/// Real time that moves only when the test says: a timer falls due inside <see cref="Advance"/>, and runs there, in
/// due order, on a worker thread as a real timer would, before Advance returns.
/// </summary>
internal sealed class ManualTime : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> scheduled = new();
    private long now;

    /// <summary>
    /// One timestamp unit is one TimeSpan tick, so spans are added to the clock without conversion.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (gate)
            return now;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        long until;
        lock (gate)
            until = now + by.Ticks;
        // The list is searched afresh after each callback, so a timer armed by a callback within
        // the span also fires in this call. With a period of 10 and a step of 35 from 0, a timer
        // fires at 10, 20 and 30, and the clock ends at 35.
        while (Next(until) is ManualTimer due)
            OnWorker(due);
        lock (gate)
            now = until;
    }

    /// <summary>The earliest timer due by <paramref name="until"/>, the clock moved to its time; a periodic one is
    /// scheduled again.</summary>
    private ManualTimer? Next(long until)
    {
        lock (gate)
        {
            ManualTimer? first = null;
            foreach (ManualTimer t in scheduled)
            {
                // The strict comparison lets the timer listed first win when two are due at the
                // same time.
                if (t.Due <= until && (first is null || t.Due < first.Due))
                    first = t;
            }
            if (first is null)
                return null;
            now = Math.Max(now, first.Due);
            // The next time counts from the due time, not from the clock, so a periodic timer does
            // not drift.
            if (first.Period > 0)
                first.Due += first.Period;
            else
                scheduled.Remove(first);
            return first;
        }
    }

    private static void OnWorker(ManualTimer timer)
    {
        ExceptionDispatchInfo? fault = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                timer.Fire();
            }
            catch (Exception e)
            {
                // An exception left to escape on a pool thread would end the test process; it is
                // carried over and thrown from Advance with its stack kept.
                fault = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        fault?.Throw();
    }

    private sealed class ManualTimer(ManualTime time, TimerCallback callback, object? state) : ITimer
    {
        public long Due { get; set; }

        public long Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (time.gate)
            {
                // Taking the timer out first keeps it from being listed twice when armed again;
                // with an infinite due time it stays out, which stops it.
                time.scheduled.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = time.now + dueTime.Ticks;
                Period = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(period.Ticks, 1);
                time.scheduled.Add(this);
                return true;
            }
        }

        public void Dispose()
        {
            lock (time.gate)
                time.scheduled.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
