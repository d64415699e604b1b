using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

// Bodies coming and going, and the wheels that push them.
public sealed partial class PhysicsWorld
{
    private readonly List<ColliderBase> colliderScratch = new();
    private int parkSlot;

    internal void AddBody(PhysicsBody body)
    {
        if (disposed || body.Handle is not null || !Now(body, static (w, b) => w.AddBody(b)))
            return;
        if (body.Parked is RigidBody parked)
        {
            body.Parked = null;
            if (parked.IsValid)
            {
                Unpark(body, parked);
                return;
            }
        }
        RigidBody rb = world.CreateRigidBody();
        rb.BeginCollide += contacts.OnBegin;
        rb.EndCollide += contacts.OnEnd;
        body.Enter(rb);
        bodies.Add(body);

        TakeInColliders(body);
        RefreshComposition(body);
    }

    // the colliders below a body that are already in the world (static ones, or waiting for this body)
    private void TakeInColliders(PhysicsBody body)
    {
        colliderScratch.Clear();
        body.Owner.GetComponentsInChildren(colliderScratch);
        foreach (ColliderBase c in colliderScratch)
        {
            if (!c.IsActive || c.World != this || c.Parked || ResolveBody(c) != body)
                continue;
            if (c.OwnsHost)
                RemoveCollider(c);
            c.AttachedBody = body;
            if (!body.Colliders.Contains(c))
                body.Colliders.Add(c);
            AttachToBody(c, body);
        }
        colliderScratch.Clear();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (disposed || body.Handle is null || !Now(body, static (w, b) => w.RemoveBody(b)))
            return;
        RigidBody rb = body.Handle;
        contacts.ForgetBody(rb);
        bool park = body.ParkNext;
        body.ParkNext = false;
        foreach (ColliderBase c in body.Colliders)
        {
            if (c.Host != rb)
                continue;
            triggers.Forget(c);
            if (park)
                c.Parked = true;
            else
                ReleaseShapes(c);
        }
        if (park)
        {
            // far below the world, each in a place of its own, asleep: it meets nothing and costs nothing
            parkSlot = (parkSlot + 1) % 10_000;
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.Position = new JVector((parkSlot % 100) * 10f, -100_000f, (parkSlot / 100) * 10f);
            rb.SetActivationState(false);
            body.Parked = rb;
        }
        else
        {
            world.Remove(rb);
        }
        bodies.Remove(body);
        body.Leave();
    }

    /// <summary>A pooled copy's body back in play with the Jitter body and shapes of its last life.</summary>
    private void Unpark(PhysicsBody body, RigidBody rb)
    {
        body.Enter(rb);
        rb.SetActivationState(true);
        bodies.Add(body);
        TakeInColliders(body);
        foreach (ColliderBase c in body.Colliders)
        {
            if (c.Host != rb)
                continue;
            c.Parked = false;
            // a sleeping body's boxes are not refreshed when it moves: bring them to where it is now
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                c.Shapes[i].UpdateWorldBoundingBox();
                world.DynamicTree.Update(c.Shapes[i]);
            }
        }
        RefreshComposition(body);
    }

    /// <summary>Drops the current contacts of a body whose detection was switched off.</summary>
    internal void DropContacts(PhysicsBody body)
    {
        if (disposed || body.Handle is null || !Now(body, static (w, b) => w.DropContacts(b)))
            return;
        contacts.Drop(world, body.Handle, null, null);
    }

    /// <summary>A collider that became a trigger stops pushing at once; one that became solid is met from the next
    /// step.</summary>
    internal void TriggerChanged(ColliderBase c)
    {
        if (disposed || c.Host is null || !Now(c, static (w, x) => w.TriggerChanged(x)))
            return;
        if (c.IsTrigger)
            contacts.Drop(world, c.Host, c, null);
        else
            triggers.Forget(c);
        ColliderChanged(c);
    }


    internal void AddWheel(WheelCollider wheel)
    {
        if (disposed || wheels.Contains(wheel))
            return;
        wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel) => wheels.Remove(wheel);
}
