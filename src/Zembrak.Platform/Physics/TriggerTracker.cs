using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Zembrak.Platform.Physics;

/// <summary>
/// Which collider pairs overlap a trigger. The narrow-phase filter reports each touching pair of a step (possibly from
/// worker threads); after the step, pairs new since the last step have entered. A pair that was not reported stays
/// inside while neither side is awake, since Jitter skips pairs of resting bodies, and for one step after one wakes.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly object gate = new();
    private readonly HashSet<long> touchedKeys = new();
    private readonly List<(ColliderBase A, ColliderBase B)> touched = new();
    private readonly Dictionary<long, Overlap> inside = new();

    private struct Overlap
    {
        public ColliderBase A;
        public ColliderBase B;
        public long LastStep;
    }

    /// <summary>Pairs that entered in the last step.</summary>
    public List<(ColliderBase A, ColliderBase B)> Entered { get; } = new();

    public void Touch(ColliderBase a, ColliderBase b)
    {
        long key = ContactTracker.PairKey(a, b);
        lock (gate)
        {
            if (touchedKeys.Add(key))
                touched.Add((a, b));
        }
    }

    public void EndStep(long step)
    {
        foreach ((ColliderBase a, ColliderBase b) in touched)
        {
            long key = ContactTracker.PairKey(a, b);
            ref Overlap overlap = ref CollectionsMarshal.GetValueRefOrAddDefault(inside, key, out bool known);
            if (!known)
            {
                overlap.A = a;
                overlap.B = b;
                Entered.Add((a, b));
            }
            overlap.LastStep = step;
        }
        touched.Clear();
        touchedKeys.Clear();
        foreach (KeyValuePair<long, Overlap> pair in inside)
        {
            if (pair.Value.LastStep == step)
                continue;
            if (!Awake(pair.Value.A) && !Awake(pair.Value.B))
            {
                // resting: Jitter does not test the pair, so it is held as it was
                CollectionsMarshal.GetValueRefOrNullRef(inside, pair.Key).LastStep = step;
            }
            else if (pair.Value.LastStep < step - 1)
            {
                // a body woken in this step is tested from the next one on, hence a step of grace
                inside.Remove(pair.Key);
            }
        }
    }

    public void Forget(ColliderBase collider)
    {
        foreach (KeyValuePair<long, Overlap> pair in inside)
        {
            if (pair.Value.A == collider || pair.Value.B == collider)
                inside.Remove(pair.Key);
        }
    }

    public void Clear()
    {
        touched.Clear();
        touchedKeys.Clear();
        inside.Clear();
        Entered.Clear();
    }

    private static bool Awake(ColliderBase c) =>
        c.Host is { } host && host.IsActive && host.MotionType != MotionType.Static;
}
