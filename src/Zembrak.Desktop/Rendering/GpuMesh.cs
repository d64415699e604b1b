using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Rendering;

/// <summary>A mesh in the graphics library, with the facts the renderer checks for every draw.</summary>
internal sealed class GpuMesh
{
    private static int ids;

    /// <summary>Tells meshes apart when draws are grouped by mesh.</summary>
    public readonly int Id = Interlocked.Increment(ref ids);

    public Mesh Mesh;
    public Vector3 Centre;
    public float Radius;
    public Winding Winding;

    /// <summary>Nothing to draw (no triangles).</summary>
    public bool Empty;

    /// <summary>Triangles left out because an index pointed past the vertices.</summary>
    public int DroppedTriangles;

    /// <summary>The mesh in pieces, each with its own bounds, drawn instead of the whole when set (see
    /// <see cref="MeshTiles"/>); the whole then holds no library mesh of its own.</summary>
    public GpuMesh[]? Tiles;

    /// <summary>The same shape with fewer triangles, for when it is small on screen; null if there is none.</summary>
    public GpuMesh? Coarser;

    /// <summary>A radius below this many pixels on screen is drawn with <see cref="Coarser"/>.</summary>
    public float CoarserBelowPixels;

    /// <summary>The mesh to draw for a bounding radius of this many pixels on screen.</summary>
    public GpuMesh ForPixels(float radiusPixels)
    {
        GpuMesh m = this;
        while (m.Coarser is not null && radiusPixels < m.CoarserBelowPixels)
            m = m.Coarser;
        return m;
    }

    /// <summary>
    /// Copies the arrays into a new library mesh. The library's indices are 16-bit, so a mesh with more vertices
    /// than that is sent as a plain triangle list instead.
    /// </summary>
    public static unsafe GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<int> indices, ReadOnlySpan<Rgba> colors)
    {
        var result = new GpuMesh();
        (result.Centre, result.Radius) = MeshFacts.Bounds(positions);
        result.Winding = MeshFacts.Classify(positions, normals, indices);
        // a broken triangle is left out rather than failing the whole mesh (and with it the frame)
        foreach (int i in indices)
        {
            if ((uint)i >= positions.Length)
            {
                indices = ValidTriangles(indices, positions.Length, out result.DroppedTriangles);
                break;
            }
        }
        int triangles = indices.Length / 3;
        if (triangles == 0 || positions.Length == 0)
        {
            result.Empty = true;
            return result;
        }

        bool indexed = positions.Length <= ushort.MaxValue + 1;
        int count = indexed ? positions.Length : triangles * 3;
        bool hasColors = colors.Length == positions.Length;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
        };
        if (hasColors)
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int src = indexed ? k : indices[k];
            Vector3 p = positions[src];
            Vector3 n = normals.Length == positions.Length ? normals[src] : Vector3.UnitY;
            mesh.Vertices[k * 3] = p.X;
            mesh.Vertices[k * 3 + 1] = p.Y;
            mesh.Vertices[k * 3 + 2] = p.Z;
            mesh.Normals[k * 3] = n.X;
            mesh.Normals[k * 3 + 1] = n.Y;
            mesh.Normals[k * 3 + 2] = n.Z;
            if (hasColors)
            {
                Rgba c = colors[src];
                mesh.Colors[k * 4] = c.R;
                mesh.Colors[k * 4 + 1] = c.G;
                mesh.Colors[k * 4 + 2] = c.B;
                mesh.Colors[k * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
            for (int k = 0; k < triangles * 3; k++)
                mesh.Indices[k] = (ushort)indices[k];
        }
        Raylib.UploadMesh(ref mesh, false);
        result.Mesh = mesh;
        return result;
    }

    internal static int[] ValidTriangles(ReadOnlySpan<int> indices, int vertexCount, out int dropped)
    {
        var kept = new List<int>(indices.Length);
        dropped = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a < vertexCount && (uint)b < vertexCount && (uint)c < vertexCount)
                kept.AddRange([a, b, c]);
            else
                dropped++;
        }
        return kept.ToArray();
    }

    public static GpuMesh Upload(Geometry g) =>
        Upload(g.Positions.ToArray(), g.Normals.ToArray(), g.Indices.ToArray(), ReadOnlySpan<Rgba>.Empty);

    /// <summary>A mesh drawn in tiles: the whole's bounds and winding, the tiles uploaded one by one.</summary>
    public static GpuMesh UploadTiled(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<int> indices, List<MeshTiles.Tile> tiles)
    {
        var whole = new GpuMesh { Empty = false };
        (whole.Centre, whole.Radius) = MeshFacts.Bounds(positions);
        whole.Winding = MeshFacts.Classify(positions, normals, indices);
        whole.Tiles = new GpuMesh[tiles.Count];
        for (int i = 0; i < tiles.Count; i++)
        {
            MeshTiles.Tile t = tiles[i];
            GpuMesh tile = Upload(t.Positions, t.Normals, t.Indices, t.Colors);
            // one rule for the whole mesh: a tile must not cull differently from its neighbours
            tile.Winding = whole.Winding;
            whole.Tiles[i] = tile;
        }
        return whole;
    }

    public void Unload()
    {
        Coarser?.Unload();
        Coarser = null;
        if (Tiles is not null)
        {
            foreach (GpuMesh tile in Tiles)
                tile.Unload();
            Tiles = null;
        }
        if (!Empty && Mesh.VaoId != 0)
            Raylib.UnloadMesh(Mesh);
        Mesh = default;
        Empty = true;
    }
}
