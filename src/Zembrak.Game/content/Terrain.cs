using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>
/// The ground of the level scenes: rolling hills with mountains at the rim and a long flat road along z through the
/// middle, where the cars start and take off. One height function serves the look, the placement of scenery and
/// (later) the ground collider, so what is drawn is what is hit.
/// </summary>
/// <remarks>
/// Triangles are wound so that cross(b - a, c - a) points up, away from the ground.
/// </remarks>
public sealed class Terrain
{
    /// <summary>The ground spans -HalfSize to +HalfSize metres in x and z.</summary>
    public const float HalfSize = 2000f;

    /// <summary>The asphalt runs from -RoadHalfWidth to +RoadHalfWidth in x.</summary>
    public const float RoadHalfWidth = 12f;

    /// <summary>The road runs from -RoadHalfLength to +RoadHalfLength in z.</summary>
    public const float RoadHalfLength = 1990f;

    /// <summary>Flat ground either side of the road, so a car leaving the asphalt does not hit a wall.</summary>
    public const float FlatHalfWidth = 20f;

    /// <summary>Where the hills reach their full height, measured from the road's centre line.</summary>
    public const float HillsFullAt = 170f;

    public const float CellSize = 40f;

    private const float markingsLift = 0.04f;

    private static readonly Rgba roadGrey = new(72, 74, 80);
    private static readonly Rgba verge = new(150, 138, 104);
    private static readonly Rgba grassDark = new(50, 108, 46);
    private static readonly Rgba grassLight = new(104, 156, 64);
    private static readonly Rgba rock = new(118, 108, 96);
    private static readonly Rgba snow = new(236, 238, 244);
    private static readonly Rgba paint = new(240, 240, 236);

    private MeshData? ground;
    private MeshData? markings;

    /// <summary>Height of the ground in metres at a point; 0 on the road.</summary>
    public static float HeightAt(float x, float z)
    {
        float hills = 22f * (0.5f + 0.5f * MathF.Sin(x * 0.0061f + 0.4f) * MathF.Cos(z * 0.0047f - 1.1f))
            + 14f * (0.5f + 0.5f * MathF.Sin(x * 0.0133f + z * 0.0071f + 2f))
            + 3f * (1f + MathF.Sin(x * 0.031f - z * 0.027f));
        float rim = SmoothStep(1250f, 1950f, MathF.Max(MathF.Abs(x), MathF.Abs(z))) * 170f;
        return (hills + rim) * SmoothStep(FlatHalfWidth, HillsFullAt, MathF.Abs(x));
    }

    public static Vector3 NormalAt(float x, float z)
    {
        const float e = 1f;
        float dx = (HeightAt(x + e, z) - HeightAt(x - e, z)) / (2f * e);
        float dz = (HeightAt(x, z + e) - HeightAt(x, z - e)) / (2f * e);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    public static bool IsOnRoad(Vector3 p) => MathF.Abs(p.X) <= RoadHalfWidth && MathF.Abs(p.Z) <= RoadHalfLength;

    /// <summary>The ground's triangles, coloured per vertex: grass, rock and snow on the hills, grey on the road.
    /// </summary>
    public MeshData Ground => ground ??= BuildGround();

    /// <summary>The white paint on the road: centre dashes and edge lines, a hair above the asphalt.</summary>
    public MeshData Markings => markings ??= BuildMarkings();

    private static MeshData BuildGround()
    {
        float[] xs = Columns();
        int nx = xs.Length;
        int nz = (int)(2f * HalfSize / CellSize) + 1;
        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[vertices.Length];
        var colors = new Rgba[vertices.Length];
        for (int iz = 0; iz < nz; iz++)
        {
            float z = -HalfSize + iz * CellSize;
            for (int ix = 0; ix < nx; ix++)
            {
                float x = xs[ix];
                int v = iz * nx + ix;
                vertices[v] = new Vector3(x, HeightAt(x, z), z);
                normals[v] = NormalAt(x, z);
                colors[v] = GroundColour(x, z, vertices[v].Y, normals[v].Y);
            }
        }
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int iz = 0; iz < nz - 1; iz++)
        {
            for (int ix = 0; ix < nx - 1; ix++)
            {
                int a = iz * nx + ix, b = a + nx, c = a + 1, d = b + 1;
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = d;
            }
        }
        return new MeshData(vertices, normals, indices, colors);
    }

    /// <summary>An even grid of columns plus the road's edges, so the asphalt keeps a straight border.</summary>
    private static float[] Columns()
    {
        var xs = new SortedSet<float>();
        for (float x = -HalfSize; x <= HalfSize + 0.01f; x += CellSize)
            xs.Add(x);
        foreach (float edge in new[] { RoadHalfWidth, RoadHalfWidth + 2f, FlatHalfWidth })
        {
            xs.Add(edge);
            xs.Add(-edge);
        }
        return [.. xs];
    }

    private static Rgba GroundColour(float x, float z, float height, float upness)
    {
        float ax = MathF.Abs(x);
        if (ax <= RoadHalfWidth + 0.01f && MathF.Abs(z) <= HalfSize)
            return roadGrey;
        if (ax <= RoadHalfWidth + 2.01f)
            return verge;
        float patch = 0.5f + 0.5f * MathF.Sin(x * 0.021f + z * 0.017f) * MathF.Cos(z * 0.013f - x * 0.007f);
        Rgba grass = Rgba.Lerp(grassDark, grassLight, patch);
        // steep faces and high ground turn to rock, the peaks of the rim to snow
        float rocky = MathF.Max(SmoothStep(70f, 110f, height), SmoothStep(0.85f, 0.7f, upness));
        Rgba c = Rgba.Lerp(grass, rock, rocky);
        return Rgba.Lerp(c, snow, SmoothStep(140f, 175f, height));
    }

    private static MeshData BuildMarkings()
    {
        const float dash = 6f, gap = 6f, dashHalfWidth = 0.18f, lineHalfWidth = 0.15f;
        float lineX = RoadHalfWidth - 0.8f;
        var quads = new List<(float X0, float X1, float Z0, float Z1)>
        {
            (-lineX - lineHalfWidth, -lineX + lineHalfWidth, -RoadHalfLength, RoadHalfLength),
            (lineX - lineHalfWidth, lineX + lineHalfWidth, -RoadHalfLength, RoadHalfLength),
        };
        for (float z = -RoadHalfLength; z + dash <= RoadHalfLength; z += dash + gap)
            quads.Add((-dashHalfWidth, dashHalfWidth, z, z + dash));

        var vertices = new Vector3[quads.Count * 4];
        var normals = new Vector3[vertices.Length];
        var colors = new Rgba[vertices.Length];
        var indices = new int[quads.Count * 6];
        for (int q = 0; q < quads.Count; q++)
        {
            (float x0, float x1, float z0, float z1) = quads[q];
            int v = q * 4;
            vertices[v] = new Vector3(x0, markingsLift, z0);
            vertices[v + 1] = new Vector3(x0, markingsLift, z1);
            vertices[v + 2] = new Vector3(x1, markingsLift, z0);
            vertices[v + 3] = new Vector3(x1, markingsLift, z1);
            for (int i = 0; i < 4; i++)
            {
                normals[v + i] = Vector3.UnitY;
                colors[v + i] = paint;
            }
            int k = q * 6;
            indices[k] = v;
            indices[k + 1] = v + 1;
            indices[k + 2] = v + 2;
            indices[k + 3] = v + 2;
            indices[k + 4] = v + 1;
            indices[k + 5] = v + 3;
        }
        return new MeshData(vertices, normals, indices, colors);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
