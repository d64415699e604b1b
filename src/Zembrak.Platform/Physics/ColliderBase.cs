using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

/// <summary>
/// A solid or trigger volume. It belongs to the nearest <see cref="PhysicsBody"/> on its object or above it, posed by
/// its object's frame relative to the body's; with no body above it, it is part of a static body of its own. The
/// collider's object scale is taken when it enters the world.
/// </summary>
public abstract class ColliderBase : Component
{
    private static int lastId;
    private bool isTrigger;
    private Vector3 center;
    private float restitution;
    private int layer;

    internal readonly int Id = Interlocked.Increment(ref lastId);
    internal readonly List<RigidBodyShape> Shapes = new();
    internal readonly List<ColliderBase> IgnoredWith = new();

    internal PhysicsWorld? World;

    /// <summary>Its shapes wait on its body's parked Jitter body (a pooled copy between lives).</summary>
    internal bool Parked;

    /// <summary>The Jitter body that holds this collider's shapes, while it is in the world.</summary>
    internal RigidBody? Host;

    /// <summary>The host is this collider's own static body.</summary>
    internal bool OwnsHost;

    /// <summary>Pose of the collider's object in its body's frame, and the scale its shapes were built with.</summary>
    internal Vector3 BodyPosition;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal Vector3 BuiltScale = Vector3.One;
    internal long PoseStamp;
    internal int QueryMark;

    private protected ColliderBase()
    {
    }

    /// <summary>A trigger reports what enters it and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            World?.TriggerChanged(this);
        }
    }

    /// <summary>The collision layer, 0 to <see cref="PhysicsSettings.LastLayer"/>: two colliders meet only when
    /// their layers do (<see cref="PhysicsWorld.IgnoreLayerCollision"/>). Queries see every layer.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            PhysicsSettings.CheckLayer(value);
            layer = value;
        }
    }

    /// <summary>Sliding friction; a contact uses the mean of both sides.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness from 0 to 1; a contact uses the larger of both sides. Jitter fixes a contact's bounce
    /// from its bodies before telling us, so a body with several colliders bounces with the largest of
    /// theirs.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            World?.ColliderChanged(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local axes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            World?.ColliderChanged(this);
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>The object that stands for this collider in contacts and hits: its body's object, else its
    /// own.</summary>
    public SceneObject ContactObject => AttachedBody?.Owner ?? Owner;

    /// <summary>Whether its shapes are in the physics world now.</summary>
    public bool IsInWorld => Host is not null;

    /// <summary>Boxes, spheres and capsules can be moved inside their body; a mesh is rebuilt.</summary>
    internal virtual bool IsConvex => true;

    /// <summary>Appends this collider's shapes, placed by <see cref="BodyPosition"/>, <see cref="BodyRotation"/> and
    /// <see cref="BuiltScale"/> in a host frame whose origin is <paramref name="centreOfMass"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 centreOfMass);

    /// <summary>Moves a convex collider's shape in its host's frame without rebuilding it.</summary>
    internal void PlaceConvex(Vector3 centreOfMass)
    {
        if (Shapes.Count == 0 || Shapes[0] is not ConvexColliderShape shape)
            return;
        shape.Translation = (ShapeCentre - centreOfMass).ToJitter();
        shape.Transformation = BodyRotation.ToMatrix();
    }

    /// <summary>Adds one convex shape and places it.</summary>
    private protected void AddConvex(List<RigidBodyShape> into, RigidBodyShape inner, Vector3 centreOfMass)
    {
        var shape = new ConvexColliderShape(this, inner);
        into.Add(shape);
        shape.Translation = (ShapeCentre - centreOfMass).ToJitter();
        shape.Transformation = BodyRotation.ToMatrix();
    }

    /// <summary>Where the shape's centre sits in the body's frame.</summary>
    internal Vector3 ShapeCentre => BodyPosition + Vector3.Transform(center * BuiltScale, BodyRotation);

    protected internal override void OnActivated()
    {
        World ??= PhysicsWorld.Of(Scene);
        World.AddCollider(this);
    }

    protected internal override void OnDeactivated() => World?.RemoveCollider(this);

    protected internal override void OnRemoved() => World?.ForgetCollider(this);
}
