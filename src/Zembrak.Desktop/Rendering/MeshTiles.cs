using System.Numerics;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// Cuts a big mesh (the terrain) into square tiles across its widest two axes, so the renderer can leave out the
/// tiles the camera cannot see. A triangle goes to the tile that holds its centre, so nothing is cut or doubled; a
/// tile keeps only the vertices its triangles use.
/// </summary>
internal static class MeshTiles
{
    /// <summary>Meshes with more triangles than this are drawn in tiles.</summary>
    public const int TileAbove = 4096;

    /// <summary>About this many triangles go into one tile.</summary>
    public const int TrianglesPerTile = 400;

    public const int MaxTilesPerSide = 16;

    internal readonly record struct Tile(Vector3[] Positions, Vector3[] Normals, int[] Indices, Rgba[] Colors);

    /// <summary>The tiles of a mesh, or an empty list when it is small enough to draw whole.</summary>
    public static List<Tile> Split(Vector3[] positions, Vector3[] normals, int[] indices, Rgba[]? colors)
    {
        var tiles = new List<Tile>();
        int triangles = indices.Length / 3;
        if (triangles <= TileAbove || positions.Length == 0)
            return tiles;
        int side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(triangles / (float)TrianglesPerTile)), 2, MaxTilesPerSide);

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 size = max - min;
        // tile across the two widest axes (x and z for a terrain)
        int thin = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        int u = thin == 0 ? 1 : 0, v = thin == 2 ? 1 : 2;

        var buckets = new List<int>[side * side];
        for (int i = 0; i < buckets.Length; i++)
            buckets[i] = new List<int>();
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length)
                continue;
            Vector3 centre = (positions[a] + positions[b] + positions[c]) / 3f;
            int cu = Cell(centre, min, size, u, side), cv = Cell(centre, min, size, v, side);
            buckets[cv * side + cu].Add(t);
        }

        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        foreach (List<int> bucket in buckets)
        {
            if (bucket.Count == 0)
                continue;
            used.Clear();
            var tileIndices = new int[bucket.Count * 3];
            int k = 0;
            foreach (int t in bucket)
            {
                for (int corner = 0; corner < 3; corner++)
                {
                    int src = indices[t * 3 + corner];
                    if (remap[src] < 0)
                    {
                        remap[src] = used.Count;
                        used.Add(src);
                    }
                    tileIndices[k++] = remap[src];
                }
            }
            var tilePositions = new Vector3[used.Count];
            var tileNormals = new Vector3[used.Count];
            var tileColors = colors is null ? [] : new Rgba[used.Count];
            for (int i = 0; i < used.Count; i++)
            {
                int src = used[i];
                tilePositions[i] = positions[src];
                tileNormals[i] = normals.Length == positions.Length ? normals[src] : Vector3.UnitY;
                if (colors is not null)
                    tileColors[i] = colors[src];
                remap[src] = -1;
            }
            tiles.Add(new Tile(tilePositions, tileNormals, tileIndices, tileColors));
        }
        return tiles;
    }

    private static int Cell(Vector3 p, Vector3 min, Vector3 size, int axis, int side)
    {
        float extent = size[axis];
        if (extent <= 0f)
            return 0;
        return Math.Clamp((int)((p[axis] - min[axis]) / extent * side), 0, side - 1);
    }
}
