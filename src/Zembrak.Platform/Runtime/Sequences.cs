/*
 * Lets components spread work over time, either as iterators that yield a Wait between steps or as
 * named operations with a due time. SequenceRunner.Start runs a sequence's first step at once, and
 * each Run call then resumes those whose wait is over; Scheduler.Run likewise calls the operations
 * that have come due. Both read the GameClock they were given and must be run repeatedly for
 * anything to progress. Stopping or cancelling sets a flag, and the list entry is dropped at the
 * end of a later Run, so indexes stay valid while callbacks execute.
 */
namespace Zembrak.Platform.Runtime;

/// <summary>What a sequence waits for before it goes on. A value type, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind
    {
        /// <summary>
        /// Must stay first: Wait.NextFrame returns default, whose kind is the enum's zero value.
        /// </summary>
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
    }

    private Wait(Kind kind, float seconds, Func<bool>? condition)
    {
        WaitKind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal Kind WaitKind { get; }

    internal float Duration { get; }

    /// <summary>
    /// Set for Until and null for the other kinds; IsDue calls it once per pass while the sequence
    /// waits.
    /// </summary>
    internal Func<bool>? Condition { get; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after this many seconds of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.GameSeconds, seconds, null);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);
}

/// <summary>A running timed sequence. It belongs to the component that started it.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal Wait Current { get; set; }

    /// <summary>
    /// Game time for GameSeconds, real time for RealSeconds, and an unused 0 for the other kinds.
    /// </summary>
    internal double ResumeAt { get; set; }

    /// <summary>
    /// The frame of the latest step, not of the start alone: Advance renews it at each yield, and
    /// NextFrame waits compare against it.
    /// </summary>
    internal long StartedFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Disposing the iterator runs the finally blocks around the yield it is paused at. A second
    /// call does nothing.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Steps.Dispose();
    }
}

internal sealed class SequenceRunner
{
    private readonly List<Sequence> running = new();
    private readonly GameClock clock;

    public SequenceRunner(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>
    /// Includes sequences stopped since the last Run, until that method prunes them.
    /// </summary>
    public int Count => running.Count;

    /// <summary>
    /// Runs the owner's code up to its first yield before returning. A sequence that ends or is
    /// stopped in that step is never listed and comes back with IsRunning false.
    /// </summary>
    public Sequence Start(Component owner, IEnumerator<Wait> steps)
    {
        if (!owner.IsActive)
            throw new InvalidOperationException($"{owner} is not active; a sequence cannot start on it.");
        var seq = new Sequence(owner, steps) { StartedFrame = clock.Frame };
        if (Advance(seq))
            running.Add(seq);
        return seq;
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (Sequence s in running)
        {
            if (s.Owner == owner)
                s.Stop();
        }
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass wait for the next.</summary>
    public void Run()
    {
        // The count is fixed up front because a step may start another sequence, which is appended
        // beyond it.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = running[i];
            if (!s.IsRunning || !IsDue(s))
                continue;
            Advance(s);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    public void Clear()
    {
        foreach (Sequence s in running)
            s.Stop();
        running.Clear();
    }

    /// <summary>
    /// A NextFrame wait yielded on frame 10 is due from frame 11, so a second pass within frame 10
    /// leaves it alone.
    /// </summary>
    private bool IsDue(Sequence s)
    {
        Wait w = s.Current;
        return w.WaitKind switch
        {
            Wait.Kind.NextFrame => clock.Frame > s.StartedFrame,
            Wait.Kind.GameSeconds => clock.HasReached(s.ResumeAt),
            Wait.Kind.RealSeconds => clock.HasReachedReal(s.ResumeAt),
            Wait.Kind.Until => w.Condition!(),
            _ => true,
        };
    }

    private bool Advance(Sequence s)
    {
        if (!s.Steps.MoveNext())
        {
            s.IsRunning = false;
            return false;
        }
        // The step itself may have stopped this sequence, so what it yielded is ignored.
        if (!s.IsRunning)
            return false;
        Wait w = s.Steps.Current;
        s.Current = w;
        s.StartedFrame = clock.Frame;
        // Timed waits count from the moment of resuming, so lateness adds up: a one-second wait
        // due at 5.0 but resumed at 5.02 makes the next one-second wait end at 6.02.
        s.ResumeAt = w.WaitKind switch
        {
            Wait.Kind.GameSeconds => clock.Time + w.Duration,
            Wait.Kind.RealSeconds => clock.RealTime + w.Duration,
            _ => 0,
        };
        return true;
    }
}

/// <summary>Operations scheduled by name on the game clock, owned by a component.</summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Operation;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the operation runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly GameClock clock;

    public Scheduler(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>
    /// A negative delay counts as zero. Names need not be unique: adding the same one twice gives
    /// two entries, and Cancel ends both.
    /// </summary>
    public void Add(Component owner, string name, float delay, Action operation, float repeat)
    {
        if (!owner.IsActive)
            throw new InvalidOperationException($"{owner} is not active; '{name}' cannot be scheduled on it.");
        entries.Add(new Entry
        {
            Owner = owner, Name = name, Operation = operation, Due = clock.Time + Math.Max(0f, delay), Repeat = repeat,
        });
    }

    public void Cancel(Component owner, string name)
    {
        foreach (Entry e in entries)
        {
            if (e.Owner == owner && e.Name == name)
                e.Cancelled = true;
        }
    }

    public void CancelOwnedBy(Component owner)
    {
        foreach (Entry e in entries)
        {
            if (e.Owner == owner)
                e.Cancelled = true;
        }
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Name == name)
                return true;
        }
        return false;
    }

    public void Run()
    {
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled || !clock.HasReached(e.Due))
                continue;
            // State is settled before the call, so an operation that asks IsPending about its own
            // one-shot entry gets false and can schedule itself again. Repeats step from the due
            // time, not the current time: due at 2.0 with a repeat of 0.5 and run at 2.1, the next
            // is 2.5. An entry runs at most once per pass, so missed repeats are caught up one
            // pass at a time.
            if (e.Repeat > 0f)
                e.Due += e.Repeat;
            else
                e.Cancelled = true;
            e.Operation();
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => entries.Clear();
}
