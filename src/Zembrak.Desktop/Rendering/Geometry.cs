using System.Numerics;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// Which way a mesh's triangles face. The game's rule (the same the physics uses for the ground) is that
/// cross(b - a, c - a) points out of the surface; a mesh that breaks it everywhere is drawn the other way round, and one
/// that is mixed is drawn from both sides.
/// </summary>
public enum Winding
{
    Outward,
    Inward,
    Mixed,
}

/// <summary>A triangle list under construction: positions, normals and indices.</summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Indices = new();

    public int Vertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that it faces the way its vertex normals point.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-14f)
            return;
        Vector3 n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0f)
            (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>
/// The built-in shapes, centred on the origin: a unit box, a sphere and a cylinder of diameter 1 and height 1, a cone
/// of base diameter 1 pointing up +y, a capsule of diameter 1 and a given height, and a unit square in the XZ plane
/// facing up. The renderer scales them by the renderer's size.
/// </summary>
internal static class ShapeGeometry
{
    public const int RoundSegments = 24;

    public static Geometry Box()
    {
        var g = new Geometry();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int a = g.Vertex(c - u * 0.5f - v * 0.5f, n);
            int b = g.Vertex(c + u * 0.5f - v * 0.5f, n);
            int d = g.Vertex(c + u * 0.5f + v * 0.5f, n);
            int e = g.Vertex(c - u * 0.5f + v * 0.5f, n);
            g.Quad(a, b, d, e);
        }
        return g;
    }

    public static Geometry Sphere(int slices = RoundSegments, int stacks = 16)
    {
        var g = new Geometry();
        AddSphereBand(g, Vector3.Zero, 0.5f, 0f, MathF.PI, slices, stacks);
        return g;
    }

    public static Geometry Cylinder(int slices = RoundSegments)
    {
        var g = new Geometry();
        for (int i = 0; i < slices; i++)
        {
            (Vector3 d0, Vector3 d1) = (Around(i, slices), Around(i + 1, slices));
            int a = g.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, d0);
            int b = g.Vertex(d1 * 0.5f - Vector3.UnitY * 0.5f, d1);
            int c = g.Vertex(d1 * 0.5f + Vector3.UnitY * 0.5f, d1);
            int d = g.Vertex(d0 * 0.5f + Vector3.UnitY * 0.5f, d0);
            g.Quad(a, b, c, d);
        }
        AddDisc(g, 0.5f, Vector3.UnitY, slices);
        AddDisc(g, -0.5f, -Vector3.UnitY, slices);
        return g;
    }

    public static Geometry Cone(int slices = RoundSegments)
    {
        var g = new Geometry();
        // the side's normal leans up by the slope: radius 0.5 over height 1
        float up = 0.5f;
        for (int i = 0; i < slices; i++)
        {
            (Vector3 d0, Vector3 d1) = (Around(i, slices), Around(i + 0.5f, slices));
            Vector3 d2 = Around(i + 1, slices);
            int a = g.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, d0 + Vector3.UnitY * up);
            int b = g.Vertex(d2 * 0.5f - Vector3.UnitY * 0.5f, d2 + Vector3.UnitY * up);
            int tip = g.Vertex(Vector3.UnitY * 0.5f, d1 + Vector3.UnitY * up);
            g.Triangle(a, b, tip);
        }
        AddDisc(g, -0.5f, -Vector3.UnitY, slices);
        return g;
    }

    /// <summary>A capsule of diameter 1 and total height <paramref name="height"/> (at least 1).</summary>
    public static Geometry Capsule(float height, int slices = RoundSegments, int capStacks = 8)
    {
        var g = new Geometry();
        float h = MathF.Max(height, 1f);
        float half = (h - 1f) * 0.5f;
        AddSphereBand(g, Vector3.UnitY * half, 0.5f, 0f, MathF.PI * 0.5f, slices, capStacks);
        AddSphereBand(g, -Vector3.UnitY * half, 0.5f, MathF.PI * 0.5f, MathF.PI, slices, capStacks);
        if (half > 0f)
        {
            for (int i = 0; i < slices; i++)
            {
                (Vector3 d0, Vector3 d1) = (Around(i, slices), Around(i + 1, slices));
                int a = g.Vertex(d0 * 0.5f - Vector3.UnitY * half, d0);
                int b = g.Vertex(d1 * 0.5f - Vector3.UnitY * half, d1);
                int c = g.Vertex(d1 * 0.5f + Vector3.UnitY * half, d1);
                int d = g.Vertex(d0 * 0.5f + Vector3.UnitY * half, d0);
                g.Quad(a, b, c, d);
            }
        }
        return g;
    }

    public static Geometry Plane()
    {
        var g = new Geometry();
        int a = g.Vertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        int b = g.Vertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        int c = g.Vertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        int d = g.Vertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        g.Quad(a, b, c, d);
        return g;
    }

    /// <summary>A unit sphere seen from inside, its rings closest together near the horizon where the sky changes most.</summary>
    public static Geometry SkyDome(int slices = 32)
    {
        float[] elevations = [-90f, -30f, -10f, -4f, -1.5f, 0f, 1.5f, 3f, 5f, 7f, 10f, 14f, 20f, 27f, 35f, 45f, 60f, 75f, 90f];
        var g = new Geometry();
        int row = slices + 1;
        foreach (float e in elevations)
        {
            float lat = e * MathF.PI / 180f;
            for (int i = 0; i <= slices; i++)
            {
                Vector3 ring = Around(i, slices);
                var p = new Vector3(ring.X * MathF.Cos(lat), MathF.Sin(lat), ring.Z * MathF.Cos(lat));
                // facing in, towards the eye at the centre
                g.Vertex(p, -p);
            }
        }
        for (int s = 0; s + 1 < elevations.Length; s++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = s * row + i;
                g.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
        return g;
    }

    private static Vector3 Around(float i, int slices)
    {
        float a = i / slices * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    // latitude from `from` to `to` radians measured from +y
    private static void AddSphereBand(Geometry g, Vector3 centre, float radius, float from, float to, int slices, int stacks)
    {
        int first = g.Positions.Count;
        for (int s = 0; s <= stacks; s++)
        {
            float lat = from + (to - from) * s / stacks;
            for (int i = 0; i <= slices; i++)
            {
                Vector3 ring = Around(i, slices);
                var n = new Vector3(ring.X * MathF.Sin(lat), MathF.Cos(lat), ring.Z * MathF.Sin(lat));
                g.Vertex(centre + n * radius, n);
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = first + s * row + i;
                g.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
    }

    private static void AddDisc(Geometry g, float y, Vector3 normal, int slices)
    {
        int centre = g.Vertex(new Vector3(0f, y, 0f), normal);
        for (int i = 0; i < slices; i++)
        {
            int a = g.Vertex(Around(i, slices) * 0.5f + new Vector3(0f, y, 0f), normal);
            int b = g.Vertex(Around(i + 1, slices) * 0.5f + new Vector3(0f, y, 0f), normal);
            g.Triangle(centre, a, b);
        }
    }
}

/// <summary>Facts about a mesh the renderer needs once: which way it faces and a sphere that holds it.</summary>
internal static class MeshFacts
{
    /// <summary>Nine in ten triangles agreeing with their normals is a rule; fewer is a mix.</summary>
    public static Winding Classify(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices)
    {
        int outward = 0, inward = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length)
                continue;
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            float d = Vector3.Dot(face, normals[a] + normals[b] + normals[c]);
            if (d > 0f)
                outward++;
            else if (d < 0f)
                inward++;
        }
        int total = outward + inward;
        if (total == 0)
            return Winding.Mixed;
        if (outward >= total * 0.9f)
            return Winding.Outward;
        if (inward >= total * 0.9f)
            return Winding.Inward;
        return Winding.Mixed;
    }

    /// <summary>The centre of the bounding box and the radius round it that holds every vertex.</summary>
    public static (Vector3 Centre, float Radius) Bounds(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length == 0)
            return (Vector3.Zero, 0f);
        Vector3 min = positions[0], max = positions[0];
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 centre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (Vector3 p in positions)
            r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        return (centre, MathF.Sqrt(r2));
    }
}
