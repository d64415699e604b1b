using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// Puts a model's solid pieces together into one flat-shaded mesh with a colour per face, so a whole airframe is one
/// draw instead of a dozen. Every face is turned to point away from the middle of its piece, so the pieces may be
/// given in any corner order and still show their outside.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Rgba> colors = new();
    private readonly List<int> indices = new();

    public int Triangles => indices.Count / 3;

    /// <summary>
    /// A six-faced solid from its corners: the four of the bottom (left back, right back, right front, left front),
    /// then the four above them in the same order. Wings, fins and tapered blocks are all this.
    /// </summary>
    public MeshKit Block(ReadOnlySpan<Vector3> c, Rgba color)
    {
        Vector3 middle = Vector3.Zero;
        foreach (Vector3 p in c)
            middle += p;
        middle /= c.Length;
        Quad(c[0], c[1], c[2], c[3], middle, color);
        Quad(c[4], c[5], c[6], c[7], middle, color);
        Quad(c[0], c[1], c[5], c[4], middle, color);
        Quad(c[1], c[2], c[6], c[5], middle, color);
        Quad(c[2], c[3], c[7], c[6], middle, color);
        Quad(c[3], c[0], c[4], c[7], middle, color);
        return this;
    }

    /// <summary>An upright box round a centre.</summary>
    public MeshKit Box(Vector3 centre, Vector3 size, Rgba color)
    {
        Vector3 h = size * 0.5f;
        return Block(
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z),
            centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ], color);
    }

    /// <summary>
    /// A flat lifting surface from its root to its tip: chords given by their front and back z, the tip at
    /// <paramref name="tip"/> (x out, y up for dihedral or a fin's height). <paramref name="rootThickness"/> thins
    /// to <paramref name="tipThickness"/> at the tip. Works for wings (tip along x) and fins (tip along y).
    /// </summary>
    public MeshKit Surface(Vector3 root, float rootFront, float rootBack, Vector3 tip, float tipFront, float tipBack,
                           float rootThickness, float tipThickness, Rgba color)
    {
        // the thickness goes across the surface: up for a wing, sideways for a fin
        Vector3 span = tip - root;
        Vector3 across = MathF.Abs(span.Y) > MathF.Abs(span.X) ? Vector3.UnitX : Vector3.UnitY;
        Vector3 r = across * (rootThickness * 0.5f), t = across * (tipThickness * 0.5f);
        return Block(
        [
            root - r + new Vector3(0f, 0f, rootBack), tip - t + new Vector3(0f, 0f, tipBack),
            tip - t + new Vector3(0f, 0f, tipFront), root - r + new Vector3(0f, 0f, rootFront),
            root + r + new Vector3(0f, 0f, rootBack), tip + t + new Vector3(0f, 0f, tipBack),
            tip + t + new Vector3(0f, 0f, tipFront), root + r + new Vector3(0f, 0f, rootFront),
        ], color);
    }

    /// <summary>
    /// A body turned round the z axis through (<paramref name="x"/>, <paramref name="y"/>): at each station z[i] an
    /// ellipse of half-widths rx[i] and ry[i]; segment i (from station i to i + 1) has colour color[i]. Closed at
    /// both ends where the radius is not zero.
    /// </summary>
    public MeshKit Lathe(float x, float y, ReadOnlySpan<float> z, ReadOnlySpan<float> rx, ReadOnlySpan<float> ry,
                         ReadOnlySpan<Rgba> color, int sides = 8)
    {
        Span<Vector3> a = stackalloc Vector3[sides], b = stackalloc Vector3[sides];
        Ring(x, y, z[0], rx[0], ry[0], a);
        if (rx[0] > 0f && ry[0] > 0f)
            Cap(a, new Vector3(x, y, z[0] + 1f), color[0]);
        for (int s = 0; s + 1 < z.Length; s++)
        {
            Ring(x, y, z[s + 1], rx[s + 1], ry[s + 1], b);
            for (int k = 0; k < sides; k++)
            {
                int n = (k + 1) % sides;
                Vector3 axisPoint = new(x, y, (z[s] + z[s + 1]) * 0.5f);
                if (a[k] == a[n])
                    Tri(a[k], b[k], b[n], axisPoint, color[s]);
                else if (b[k] == b[n])
                    Tri(a[k], a[n], b[k], axisPoint, color[s]);
                else
                    Quad(a[k], a[n], b[n], b[k], axisPoint, color[s]);
            }
            b.CopyTo(a);
        }
        if (rx[^1] > 0f && ry[^1] > 0f)
            Cap(a, new Vector3(x, y, z[^1] - 1f), color[^1]);
        return this;
    }

    /// <summary>
    /// A body swept through cross-sections: station s lies at z[s] and its outline is the <paramref name="ringSize"/>
    /// points rings[s * ringSize ..], in order round the body. Face k of band s (from station s to s + 1, edge k to
    /// k + 1) takes <paramref name="color"/>(s, k); the two ends are closed in the colours given. Each outline must
    /// be seen whole from its own middle, which car and fuselage sections are.
    /// </summary>
    public MeshKit Loft(ReadOnlySpan<float> z, ReadOnlySpan<Vector2> rings, int ringSize, Func<int, int, Rgba> color,
                        Rgba back, Rgba front)
    {
        Span<Vector3> a = stackalloc Vector3[ringSize], b = stackalloc Vector3[ringSize];
        Section(rings, 0, ringSize, z[0], a);
        Cap(a, Middle(a) + new Vector3(0f, 0f, 1f), back);
        for (int s = 0; s + 1 < z.Length; s++)
        {
            Section(rings, s + 1, ringSize, z[s + 1], b);
            Vector3 inside = (Middle(a) + Middle(b)) * 0.5f;
            for (int k = 0; k < ringSize; k++)
            {
                int n = (k + 1) % ringSize;
                Quad(a[k], a[n], b[n], b[k], inside, color(s, k));
            }
            b.CopyTo(a);
        }
        Cap(a, Middle(a) - new Vector3(0f, 0f, 1f), front);
        return this;
    }

    private static void Section(ReadOnlySpan<Vector2> rings, int station, int size, float z, Span<Vector3> ring)
    {
        for (int k = 0; k < size; k++)
        {
            Vector2 p = rings[station * size + k];
            ring[k] = new Vector3(p.X, p.Y, z);
        }
    }

    private static Vector3 Middle(ReadOnlySpan<Vector3> ring)
    {
        Vector3 m = Vector3.Zero;
        foreach (Vector3 p in ring)
            m += p;
        return m / ring.Length;
    }

    /// <summary>A flat round mark (a roundel) facing along <paramref name="facing"/>, seen from that side only.</summary>
    public MeshKit Disc(Vector3 centre, Vector3 facing, float radius, Rgba color, int sides = 10)
    {
        Vector3 n = Vector3.Normalize(facing);
        Vector3 u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        Vector3 v = Vector3.Cross(n, u);
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            Vector3 p0 = centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius;
            Vector3 p1 = centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius;
            Tri(centre, p0, p1, centre - n, color);
        }
        return this;
    }

    /// <summary>
    /// A copy of the pieces added from triangle <paramref name="from"/> up to <paramref name="to"/> (all the rest
    /// when -1), mirrored across x = 0: the other wing, the other engine.
    /// </summary>
    public MeshKit MirrorX(int from, int to = -1)
    {
        int end = to < 0 ? indices.Count : to * 3;
        for (int i = from * 3; i < end; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // a mirror turns the winding round: swap two corners
            AddFace(Flip(vertices[a]), Flip(vertices[c]), Flip(vertices[b]), Flip(normals[a]), colors[a]);
        }
        return this;
    }

    public MeshData Build() =>
        new(vertices.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());

    private static Vector3 Flip(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static void Ring(float x, float y, float z, float rx, float ry, Span<Vector3> ring)
    {
        for (int k = 0; k < ring.Length; k++)
        {
            // start at the top so an eight-sided body has a flat spine and belly
            float a = MathF.Tau * (k + 0.5f) / ring.Length;
            ring[k] = new Vector3(x + MathF.Sin(a) * rx, y + MathF.Cos(a) * ry, z);
        }
    }

    private void Cap(ReadOnlySpan<Vector3> ring, Vector3 inside, Rgba color)
    {
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in ring)
            centre += p;
        centre /= ring.Length;
        for (int k = 0; k < ring.Length; k++)
            Tri(centre, ring[k], ring[(k + 1) % ring.Length], inside, color);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Rgba color)
    {
        Tri(a, b, c, inside, color);
        Tri(a, c, d, inside, color);
    }

    /// <summary>One face, wound and lit to face away from <paramref name="inside"/>; a degenerate one is left out.</summary>
    private void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba color)
    {
        Vector3 face = Vector3.Cross(b - a, c - a);
        float length = face.Length();
        if (length < 1e-6f)
            return;
        Vector3 n = face / length;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        AddFace(a, b, c, n, color);
    }

    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Rgba color)
    {
        int k = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        for (int i = 0; i < 3; i++)
        {
            normals.Add(n);
            colors.Add(color);
        }
        indices.Add(k);
        indices.Add(k + 1);
        indices.Add(k + 2);
    }
}
