using System.Numerics;
using Jitter2;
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
public sealed partial class PhysicsWorld : IScenePhysics
{
    private readonly World world;
    private readonly bool multiThreaded;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<ColliderBase> statics = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<ulong, ColliderBase> shapeOwners = new();
    private readonly HashSet<long> ignoredPairs = new();
    private readonly uint[] layerMasks;
    private readonly ContactTracker contacts;
    private readonly TriggerTracker triggers = new();
    private readonly List<(object Target, Action<PhysicsWorld, object> Change)> deferred = new();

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