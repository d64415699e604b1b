using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

/// <summary>
/// The physics of one scene, over a Jitter world. Each fixed step: teleports and kinematic targets are taken from the
/// object frames, wheels push their bodies, collected forces, gravity and drag become velocity, Jitter steps (one
/// call, split into <see cref="PhysicsSettings.Substeps"/>), poses are written back to the frames, and then the
/// contact and trigger callbacks of the step are delivered. Nothing in the world changes while Jitter steps; changes
/// asked for then wait until it returns.
/// </summary>
public sealed class PhysicsWorld : IScenePhysics
{
    private readonly World world;
    private readonly bool multiThreaded;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<(PhysicsBody Body, Vector3 Position, Quaternion Rotation, int Drawn)> renderSaved = new();
    private readonly List<ColliderBase> statics = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<ulong, ColliderBase> shapeOwners = new();
    private readonly HashSet<long> ignoredPairs = new();
    private readonly uint[] layerMasks;
    private readonly ContactTracker contacts;
    private readonly TriggerTracker triggers = new();
    private readonly List<(object Target, Action<PhysicsWorld, object> Change)> deferred = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<ColliderBase> colliderScratch = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private static readonly Comparison<ColliderBase> byId = static (x, y) => x.Id.CompareTo(y.Id);
    private static readonly Comparison<PendingContact> byPair = static (x, y) =>
        ContactTracker.PairKey(x.A, x.B).CompareTo(ContactTracker.PairKey(y.A, y.B));
    private static readonly Comparison<(ColliderBase A, ColliderBase B)> byEnteredPair = static (x, y) =>
        ContactTracker.PairKey(x.A, x.B).CompareTo(ContactTracker.PairKey(y.A, y.B));
    private readonly DynamicTree.RayCastFilterPre rayAccept;
    private readonly DynamicTree.RayCastFilterPost rayCollect;
    // ties (shapes of one collider, pieces side by side) go by creation order, not by the tree's
    private static readonly Comparison<RaycastHit> byDistance = static (x, y) =>
        x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Id.CompareTo(y.Collider.Id);

    private QueryFilter queryFilter;
    private List<RaycastHit>? raySink;
    private Vector3 rayOrigin;
    private Vector3 rayDirection;
    private int queryMark;
    private int parkSlot;
    private bool inWorldStep;
    private bool disposed;

    private PhysicsWorld(Scene scene, PhysicsSettings settings)
    {
        Scene = scene;
        Gravity = settings.Gravity;
        multiThreaded = settings.MultiThreaded;
        world = new World
        {
            Gravity = JVector.Zero, // applied per body with the other forces, see PhysicsBody.Integrate
            SubstepCount = Math.Max(1, settings.Substeps),
            SolverIterations = (Math.Max(1, settings.SolverIterations), Math.Max(0, settings.RelaxationIterations)),
            AllowDeactivation = settings.AllowSleeping,
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        contacts = new ContactTracker(shapeOwners);
        layerMasks = settings.CopyLayerMasks();
        var filter = new CollisionFilter(world.NarrowPhaseFilter, ignoredPairs, triggers, layerMasks);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        rayAccept = proxy => proxy is IColliderShape s && Accepts(s.Collider);
        rayCollect = CollectRayHit;
    }

    /// <summary>The scene's physics world, made (and set as <see cref="Scene.Physics"/>) on first use with the
    /// session's <see cref="PhysicsSettings"/>, or the defaults.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Physics is PhysicsWorld existing)
            return existing;
        if (scene.Physics is not null)
            throw new InvalidOperationException($"scene '{scene.Name}' already has another kind of physics");
        if (scene.IsUnloaded)
            throw new InvalidOperationException($"scene '{scene.Name}' has been unloaded");
        var made = new PhysicsWorld(scene, scene.Session.Get<PhysicsSettings>() ?? new PhysicsSettings());
        scene.Physics = made;
        return made;
    }

    public Scene Scene { get; }

    /// <summary>Gravity for bodies that use it, m/s².</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world now.</summary>
    public int BodyCount => bodies.Count;

    // ---- the step ----------------------------------------------------------------------------------------------

    /// <inheritdoc />
    public void Step(float h)
    {
        if (disposed || !(h > 0f))
            return;
        StepCount++;
        contacts.Step = StepCount;
        RunDeferred();

        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            body.SyncIn(h);
            RefreshComposition(body);
        }
        for (int i = 0; i < statics.Count; i++)
            FollowFrame(statics[i]);
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].Simulate(this, h);
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].Integrate(h, Gravity);

        inWorldStep = true;
        try
        {
            world.Step(h, multiThreaded);
        }
        finally
        {
            inWorldStep = false;
        }
        RunDeferred();

        for (int i = 0; i < bodies.Count; i++)
            bodies[i].SyncOut();
        triggers.EndStep(StepCount);
        Deliver();
    }

    /// <summary>
    /// Moves every simulated body's object to its pose between the last two steps, so a 60 Hz picture of a 50 Hz
    /// simulation glides instead of repeating every sixth frame. Only for drawing and for what is drawn over it (the
    /// GUI pass): <see cref="EndRender"/> puts the stepped poses back before any rule runs again.
    /// </summary>
    public void BeginRender(float alpha)
    {
        renderSaved.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody b = bodies[i];
            if (b.Handle is null || b.IsKinematic)
                continue;
            ObjectFrame f = b.Frame;
            // moved by hand since the last step: the next step takes that as a teleport, and it is drawn there
            if (JitterMath.PoseStamp(f) != b.PoseStamp)
                continue;
            Vector3 savedPosition = f.LocalPosition;
            Quaternion savedRotation = f.LocalRotation;
            (Vector3 position, Quaternion rotation) = b.InterpolatedPose(alpha);
            f.SetPose(position, rotation);
            renderSaved.Add((b, savedPosition, savedRotation, f.Version));
        }
    }

    public void EndRender()
    {
        for (int i = 0; i < renderSaved.Count; i++)
        {
            (PhysicsBody b, Vector3 position, Quaternion rotation, int drawn) = renderSaved[i];
            // put somewhere by hand meanwhile (a button in the GUI pass): it stays there, and the next step takes
            // that as a teleport
            if (b.Frame.Version != drawn)
                continue;
            b.Frame.LocalPosition = position;
            b.Frame.LocalRotation = rotation;
            // the frame moved back to where the step left it: that is no teleport
            b.PoseStamp = JitterMath.PoseStamp(b.Frame);
        }
        renderSaved.Clear();
    }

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

    private void RunDeferred()
    {
        for (int i = 0; i < deferred.Count; i++)
            deferred[i].Change(this, deferred[i].Target);
        deferred.Clear();
    }

    /// <summary>True when the change can happen now; otherwise it is queued for when Jitter's step returns. The
    /// changes are static lambdas, so the usual path costs no allocation.</summary>
    private bool Now<T>(T target, Action<PhysicsWorld, T> change) where T : class
    {
        if (!inWorldStep)
            return true;
        deferred.Add((target, Wrap(change)));
        return false;
    }

    private static Action<PhysicsWorld, object> Wrap<T>(Action<PhysicsWorld, T> change) where T : class =>
        (w, t) => change(w, (T)t);

    // ---- bodies ------------------------------------------------------------------------------------------------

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

    // ---- colliders ---------------------------------------------------------------------------------------------

    private static PhysicsBody? ResolveBody(ColliderBase c) => c.Owner.GetComponentInParent<PhysicsBody>();

    internal void AddCollider(ColliderBase c)
    {
        if (disposed || c.Host is not null || !Now(c, static (w, x) => w.AddCollider(x)))
            return;
        PhysicsBody? body = ResolveBody(c);
        c.AttachedBody = body;
        if (body is null)
        {
            AddStatic(c);
            return;
        }
        if (!body.Colliders.Contains(c))
            body.Colliders.Add(c);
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
                DetachShapes(c);
                if (c.AttachedBody is not null)
                    c.AttachedBody.MassDirty = true;
            }
        }
        c.AttachedBody?.Colliders.Remove(c);
        c.AttachedBody = null;
    }

    /// <summary>Last call for a removed collider: forget its ignored pairs.</summary>
    internal void ForgetCollider(ColliderBase c)
    {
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
            RemoveCollider(c);
            AddCollider(c);
        }
        else if (c.AttachedBody is { } body)
        {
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
        c.PoseStamp = JitterMath.PoseStamp(c.Frame);
        host.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        statics.Add(c);
    }

    private void AttachToBody(ColliderBase c, PhysicsBody body)
    {
        if (c.Host is not null)
            return;
        c.BuiltScale = c.Frame.LossyScale;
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
            c.PoseStamp = 0;
            return;
        }
        Quaternion inverse = Quaternion.Conjugate(body.Frame.Rotation);
        c.BodyPosition = Vector3.Transform(c.Frame.Position - body.Frame.Position, inverse);
        c.BodyRotation = Quaternion.Normalize(inverse * c.Frame.Rotation);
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
            if (c.IsTrigger || !c.IsConvex || c.Shapes.Count == 0)
                continue;
            ((TransformedShape)c.Shapes[0]).OriginalShape.CalculateMassInertia(out _, out _, out float m);
            weighted += c.ShapeCentre * m;
            volume += m;
        }
        Vector3 com = body.CentreOfMassIsSet ? body.CentreOfMassSetting
            : volume > 0f ? weighted / volume : Vector3.Zero;
        Vector3 oldCom = body.EffectiveCentreOfMass;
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
                if (c is MeshCollider mesh && (mesh.BakedCentreOfMass != com || mesh.BakedPosition != c.BodyPosition
                                               || mesh.BakedRotation != c.BodyRotation))
                {
                    DetachShapes(c);
                    AttachToBody(c, body);
                }
                continue;
            }
            c.PlaceConvex(com);
            if (c.IsTrigger || c.Shapes.Count == 0)
                continue;
            bounce = MathF.Max(bounce, c.Restitution);
            c.Shapes[0].CalculateMassInertia(out JSymmetricMatrix part, out _, out float m);
            inertia = JSymmetricMatrix.Add(in inertia, in part);
            solidVolume += m;
        }
        body.MassDirty = false; // re-attached meshes flag it again; they add no mass
        if (solidVolume > 0f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, body.Mass / solidVolume);
        }
        else
        {
            float i = body.Mass / 6f; // a unit cube of that mass
            inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        }
        rb.SetMassInertia(in inertia, body.Mass, setAsInverse: false);
        rb.Restitution = Math.Clamp(bounce, 0f, 1f);

        if (com != oldCom)
        {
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
        c.Host.Position = c.Frame.Position.ToJitter();
        c.Host.Orientation = c.Frame.Rotation.ToJitter();
    }

    // ---- wheels ------------------------------------------------------------------------------------------------

    internal void AddWheel(WheelCollider wheel)
    {
        if (disposed || wheels.Contains(wheel))
            return;
        wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel) => wheels.Remove(wheel);

    // ---- ignored pairs -----------------------------------------------------------------------------------------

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

    // ---- queries -----------------------------------------------------------------------------------------------

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
                        QueryFilter? filter = null)
    {
        hit = default;
        if (disposed || !TryNormalise(direction, out Vector3 dir) || !(maxDistance > 0f))
            return false;
        queryFilter = filter ?? default;
        bool found = world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, rayAccept, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        queryFilter = default;
        if (!found || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, SafeNormal(normal), lambda);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first). A mesh
    /// gives one hit each time the ray crosses it.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
                          QueryFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !TryNormalise(direction, out Vector3 dir) || !(maxDistance > 0f))
            return 0;
        queryFilter = filter ?? default;
        raySink = results;
        rayOrigin = origin;
        rayDirection = dir;
        world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, rayAccept, rayCollect,
            out _, out _, out _);
        raySink = null;
        queryFilter = default;
        results.Sort(byDistance);
        // a ray through an edge or a corner that triangles share meets each of them there: one crossing, one hit
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            RaycastHit h = results[i];
            if (kept > 0 && results[kept - 1].Collider == h.Collider && h.Distance - results[kept - 1].Distance < same_crossing)
                continue;
            results[kept++] = h;
        }
        results.RemoveRange(kept, results.Count - kept);
        return results.Count;
    }

    /// <summary>Hits of one collider nearer together than this along a ray are one crossing, metres.</summary>
    private const float same_crossing = 1e-3f;

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (raySink is not null && result.Entity is IColliderShape shape)
        {
            raySink.Add(new RaycastHit(shape.Collider, rayOrigin + rayDirection * result.Lambda,
                SafeNormal(result.Normal), result.Lambda));
        }
        return false; // refuse each hit, so the search goes on to the next
    }

    /// <summary>Every collider that overlaps a sphere, each once, into <paramref name="results"/> (cleared
    /// first).</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<ColliderBase> results, QueryFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !(radius >= 0f))
            return 0;
        QueryFilter accept = filter ?? default;
        candidates.Clear();
        var reach = new Vector3(radius);
        var box = new JBoundingBox((centre - reach).ToJitter(), (centre + reach).ToJitter());
        world.DynamicTree.Query(candidates, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = centre.ToJitter();
        int mark = ++queryMark;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape owner || owner.Collider.QueryMark == mark)
                continue;
            ColliderBase c = owner.Collider;
            if (!Accepts(c, accept))
                continue;
            var shape = (RigidBodyShape)candidates[i];
            // Distance reports false when the two overlap
            bool apart = shape.Distance(in sphere, in orientation, in position, out _, out _, out _, out float gap);
            if (apart && gap > 0f)
                continue;
            c.QueryMark = mark;
            results.Add(c);
        }
        candidates.Clear();
        // the tree's order is its own and changes as it regroups itself; creation order repeats
        results.Sort(byId);
        return results.Count;
    }

    private bool Accepts(ColliderBase c) => Accepts(c, queryFilter);

    private static bool Accepts(ColliderBase c, in QueryFilter filter) =>
        (filter.IncludeTriggers || !c.IsTrigger) && (filter.IgnoreBody is null || c.AttachedBody != filter.IgnoreBody);

    private static bool TryNormalise(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            unit = default;
            return false;
        }
        unit = v / length;
        return true;
    }

    private static Vector3 SafeNormal(JVector n)
    {
        Vector3 v = n.ToNumerics();
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }

    // ---- end ---------------------------------------------------------------------------------------------------

    /// <summary>Drops the Jitter world; the scene does this when it is unloaded.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (PhysicsBody body in bodies)
        {
            foreach (ColliderBase c in body.Colliders)
            {
                c.Host = null;
                c.Shapes.Clear();
            }
            body.Leave();
        }
        foreach (ColliderBase c in statics)
        {
            c.Host = null;
            c.OwnsHost = false;
            c.Shapes.Clear();
        }
        bodies.Clear();
        statics.Clear();
        wheels.Clear();
        shapeOwners.Clear();
        ignoredPairs.Clear();
        contacts.Clear();
        triggers.Clear();
        deferred.Clear();
        world.Dispose();
        if (Scene.Physics == this)
            Scene.Physics = null;
    }
}
