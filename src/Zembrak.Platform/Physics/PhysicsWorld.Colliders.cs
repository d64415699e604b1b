/*
 * Gives colliders their Jitter shapes, either on a static body made for one collider alone or on
 * the body of the PhysicsBody that ResolveBody finds. AddCollider picks between the two.
 * BuildShapes fills the shared scratch list, and Hold moves the result to the collider and records
 * its owner by shape id. Changes to a moving body's colliders mostly just set MassDirty;
 * RefreshComposition then runs UpdateMass, which sets centre of mass, shape placement, inertia and
 * bounce together. Host is null while a collider has no shapes in Jitter, and OwnsHost marks a
 * static one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

// Colliders, their shapes in Jitter, and the mass of the bodies they make up.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> shapeScratch = new();

    private static PhysicsBody? ResolveBody(ColliderBase c) => c.Owner.GetComponentInParent<PhysicsBody>();

    internal void AddCollider(ColliderBase c)
    {
        // The lambda handed to Now repeats this same call, and a false result ends this one before
        // it touches any state.
        if (disposed || c.Host is not null || !Now(c, static (w, x) => w.AddCollider(x)))
            return;
        PhysicsBody? body = ResolveBody(c);
        c.AttachedBody = body;
        if (body is null)
        {
            AddStatic(c);
            return;
        }
        // UpdateMass adds up this list, so a collider entered twice would count its volume twice.
        if (!body.Colliders.Contains(c))
            body.Colliders.Add(c);
        // Without a Jitter body yet, the collider is only listed; AddBody attaches it later
        // through TakeInColliders.
        if (body.Handle is not null)
            AttachToBody(c, body);
    }

    internal void RemoveCollider(ColliderBase c)
    {
        // a parked collider keeps its shapes on its parked body until the copy's next life
        if (disposed || c.Parked || !Now(c, static (w, x) => w.RemoveCollider(x)))
            return;
        if (c.Host is not null)
        {
            if (c.OwnsHost)
            {
                // Kept in a local because ReleaseShapes sets c.Host to null before the body is
                // removed.
                RigidBody host = c.Host;
                contacts.ForgetBody(host);
                triggers.Forget(c);
                ReleaseShapes(c);
                world.Remove(host);
                statics.Remove(c);
                c.OwnsHost = false;
            }
            else
            {
                // The Jitter body is shared with other colliders, so only this one's shapes come
                // off and the mass is worked out again.
                DetachShapes(c);
                if (c.AttachedBody is not null)
                    c.AttachedBody.MassDirty = true;
            }
        }
        // Reached without a host too, so a collider still waiting for its body also leaves the
        // list.
        c.AttachedBody?.Colliders.Remove(c);
        c.AttachedBody = null;
    }

    /// <summary>Last call for a removed collider: forget its ignored pairs.</summary>
    internal void ForgetCollider(ColliderBase c)
    {
        // A pair is held in three places: once by key in ignoredPairs and once in each collider's
        // IgnoredWith, so all three are cleared here.
        foreach (ColliderBase other in c.IgnoredWith)
        {
            ignoredPairs.Remove(ContactTracker.PairKey(c, other));
            other.IgnoredWith.Remove(c);
        }
        c.IgnoredWith.Clear();
    }

    /// <summary>A trigger switch, a new centre or bounce: the body's mass, shape placement and material are worked
    /// out again.</summary>
    internal void ColliderChanged(ColliderBase c)
    {
        if (c.Host is null)
            return;
        // A convex collider on a body keeps its shapes: UpdateMass places them again and reads the
        // trigger flag and bounce afresh. Static and non-convex ones have to be rebuilt.
        if (c.OwnsHost || !c.IsConvex)
            ColliderReshaped(c);
        else if (c.AttachedBody is not null)
            c.AttachedBody.MassDirty = true;
    }

    /// <summary>New dimensions: the collider's shapes are made again.</summary>
    internal void ColliderReshaped(ColliderBase c)
    {
        if (disposed || c.Host is null || !Now(c, static (w, x) => w.ColliderReshaped(x)))
            return;
        if (c.OwnsHost)
        {
            // Adding again resolves the body anew and makes a new static host if there is still
            // none.
            RemoveCollider(c);
            AddCollider(c);
        }
        else if (c.AttachedBody is { } body)
        {
            // Detaching first sets Host to null; AttachToBody returns at once while it is set.
            DetachShapes(c);
            AttachToBody(c, body);
        }
    }

    private void AddStatic(ColliderBase c)
    {
        RigidBody host = world.CreateRigidBody();
        host.Tag = c;
        host.BeginCollide += contacts.OnBegin;
        host.EndCollide += contacts.OnEnd;
        c.OwnsHost = true;
        c.BodyPosition = Vector3.Zero;
        c.BodyRotation = Quaternion.Identity;
        c.BuiltScale = c.Frame.LossyScale;
        // posed before it gets its shapes: posing after moved every triangle of a terrain through the broad phase
        // again, most of the cost of building a level
        host.MotionType = MotionType.Static;
        host.Position = c.Frame.Position.ToJitter();
        host.Orientation = c.Frame.Rotation.ToJitter();
        shapeScratch.Clear();
        c.BuildShapes(shapeScratch, Vector3.Zero);
        Hold(c, host);
        // The stamp FollowFrame compares against, so the static body is only moved after its frame
        // changes.
        c.PoseStamp = JitterMath.PoseStamp(c.Frame);
        host.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        statics.Add(c);
    }

    private void AttachToBody(ColliderBase c, PhysicsBody body)
    {
        if (c.Host is not null)
            return;
        c.BuiltScale = c.Frame.LossyScale;
        // Uses the centre of mass known so far. If UpdateMass finds another one, it moves convex
        // shapes and rebuilds meshes.
        PlaceInBody(c, body);
        shapeScratch.Clear();
        c.BuildShapes(shapeScratch, body.EffectiveCentreOfMass);
        Hold(c, body.Handle!);
        body.MassDirty = true;
    }

    /// <summary>Gives the built shapes to their Jitter body.</summary>
    private void Hold(ColliderBase c, RigidBody host)
    {
        c.Host = host;
        c.Shapes.Clear();
        c.Shapes.AddRange(shapeScratch);
        shapeScratch.Clear();
        foreach (RigidBodyShape shape in c.Shapes)
            shapeOwners[shape.ShapeId] = c;
        // Preserve leaves mass and inertia alone, because UpdateMass sets both itself through
        // SetMassInertia.
        if (c.Shapes.Count > 0)
            host.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
    }

    private void DetachShapes(ColliderBase c)
    {
        if (c.Host is null)
            return;
        contacts.ForgetCollider(c);
        triggers.Forget(c);
        if (c.Shapes.Count > 0 && c.Host.IsValid)
            c.Host.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        ReleaseShapes(c);
    }

    private void ReleaseShapes(ColliderBase c)
    {
        // Clears the bookkeeping only. The shapes stay on the Jitter body, so the caller must
        // remove them first or remove the whole body.
        foreach (RigidBodyShape shape in c.Shapes)
            shapeOwners.Remove(shape.ShapeId);
        c.Shapes.Clear();
        c.Host = null;
    }

    /// <summary>Where a collider's object sits in its body's frame.</summary>
    private static void PlaceInBody(ColliderBase c, PhysicsBody body)
    {
        if (c.Owner == body.Owner)
        {
            c.BodyPosition = Vector3.Zero;
            c.BodyRotation = Quaternion.Identity;
            // No stamp is needed, since RefreshComposition skips colliders on the body's own
            // object.
            c.PoseStamp = 0;
            return;
        }
        Quaternion inverse = Quaternion.Conjugate(body.Frame.Rotation);
        // For a body at (10, 0, 0) turned 90° about Y, a child at (10, 0, 2) is offset by (0, 0,
        // 2), which turned back gives (-2, 0, 0) in body axes.
        c.BodyPosition = Vector3.Transform(c.Frame.Position - body.Frame.Position, inverse);
        c.BodyRotation = Quaternion.Normalize(inverse * c.Frame.Rotation);
        // Must be made from the same two frames as in RefreshComposition, or the comparison there
        // would not hold.
        c.PoseStamp = JitterMath.PoseStamp(c.Frame, body.Frame);
    }

    /// <summary>Follows child colliders that moved inside their body, and works out mass, inertia and the centre of
    /// mass again when something changed.</summary>
    private void RefreshComposition(PhysicsBody body)
    {
        List<ColliderBase> colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderBase c = colliders[i];
            if (c.Host is null || c.Owner == body.Owner)
                continue;
            if (JitterMath.PoseStamp(c.Frame, body.Frame) != c.PoseStamp)
                body.MassDirty = true;
        }
        if (body.MassDirty)
            UpdateMass(body);
    }

    private void UpdateMass(PhysicsBody body)
    {
        RigidBody rb = body.Handle!;
        body.MassDirty = false;
        List<ColliderBase> colliders = body.Colliders;

        // the centre of mass: the colliders' volumes at unit density, unless it was set
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderBase c = colliders[i];
            if (c.Host != rb)
                continue;
            if (c.Owner != body.Owner)
                PlaceInBody(c, body);
            // Triggers and non-convex meshes have no say in the centre of mass.
            if (c.IsTrigger || !c.IsConvex || c.Shapes.Count == 0)
                continue;
            ((TransformedShape)c.Shapes[0]).OriginalShape.CalculateMassInertia(out _, out _, out float m);
            weighted += c.ShapeCentre * m;
            volume += m;
        }
        // Volumes of 1 at x = 0 and 3 at x = 4 give 12 / 4, so x = 3. With no solid volume it is
        // the object's origin.
        Vector3 com = body.CentreOfMassIsSet ? body.CentreOfMassSetting
            : volume > 0f ? weighted / volume : Vector3.Zero;
        Vector3 oldCom = body.EffectiveCentreOfMass;
        // Stored before the second pass, because AttachToBody reads it when a mesh is rebuilt.
        body.EffectiveCentreOfMass = com;

        // place the shapes around it and add up their inertia there
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float solidVolume = 0f;
        float bounce = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderBase c = colliders[i];
            if (c.Host != rb)
                continue;
            if (!c.IsConvex)
            {
                // A mesh has centre and placement baked into its shapes, so a change in any of
                // them means building it again.
                if (c is MeshCollider mesh && (mesh.BakedCentreOfMass != com || mesh.BakedPosition != c.BodyPosition
                                               || mesh.BakedRotation != c.BodyRotation))
                {
                    DetachShapes(c);
                    AttachToBody(c, body);
                }
                continue;
            }
            // Placed before its inertia is read, so that the inertia is taken about the new
            // centre. Triggers are placed too, but add nothing.
            c.PlaceConvex(com);
            if (c.IsTrigger || c.Shapes.Count == 0)
                continue;
            // The bounciest solid convex collider decides for the whole body.
            bounce = MathF.Max(bounce, c.Restitution);
            c.Shapes[0].CalculateMassInertia(out JSymmetricMatrix part, out _, out float m);
            inertia = JSymmetricMatrix.Add(in inertia, in part);
            solidVolume += m;
        }
        body.MassDirty = false; // re-attached meshes flag it again; they add no mass
        if (solidVolume > 0f)
        {
            // Inertia grows in line with mass: a volume of 4 at unit density in a body of mass 10
            // is scaled by 2.5.
            inertia = JSymmetricMatrix.Multiply(in inertia, body.Mass / solidVolume);
        }
        else
        {
            // From m(1² + 1²) / 12, so a mass of 6 gives 1 on each axis. Serves bodies with only
            // triggers, meshes or no shapes.
            float i = body.Mass / 6f; // a unit cube of that mass
            inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        }
        rb.SetMassInertia(in inertia, body.Mass, setAsInverse: false);
        rb.Restitution = Math.Clamp(bounce, 0f, 1f);

        if (com != oldCom)
        {
            // Jitter's position is the centre of mass, so it shifts with it to keep the object's
            // origin still. Unrotated at the origin, a centre going from y = 0 to y = 1 moves the
            // position to y = 1; otherwise SyncOut would write back a shifted object.
            Quaternion rotation = rb.Orientation.ToNumerics();
            Vector3 origin = rb.Position.ToNumerics() - Vector3.Transform(oldCom, rotation);
            rb.Position = (origin + Vector3.Transform(com, rotation)).ToJitter();
        }
    }

    /// <summary>A static collider whose object was moved follows it.</summary>
    private static void FollowFrame(ColliderBase c)
    {
        long stamp = JitterMath.PoseStamp(c.Frame);
        if (stamp == c.PoseStamp || c.Host is null)
            return;
        c.PoseStamp = stamp;
        // The frame's pose goes in unchanged, as static shapes are built around a zero centre.
        c.Host.Position = c.Frame.Position.ToJitter();
        c.Host.Orientation = c.Frame.Rotation.ToJitter();
    }
}
