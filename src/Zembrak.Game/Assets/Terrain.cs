using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The part of a level's world that the fight belongs to: a circle round <see cref="Centre"/> on the ground, up to
/// <see cref="Ceiling"/> metres. The player's car is warned and turned back when it leaves it; enemy pilots read the
/// same value for their leash.
/// </summary>
public readonly record struct BattleArea(Vector3 Centre, float Radius, float Ceiling)
{
    /// <summary>Metres beyond the circle (0 or less inside), along the ground.</summary>
    public float Beyond(Vector3 p)
    {
        float dx = p.X - Centre.X, dz = p.Z - Centre.Z;
        return MathF.Sqrt(dx * dx + dz * dz) - Radius;
    }

    public bool Contains(Vector3 p) => Beyond(p) <= 0f && p.Y <= Ceiling;
}

/// <summary>
/// The ground of the level scenes: rolling hills, a long flat road along z through the middle where the cars start
/// and take off, and a ring of mountains round the battle area that rises to a wall no car can fly over for long.
/// One height function serves the look, the placement of scenery and the ground collider, so what is drawn is what
/// is hit. For the physics the ground is closed beyond it: solid blocks under it all and round its outer edge
/// (<see cref="ClosingBlocks"/>), so nothing can get beneath it from any side. They are blocks, not faces of the
/// mesh: a single triangle kilometres wide gives the collision tests false contacts.
/// </summary>
/// <remarks>
/// Triangles are wound so that cross(b - a, c - a) points up, away from the ground.
/// </remarks>
public sealed class Terrain
{
    /// <summary>The valley spans -HalfSize to +HalfSize metres in x and z; the mountain wall lies beyond it.</summary>
    public const float HalfSize = 2000f;

    /// <summary>The whole ground, mountain wall included, spans -OuterHalfSize to +OuterHalfSize in x and z.</summary>
    public const float OuterHalfSize = 2800f;

    /// <summary>The mountain wall tops out about this high.</summary>
    public const float WallHeight = 900f;

    /// <summary>The top of the block that closes the ground from below.</summary>
    public const float FloorDepth = -60f;

    /// <summary>Where the fight belongs: the valley inside the rim's mountains, below the wall's tops.</summary>
    public static readonly BattleArea Battle = new(Vector3.Zero, 1600f, 1000f);

    /// <summary>The asphalt runs from -RoadHalfWidth to +RoadHalfWidth in x.</summary>
    public const float RoadHalfWidth = 12f;

    /// <summary>The road runs from -RoadHalfLength to +RoadHalfLength in z.</summary>
    public const float RoadHalfLength = 1990f;

    /// <summary>Flat ground either side of the road, so a car leaving the asphalt does not hit a wall.</summary>
    public const float FlatHalfWidth = 20f;

    /// <summary>Where the hills reach their full height, measured from the road's centre line.</summary>
    public const float HillsFullAt = 170f;

    public const float CellSize = 40f;

    public const float WallCellSize = 100f;

    private const float markings_lift = 0.04f;

    private static readonly Rgba paint = new(240, 240, 236);

    private readonly TerrainShape shape;
    private readonly GroundPalette palette;

    private MeshData? ground;
    private MeshData? markings;

    /// <summary>The green valley.</summary>
    public Terrain()
        : this(TerrainShape.Valley, WorldThemes.Get(WorldThemes.Valley).Ground)
    {
    }

    public Terrain(TerrainShape shape, GroundPalette palette)
    {
        this.shape = shape;
        this.palette = palette;
    }

    public TerrainShape Shape => shape;

    /// <summary>Height of this ground in metres at a point; 0 on the road.</summary>
    public float Height(float x, float z) => Shaped(shape, x, z);

    public Vector3 Normal(float x, float z) => NormalOf(shape, x, z);

    /// <summary>
    /// Solid blocks (centre, size) that close the ground for the physics: a floor under everything and a wall on
    /// each side beyond the outer edge, as thick as a car is long many times over, so nothing slips past a thin face.
    /// </summary>
    public static IReadOnlyList<(Vector3 Centre, Vector3 Size)> ClosingBlocks { get; } = BuildClosingBlocks();

    private static (Vector3, Vector3)[] BuildClosingBlocks()
    {
        const float thick = 200f;
        float e = OuterHalfSize, span = 2f * (e + thick);
        float wallHeight = WallHeight - FloorDepth;
        float wallY = FloorDepth + wallHeight * 0.5f;
        return
        [
            (new Vector3(0f, FloorDepth - thick * 0.5f, 0f), new Vector3(span, thick, span)),
            (new Vector3(e + thick * 0.5f, wallY, 0f), new Vector3(thick, wallHeight, span)),
            (new Vector3(-e - thick * 0.5f, wallY, 0f), new Vector3(thick, wallHeight, span)),
            (new Vector3(0f, wallY, e + thick * 0.5f), new Vector3(span, wallHeight, thick)),
            (new Vector3(0f, wallY, -e - thick * 0.5f), new Vector3(span, wallHeight, thick)),
        ];
    }

    /// <summary>Height of the valley's ground in metres at a point; 0 on the road.</summary>
    public static float HeightAt(float x, float z) => Shaped(TerrainShape.Valley, x, z);

    public static Vector3 NormalAt(float x, float z) => NormalOf(TerrainShape.Valley, x, z);

    /// <summary>The hills of <paramref name="s"/>, the rim and the wall every world shares; flat on the road.</summary>
    public static float Shaped(in TerrainShape s, float x, float z)
    {
        float f = s.Frequency, ph = s.Phase;
        float hills = 22f * (0.5f + 0.5f * MathF.Sin(x * 0.0061f * f + 0.4f + ph) * MathF.Cos(z * 0.0047f * f - 1.1f + ph * 0.7f))
            + 14f * (0.5f + 0.5f * MathF.Sin((x * 0.0133f + z * 0.0071f) * f + 2f + ph * 1.3f))
            + 3f * (1f + MathF.Sin(x * 0.031f - z * 0.027f));
        hills *= s.HillScale;
        if (s.Terraces > 0f)
        {
            // mesas: flat tops and steep steps between them
            float q = hills / s.Terraces;
            float whole = MathF.Floor(q);
            hills = (whole + SmoothStep(0.7f, 1f, q - whole)) * s.Terraces;
        }
        if (s.SeaSide > 0f)
        {
            // one side of the valley slopes down under the sea, which lies flat
            hills = MathF.Max(hills - s.SeaSide * SmoothStep(60f, 600f, x) * 70f, SeaFloor);
        }
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = SmoothStep(1250f, 1950f, edge) * 170f;
        // the wall closes the road's valley too: it is not flattened for the road
        float ridges = 0.8f + 0.2f * MathF.Sin(x * 0.0043f + 1.3f) * MathF.Cos(z * 0.0051f + 0.2f);
        float wall = SmoothStep(1950f, 2550f, edge) * (WallHeight - 170f) * ridges;
        return (hills + rim) * SmoothStep(FlatHalfWidth, HillsFullAt, MathF.Abs(x)) + wall;
    }

    /// <summary>The sea's level where a world has one; ground at it is drawn as water.</summary>
    public const float SeaFloor = -4f;

    private static Vector3 NormalOf(in TerrainShape s, float x, float z)
    {
        const float e = 1f;
        float dx = (Shaped(s, x + e, z) - Shaped(s, x - e, z)) / (2f * e);
        float dz = (Shaped(s, x, z + e) - Shaped(s, x, z - e)) / (2f * e);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    public static bool IsOnRoad(Vector3 p) => MathF.Abs(p.X) <= RoadHalfWidth && MathF.Abs(p.Z) <= RoadHalfLength;

    /// <summary>The ground's triangles, coloured per vertex: grass, rock and snow on the hills, grey on the road.
    /// </summary>
    public MeshData Ground => ground ??= BuildGround();

    /// <summary>The white paint on the road: centre dashes and edge lines, a hair above the asphalt.</summary>
    public MeshData Markings => markings ??= BuildMarkings();

    private MeshData BuildGround()
    {
        float[] xs = Columns();
        float[] zs = Rows();
        int nx = xs.Length;
        int nz = zs.Length;
        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[vertices.Length];
        var colors = new Rgba[vertices.Length];
        for (int iz = 0; iz < nz; iz++)
        {
            float z = zs[iz];
            for (int ix = 0; ix < nx; ix++)
            {
                float x = xs[ix];
                int v = iz * nx + ix;
                vertices[v] = new Vector3(x, Height(x, z), z);
                normals[v] = Normal(x, z);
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

    /// <summary>
    /// Grid lines every <see cref="CellSize"/> across the valley and every <see cref="WallCellSize"/> on the mountain
    /// wall beyond it, which needs no finer detail and so keeps the collider small.
    /// </summary>
    private static float[] Rows()
    {
        var zs = new SortedSet<float>();
        for (float z = -HalfSize; z <= HalfSize + 0.01f; z += CellSize)
            zs.Add(z);
        for (float z = HalfSize; z <= OuterHalfSize + 0.01f; z += WallCellSize)
        {
            zs.Add(z);
            zs.Add(-z);
        }
        return [.. zs];
    }

    /// <summary>The rows' grid lines plus the road's edges, so the asphalt keeps a straight border.</summary>
    private static float[] Columns()
    {
        var xs = new SortedSet<float>(Rows());
        foreach (float edge in new[] { RoadHalfWidth, RoadHalfWidth + 2f, FlatHalfWidth })
        {
            xs.Add(edge);
            xs.Add(-edge);
        }
        return [.. xs];
    }

    private Rgba GroundColour(float x, float z, float height, float upness)
    {
        float ax = MathF.Abs(x);
        if (ax <= RoadHalfWidth + 0.01f && MathF.Abs(z) <= HalfSize)
            return palette.Road;
        if (ax <= RoadHalfWidth + 2.01f)
            return palette.Verge;
        if (shape.SeaSide > 0f && height <= SeaFloor + 0.05f)
            return palette.Water;
        float patch = 0.5f + 0.5f * MathF.Sin(x * 0.021f + z * 0.017f) * MathF.Cos(z * 0.013f - x * 0.007f);
        Rgba grass = Rgba.Lerp(palette.Low, palette.High, patch);
        if (shape.SeaSide > 0f)
            grass = Rgba.Lerp(palette.Verge, grass, SmoothStep(SeaFloor, 6f, height));
        // steep faces and high ground turn to rock, the peaks of the rim to snow
        float rocky = MathF.Max(SmoothStep(70f, 110f, height), SmoothStep(0.85f, 0.7f, upness));
        Rgba c = Rgba.Lerp(grass, palette.Rock, rocky);
        return Rgba.Lerp(c, palette.Peak, SmoothStep(140f, 175f, height));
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
            vertices[v] = new Vector3(x0, markings_lift, z0);
            vertices[v + 1] = new Vector3(x0, markings_lift, z1);
            vertices[v + 2] = new Vector3(x1, markings_lift, z0);
            vertices[v + 3] = new Vector3(x1, markings_lift, z1);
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
