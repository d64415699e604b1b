using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

/// <summary>A Jitter shape that knows which collider it was made for, so filters and queries find the collider
/// without a lookup.</summary>
internal interface IColliderShape
{
    ColliderBase Collider { get; }
}

/// <summary>A box, sphere or capsule placed in its body's frame (relative to the centre of mass).</summary>
internal sealed class ConvexColliderShape : TransformedShape, IColliderShape
{
    public ConvexColliderShape(ColliderBase collider, RigidBodyShape inner)
        : base(inner, JVector.Zero)
    {
        Collider = collider;
    }

    public ColliderBase Collider { get; }
}

/// <summary>One triangle of a mesh collider. Triangles are not wrapped, so Jitter's edge filter still sees
/// them.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(MeshCollider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public ColliderBase Collider { get; }
}
