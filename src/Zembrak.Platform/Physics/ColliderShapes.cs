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

    /// <summary>
    /// Jitter's own test lets a ray that meets the mesh exactly on an edge shared by two triangles pass between
    /// them: a shot down the road's centre line, which lies on the grid, went through the ground. Here the edges
    /// belong to both sides, by a sliver in proportion to the triangle's size; back faces are still culled.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly TriangleMesh.Triangle t = ref Mesh.Indices[Index];
        JVector a = Mesh.Vertices[t.IndexA], b = Mesh.Vertices[t.IndexB], c = Mesh.Vertices[t.IndexC];
        JVector n = JVector.Cross(b - a, c - a);
        float area2 = JVector.Dot(n, n);
        float facing = JVector.Dot(n, direction);
        // parallel, or arriving from behind
        if (!(area2 > 0f) || facing >= 0f)
            return false;
        float along = JVector.Dot(n, a - origin) / facing;
        if (!(along >= 0f))
            return false;
        JVector p = origin + along * direction;
        float slack = -edge_slack * area2;
        if (JVector.Dot(JVector.Cross(b - a, p - a), n) < slack || JVector.Dot(JVector.Cross(c - b, p - b), n) < slack
            || JVector.Dot(JVector.Cross(a - c, p - c), n) < slack)
            return false;
        normal = n * (1f / MathF.Sqrt(area2));
        lambda = along;
        return true;
    }

    /// <summary>How far outside its edges a ray may meet a triangle, as a fraction of the triangle's size.</summary>
    private const float edge_slack = 1e-5f;
}
