using System.Numerics;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// The pose node of a scene object: local position, rotation and scale under a parent frame. World values are
/// derived on demand (hierarchies here are shallow), so there is no cache to go stale.
/// </summary>
public sealed class ObjectFrame
{
    private readonly List<ObjectFrame> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal ObjectFrame(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public ObjectFrame? Parent { get; private set; }

    public IReadOnlyList<ObjectFrame> Children => children;

    /// <summary>Goes up by one whenever this frame's local pose changes; lets the physics adapter notice edits.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Version++; }
    }

    /// <summary>Puts back a local pose read from this frame, bit for bit (the rotation is not normalised again,
    /// which would move its last bits).</summary>
    internal void RestoreLocal(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        Version++;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain; exact for unrotated or uniformly scaled hierarchies.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The world matrix (row-vector convention: scale, rotate, translate).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            RefreshWorld();
            return world;
        }
    }

    // the world matrix is kept until this frame or one above it changes: most of a scene (trees, towers, the
    // terrain) never moves, and the renderer asks every drawn object for its matrix every frame
    private static long worldStamps;
    private Matrix4x4 world;
    private int worldVersion = -1;
    private ObjectFrame? worldParent;
    private long worldParentStamp;
    private long worldStamp;

    private void RefreshWorld()
    {
        long parentStamp = 0;
        if (Parent is not null)
        {
            Parent.RefreshWorld();
            parentStamp = Parent.worldStamp;
        }
        if (worldVersion == Version && worldParent == Parent && worldParentStamp == parentStamp)
            return;
        Matrix4x4 local = Compose(localScale, localRotation, localPosition);
        world = Parent is null ? local : local * Parent.world;
        worldVersion = Version;
        worldParent = Parent;
        worldParentStamp = parentStamp;
        // unique across frames, so a child can tell that the matrix above it is another one now
        worldStamp = Interlocked.Increment(ref worldStamps);
    }

    /// <summary>Scale, then rotate, then translate, written out: the renderer asks for every drawn object's matrix
    /// each frame, and two full matrix products per level of the hierarchy were a good part of its walk.</summary>
    internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    /// <summary>Moves this frame under another; by default it keeps its world pose.</summary>
    public void SetParent(ObjectFrame? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        for (ObjectFrame? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Owner.Name}' cannot be put under its own descendant '{parent!.Owner.Name}'.");
        }
        if (parent is not null && parent.Owner.Scene != Owner.Scene)
            throw new InvalidOperationException($"'{Owner.Name}' and '{parent.Owner.Name}' belong to different scenes.");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Version++;
        Owner.OnParentChanged();
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public ObjectFrame? Find(string childName)
    {
        foreach (ObjectFrame c in children)
        {
            if (c.Owner.Name == childName)
                return c;
        }
        return null;
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X != 0f ? v.X / s.X : 0f, s.Y != 0f ? v.Y / s.Y : 0f, s.Z != 0f ? v.Z / s.Z : 0f);
}
