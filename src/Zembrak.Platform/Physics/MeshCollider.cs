using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

/// <summary>
/// A triangle mesh, for terrain and other static scenery. Triangles are one-sided: a triangle (a, b, c) faces the
/// side that cross(b − a, c − a) points to, and things pass through it from behind. So a ground must wind its
/// triangles to face up (raylib's heightmap mesh already does). Triangles carry no mass.
/// </summary>
public sealed class MeshCollider : ColliderBase
{
    private Vector3[] vertices = [];
    private int[]? indices;

    /// <summary>Vertex positions in the object's local space.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three indices per triangle, or null when the vertices are a plain list of triangles.</summary>
    public IReadOnlyList<int>? Indices => indices;

    public int TriangleCount => indices is null ? vertices.Length / 3 : indices.Length / 3;

    internal override bool IsConvex => false;

    /// <summary>The body pose and centre of mass its triangles were baked with.</summary>
    internal Vector3 BakedPosition;
    internal Quaternion BakedRotation = Quaternion.Identity;
    internal Vector3 BakedCentreOfMass;

    /// <summary>Sets the mesh. The arrays are kept, not copied; set a new mesh rather than editing them.</summary>
    public void SetMesh(Vector3[] vertices, int[]? indices = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (indices is not null && indices.Length % 3 != 0)
            throw new ArgumentException("a triangle needs three indices", nameof(indices));
        if (indices is null && vertices.Length % 3 != 0)
            throw new ArgumentException("without indices, every three vertices make a triangle", nameof(vertices));
        this.vertices = vertices;
        this.indices = indices;
        World?.ColliderReshaped(this);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 centreOfMass)
    {
        BakedPosition = BodyPosition;
        BakedRotation = BodyRotation;
        BakedCentreOfMass = centreOfMass;
        if (TriangleCount == 0)
            return;

        Vector3 offset = BodyPosition - centreOfMass;
        bool identity = offset == Vector3.Zero && BodyRotation == Quaternion.Identity && BuiltScale == Vector3.One
            && Center == Vector3.Zero;
        ReadOnlySpan<JVector> points;
        if (identity)
        {
            points = MemoryMarshal.Cast<Vector3, JVector>(vertices.AsSpan());
        }
        else
        {
            var moved = new JVector[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 local = (vertices[i] + Center) * BuiltScale;
                moved[i] = (offset + Vector3.Transform(local, BodyRotation)).ToJitter();
            }
            points = moved;
        }

        TriangleMesh mesh;
        if (indices is not null)
        {
            mesh = new TriangleMesh(points, indices.AsSpan(), ignoreDegenerated: true);
        }
        else
        {
            // a plain list: the soup constructor welds shared corners, so the edge filter knows the neighbours
            var soup = new JTriangle[points.Length / 3];
            for (int t = 0; t < soup.Length; t++)
                soup[t] = new JTriangle(points[3 * t], points[3 * t + 1], points[3 * t + 2]);
            mesh = new TriangleMesh(soup.AsSpan(), ignoreDegenerated: true);
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
            into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
