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
/// One height function serves the placement of scenery, the pilots and the ground collider; the drawn ground is the
/// same over the whole valley, so there what is drawn is what is hit. Only beyond it (<see cref="Drawn"/>) are the
/// mountains drawn with more form than the collider's smooth wall, and the road's ends closed by a cliff. For the physics the ground is closed beyond it: solid blocks under it all and round its outer edge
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
    private MeshData? surface;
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
        float hills = Hills(s, x, z);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = SmoothStep(1250f, 1950f, edge) * 170f;
        // the wall closes the road's valley too: it is not flattened for the road
        float ridges = 0.8f + 0.2f * MathF.Sin(x * 0.0043f + 1.3f) * MathF.Cos(z * 0.0051f + 0.2f);
        float wall = SmoothStep(1950f, 2550f, edge) * (WallHeight - 170f) * ridges;
        return (hills + rim) * SmoothStep(FlatHalfWidth, HillsFullAt, MathF.Abs(x)) + wall;
    }

    /// <summary>
    /// The ground as it is drawn: <see cref="Shaped"/> everywhere in the valley, and beyond it the mountains given
    /// their form (spurs and gullies up to <see cref="WallDetail"/> metres above and below the collider's smooth
    /// wall) and the road's ends closed by a cliff with the tunnel's mouth at its foot. Out there, past the battle
    /// area's edge, the collider keeps its plain shape, which the physics of every run has been tuned and checked on.
    /// </summary>
    public static float Drawn(in TerrainShape s, float x, float z)
    {
        float h = Shaped(s, x, z);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (edge > 1950f)
            h += SmoothStep(1950f, 2350f, edge) * WallDetail * (2f * Ridges(x, z, edge) - 1f);
        float az = MathF.Abs(z);
        if (az > RoadEnd)
        {
            // what the corridor took out of the hills and the rim, put back over the road's end
            float rim = SmoothStep(1250f, 1950f, edge) * 170f;
            float open = 1f - SmoothStep(FlatHalfWidth, HillsFullAt, MathF.Abs(x));
            h += (Hills(s, x, z) + rim) * open * SmoothStep(RoadEnd, HalfSize, az);
        }
        return h;
    }

    /// <summary>How far the drawn mountains' spurs and gullies stand above and below the collider's wall.</summary>
    public const float WallDetail = 70f;

    /// <summary>Where the road goes into the mountains: the tunnel's mouth.</summary>
    public const float RoadEnd = 1990f;

    private static float Hills(in TerrainShape s, float x, float z)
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
        return hills;
    }

    /// <summary>
    /// The mountains' form, 0 to 1: spurs that run down toward the valley with sharp crests between gullies,
    /// bending as they climb, under a skyline of broad peaks and saddles. Measured round the valley's centre, so it
    /// runs on unbroken round the corners.
    /// </summary>
    private static float Ridges(float x, float z, float edge)
    {
        float around = MathF.Atan2(z, x);
        float up = edge - 1950f;
        // the angle warped, so the spurs stand at uneven spacings, some close, some with wide bowls between
        float warped = around + 0.09f * MathF.Sin(4f * around + 1f) + 0.05f * MathF.Sin(9f * around - 0.4f);
        float spurs = 1f - MathF.Abs(MathF.Sin(21f * warped + 0.9f * MathF.Sin(up * 0.0042f + around * 3f)));
        float fine = 1f - MathF.Abs(MathF.Sin(47f * warped - up * 0.0035f + 1.7f));
        float skyline = 0.5f + 0.5f * MathF.Sin(5f * around + 0.6f) * MathF.Cos(3f * around - 1.1f);
        float crest = spurs * spurs * (3f - 2f * spurs) * (0.55f + 0.45f * MathF.Sin(7f * around + 2.2f));
        return Math.Clamp(0.55f * crest + 0.15f * fine + 0.45f * skyline, 0f, 1f);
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

    /// <summary>The ground's triangles as the collider takes them: one grid, its corners shared.</summary>
    public MeshData Ground => ground ??= BuildGround();

    /// <summary>The ground as it is drawn (<see cref="Drawn"/>): the grid of <see cref="Ground"/>, each triangle a
    /// flat face of its own, coloured as a whole: grass, rock and snow by height and slope, grey on the road.
    /// </summary>
    public MeshData Surface => surface ??= BuildSurface();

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
        for (int iz = 0; iz < nz; iz++)
        {
            float z = zs[iz];
            for (int ix = 0; ix < nx; ix++)
            {
                float x = xs[ix];
                int v = iz * nx + ix;
                vertices[v] = new Vector3(x, Height(x, z), z);
                normals[v] = Normal(x, z);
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
        return new MeshData(vertices, normals, indices);
    }

    /// <summary>Every triangle of the ground as a face of its own, with the face's normal and the colour of its
    /// middle: the hills and the mountains show their form in facets, as the cars do.</summary>
    private MeshData BuildSurface()
    {
        MeshData grid = Ground;
        var drawn = new Vector3[grid.Vertices.Length];
        for (int v = 0; v < drawn.Length; v++)
        {
            Vector3 p = grid.Vertices[v];
            drawn[v] = p with { Y = Drawn(shape, p.X, p.Z) };
        }
        int[] shared = grid.Indices;
        var vertices = new Vector3[shared.Length];
        var normals = new Vector3[shared.Length];
        var colors = new Rgba[shared.Length];
        var indices = new int[shared.Length];
        for (int t = 0; t < shared.Length; t += 3)
        {
            Vector3 pa = drawn[shared[t]], pb = drawn[shared[t + 1]], pc = drawn[shared[t + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            Vector3 mid = (pa + pb + pc) / 3f;
            Rgba colour = GroundColour(mid.X, mid.Z, mid.Y, n.Y);
            for (int i = 0; i < 3; i++)
            {
                vertices[t + i] = drawn[shared[t + i]];
                normals[t + i] = n;
                colors[t + i] = colour;
                indices[t + i] = t + i;
            }
        }
        return new MeshData(vertices, normals, indices, colors);
    }

    /// <summary>
    /// Grid lines every <see cref="CellSize"/> across the valley and every <see cref="WallCellSize"/> on the mountain
    /// wall beyond it, which needs less detail and so keeps the collider small.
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

    /// <summary>The rows' grid lines plus the road's edges and its verge, so the asphalt keeps a straight border
    /// and the verge runs into the grass over a few metres of flat ground.</summary>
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
        // the asphalt stops where the road goes into the mountain, not up its face
        bool alongRoad = MathF.Abs(z) <= RoadEnd + 0.01f && upness > 0.9f;
        if (ax <= RoadHalfWidth + 0.01f && alongRoad)
            return palette.Road;
        if (ax <= RoadHalfWidth + 2.01f && alongRoad)
            return Rgba.Lerp(palette.Verge, palette.Road, 0.18f);
        if (shape.SeaSide > 0f && height <= SeaFloor + 0.05f)
            return palette.Water;
        float patch = 0.5f + 0.5f * MathF.Sin(x * 0.021f + z * 0.017f) * MathF.Cos(z * 0.013f - x * 0.007f);
        Rgba grass = Rgba.Lerp(palette.Low, palette.High, patch);
        if (shape.SeaSide > 0f)
            grass = Rgba.Lerp(palette.Verge, grass, SmoothStep(SeaFloor, 6f, height));
        if (ax <= FlatHalfWidth + 0.01f && alongRoad)
            grass = Rgba.Lerp(palette.Verge, grass, 0.55f);
        // steep faces and high ground turn to rock, banded in strata; snow lies on the high ground where it is
        // gentle enough to hold and the steep faces stay bare
        float rocky = MathF.Max(SmoothStep(70f, 110f, height), SmoothStep(0.86f, 0.68f, upness));
        float strata = 0.5f + 0.5f * MathF.Sin(height * 0.09f + 0.6f * MathF.Sin(x * 0.004f - z * 0.003f));
        Rgba rock = Rgba.Lerp(palette.Rock, Rgba.Lerp(palette.Rock, Rgba.Black, 0.28f), strata * 0.7f);
        Rgba c = Rgba.Lerp(grass, rock, rocky);
        float snowLine = 150f + 90f * (0.5f + 0.5f * MathF.Sin(x * 0.0031f + z * 0.0027f));
        float snow = SmoothStep(snowLine, snowLine + 40f, height) * SmoothStep(0.52f, 0.72f, upness);
        // the peaks above every snow line are white however steep
        snow = MathF.Max(snow, SmoothStep(640f, 760f, height) * SmoothStep(0.3f, 0.5f, upness));
        return Rgba.Lerp(c, palette.Peak, snow);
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
