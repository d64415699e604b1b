using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

// Contacts and triggers told after the step, and the pairs and layers kept apart.
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<PendingContact> byPair = static (x, y) =>
        ContactTracker.PairKey(x.A, x.B).CompareTo(ContactTracker.PairKey(y.A, y.B));
    private static readonly Comparison<(ColliderBase A, ColliderBase B)> byEnteredPair = static (x, y) =>
        ContactTracker.PairKey(x.A, x.B).CompareTo(ContactTracker.PairKey(y.A, y.B));

    private void Deliver()
    {
        // handlers may add or remove things; every event of the step is still told, about the objects it found
        List<PendingContact> pending = contacts.Pending;
        List<(ColliderBase A, ColliderBase B)> entered = triggers.Entered;
        // Jitter finds pairs in the order of its tree and pair set, which are not the same from run to run; told in
        // the order the colliders were made, a seeded run repeats
        pending.Sort(byPair);
        entered.Sort(byEnteredPair);
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                PendingContact c = pending[i];
                SceneObject a = c.A.ContactObject, b = c.B.ContactObject;
                Tell(c.A, new Contact(b, c.Point, -c.Normal, c.Speed, c.B.Owner));
                Tell(c.B, new Contact(a, c.Point, c.Normal, c.Speed, c.A.Owner));
            }
            for (int i = 0; i < entered.Count; i++)
            {
                (ColliderBase a, ColliderBase b) = entered[i];
                TellTrigger(a, b.ContactObject);
                TellTrigger(b, a.ContactObject);
            }
        }
        finally
        {
            pending.Clear();
            entered.Clear();
        }
    }

    /// <summary>A contact goes to the collider's body object and, when the collider sits on another object, to
    /// that object as well.</summary>
    private void Tell(ColliderBase side, in Contact contact)
    {
        SceneObject main = side.ContactObject;
        if (!main.IsRemoved)
            Scene.DeliverContact(main, contact);
        if (side.Owner != main && !side.Owner.IsRemoved)
            Scene.DeliverContact(side.Owner, contact);
    }

    private void TellTrigger(ColliderBase side, SceneObject other)
    {
        SceneObject main = side.ContactObject;
        if (!main.IsRemoved)
            Scene.DeliverTrigger(main, other);
        if (side.Owner != main && !side.Owner.IsRemoved)
            Scene.DeliverTrigger(side.Owner, other);
    }


    /// <summary>Colliders of these two layers pass through each other (or, with <paramref name="ignore"/> false,
    /// meet again). Pairs already touching part at the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) =>
        PhysicsSettings.SetLayers(layerMasks, a, b, ignore);

    public bool LayersCollide(int a, int b)
    {
        PhysicsSettings.CheckLayer(a);
        PhysicsSettings.CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Lets two colliders pass through each other (or, with <paramref name="ignore"/> false, collide
    /// again). A body's own colliders never collide with each other anyway.</summary>
    public void IgnoreCollision(ColliderBase a, ColliderBase b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b || disposed)
            return;
        if (inWorldStep)
        {
            DeferIgnore(a, b, ignore);
            return;
        }
        long key = ContactTracker.PairKey(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key))
                return;
            a.IgnoredWith.Add(b);
            b.IgnoredWith.Add(a);
            if (a.Host is not null && b.Host is not null)
                contacts.Drop(world, a.Host, a, b);
        }
        else if (ignoredPairs.Remove(key))
        {
            a.IgnoredWith.Remove(b);
            b.IgnoredWith.Remove(a);
        }
    }

    private void DeferIgnore(ColliderBase a, ColliderBase b, bool ignore) =>
        Now(new IgnoreRequest(a, b, ignore), static (w, r) => w.IgnoreCollision(r.A, r.B, r.Ignore));

    private sealed record IgnoreRequest(ColliderBase A, ColliderBase B, bool Ignore);

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps these two apart.</summary>
    public bool IsCollisionIgnored(ColliderBase a, ColliderBase b) =>
        ignoredPairs.Contains(ContactTracker.PairKey(a, b));
}
