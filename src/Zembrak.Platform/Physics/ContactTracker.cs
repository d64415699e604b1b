using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Zembrak.Platform.Physics;

/// <summary>A contact that began in the last step, waiting to be told. The normal points from A toward B.</summary>
internal readonly record struct PendingContact(
    ColliderBase A, ColliderBase B, Vector3 Point, Vector3 Normal, float Speed);

/// <summary>
/// Turns Jitter's contact pairs of shapes into touching episodes of collider pairs. Jitter raises begin and end once
/// per pair of shapes (an arbiter), on both bodies, so each arbiter is counted once; a ground mesh makes dozens of
/// pairs with one collider: a collider pair begins when its first shape pair does and ends with its last. Jitter stays
/// silent when shapes or bodies are removed, so those episodes are closed here before the removal.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<ulong, ColliderBase> owners;
    private readonly Dictionary<Arbiter, (long Step, long Pair)> live = new();
    private readonly Dictionary<long, int> pairs = new();
    private readonly List<Arbiter> scratch = new();

    public ContactTracker(Dictionary<ulong, ColliderBase> owners)
    {
        this.owners = owners;
        OnBegin = Begin;
        OnEnd = End;
    }

    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    /// <summary>The step being run, so the second body's copy of an event can be told from a recycled
    /// arbiter.</summary>
    public long Step { get; set; }

    /// <summary>Episodes that began in the last step, in the order Jitter found them.</summary>
    public List<PendingContact> Pending { get; } = new();

    public static long PairKey(ColliderBase a, ColliderBase b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void Begin(Arbiter arbiter)
    {
        if (live.TryGetValue(arbiter, out (long Step, long Pair) known))
        {
            if (known.Step == Step)
                return; // the other body's copy of the event
            // Jitter reuses arbiters; one whose end we never heard of is closed now
            Release(arbiter, known.Pair);
        }
        ref ContactData data = ref arbiter.Handle.Data;
        if (!owners.TryGetValue(data.Key.Key1, out ColliderBase? a)
            || !owners.TryGetValue(data.Key.Key2, out ColliderBase? b))
            return;
        data.Friction = 0.5f * (a.Friction + b.Friction);
        data.Restitution = MathF.Max(a.Restitution, b.Restitution);

        long pair = PairKey(a, b);
        live[arbiter] = (Step, pair);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, pair, out _);
        if (count++ > 0)
            return;

        RigidBody body1 = arbiter.Body1, body2 = arbiter.Body2;
        Vector3 p1 = body1.Position.ToNumerics(), p2 = body2.Position.ToNumerics();
        Vector3 point, normal;
        if (TryFirstContact(ref data, out ContactData.Contact c))
        {
            point = 0.5f * (p1 + c.RelativePosition1.ToNumerics() + p2 + c.RelativePosition2.ToNumerics());
            normal = c.Normal.ToNumerics();
        }
        else
        {
            point = 0.5f * (p1 + p2);
            normal = Vector3.Normalize(p2 - p1);
        }
        if (a.Host != body1)
            normal = -normal; // Jitter's normal points from body 1 to body 2
        Vector3 relative = PointVelocity(body1, point) - PointVelocity(body2, point);
        Pending.Add(new PendingContact(a, b, point, normal, relative.Length()));
    }

    private void End(Arbiter arbiter)
    {
        if (live.TryGetValue(arbiter, out (long Step, long Pair) known))
            Release(arbiter, known.Pair);
    }

    private void Release(Arbiter arbiter, long pair)
    {
        live.Remove(arbiter);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, pair);
        if (Unsafe.IsNullRef(ref count))
            return;
        if (--count <= 0)
            pairs.Remove(pair);
    }

    /// <summary>Closes every episode of a body that is about to leave the world.</summary>
    public void ForgetBody(RigidBody body)
    {
        CopyContacts(body);
        foreach (Arbiter arbiter in scratch)
            End(arbiter);
        scratch.Clear();
    }

    /// <summary>Closes every episode of one collider whose shapes are about to be removed.</summary>
    public void ForgetCollider(ColliderBase collider)
    {
        if (collider.Host is null)
            return;
        CopyContacts(collider.Host);
        foreach (Arbiter arbiter in scratch)
        {
            if (Involves(arbiter, collider))
                End(arbiter);
        }
        scratch.Clear();
    }

    /// <summary>Ends and removes contacts of a body, so that they stop pushing at once: all of them, those of one
    /// of its colliders, or those between that collider and <paramref name="other"/>.</summary>
    public void Drop(World world, RigidBody host, ColliderBase? collider, ColliderBase? other)
    {
        CopyContacts(host);
        foreach (Arbiter arbiter in scratch)
        {
            if (collider is not null && !Involves(arbiter, collider))
                continue;
            if (other is not null && !Involves(arbiter, other))
                continue;
            End(arbiter);
            world.Remove(arbiter);
        }
        scratch.Clear();
    }

    public void Clear()
    {
        live.Clear();
        pairs.Clear();
        Pending.Clear();
    }

    private bool Involves(Arbiter arbiter, ColliderBase collider)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        return (owners.TryGetValue(data.Key.Key1, out ColliderBase? a) && a == collider)
            || (owners.TryGetValue(data.Key.Key2, out ColliderBase? b) && b == collider);
    }

    private void CopyContacts(RigidBody body)
    {
        scratch.Clear();
        foreach (Arbiter arbiter in body.Contacts)
            scratch.Add(arbiter);
    }

    private static bool TryFirstContact(ref ContactData data, out ContactData.Contact contact)
    {
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { contact = data.Contact0; return true; }
        if ((mask & ContactData.MaskContact1) != 0) { contact = data.Contact1; return true; }
        if ((mask & ContactData.MaskContact2) != 0) { contact = data.Contact2; return true; }
        if ((mask & ContactData.MaskContact3) != 0) { contact = data.Contact3; return true; }
        contact = default;
        return false;
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static)
            return Vector3.Zero;
        Vector3 r = point - body.Position.ToNumerics();
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), r);
    }
}
