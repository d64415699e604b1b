/*
 * Checks that a large mesh is cut into tiles without losing, doubling or recolouring a triangle,
 * that a small one is left whole, and where fog lets the far plane sit. Grid builds the test mesh,
 * and Triangles turns a mesh or a tile into comparable text. The fog tests call
 * WorldRenderer.FogOpaqueAt alone.
 */
using System.Numerics;
using Zembrak.Desktop.Rendering;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Tests;

public sealed class MeshTileTests
{
    /// <summary>A flat grid of n × n cells of two triangles each, 10 m a cell, coloured by column.</summary>
    private static (Vector3[] P, Vector3[] N, int[] I, Rgba[] C) Grid(int n)
    {
        // n cells need n + 1 vertices a side, so a grid of 100 has 101 x 101 = 10201.
        var p = new Vector3[(n + 1) * (n + 1)];
        var c = new Rgba[p.Length];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                p[z * (n + 1) + x] = new Vector3(x * 10f, MathF.Sin(x * 0.3f), z * 10f);
                // Column and row together give each vertex its own colour while n stays below 256,
                // so a mixed-up colour shows.
                c[z * (n + 1) + x] = new Rgba((byte)x, (byte)z, 0);
            }
        }
        var i = new List<int>();
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                // With n = 40 the first cell gives 0, 41, 1 and 1, 41, 42: both triangles wind the
                // same way and share the diagonal.
                i.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        }
        return (p, Enumerable.Repeat(Vector3.UnitY, p.Length).ToArray(), i.ToArray(), c);
    }

    private static IEnumerable<string> Triangles(Vector3[] p, int[] i, Rgba[] c)
    {
        // Written by position and colour, not by index, because each tile numbers its vertices
        // afresh.
        for (int t = 0; t < i.Length; t += 3)
            yield return string.Join(";", new[] { i[t], i[t + 1], i[t + 2] }.Select(k => $"{p[k]}{c[k].R},{c[k].G}"));
    }

    [Fact]
    public void SmallMesh_IsDrawnWhole()
    {
        (Vector3[] p, Vector3[] n, int[] i, Rgba[] c) = Grid(40); // 3200 triangles

        // An empty list is the answer for "do not split".
        Assert.Empty(MeshTiles.Split(p, n, i, c));
    }

    [Fact]
    public void BigMesh_IsCutIntoTiles_ThatHoldEveryTriangleOnce_WithItsColours()
    {
        (Vector3[] p, Vector3[] n, int[] i, Rgba[] c) = Grid(100); // 20000 triangles, 1 km square

        List<MeshTiles.Tile> tiles = MeshTiles.Split(p, n, i, c);

        Assert.InRange(tiles.Count, 4, MeshTiles.MaxTilesPerSide * MeshTiles.MaxTilesPerSide);
        IEnumerable<string> pieces = tiles.SelectMany(t => Triangles(t.Positions, t.Indices, t.Colors));
        // Sorted because tiles may come in any order; a lost or doubled triangle still makes the
        // two lists differ.
        Assert.Equal(Triangles(p, i, c).Order(), pieces.Order());
        foreach (MeshTiles.Tile t in tiles)
        {
            // a tile is a small square of the whole, and keeps only the vertices it uses
            float width = t.Positions.Max(v => v.X) - t.Positions.Min(v => v.X);
            float depth = t.Positions.Max(v => v.Z) - t.Positions.Min(v => v.Z);
            // Half of the 1000 m side plus two cells of 10 m, as triangles on a border may reach
            // over it.
            Assert.True(width <= 1000f / 2 + 20f && depth <= 1000f / 2 + 20f, $"{width} x {depth}");
            Assert.Equal(t.Positions.Length, t.Indices.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0.0011f, 2140f)]
    [InlineData(0.0025f, 942f)]
    public void FarPlane_SitsWhereTheFogIsOpaque(float density, float metres)
    {
        // Squared exponential fog falls to 1/255 where density x distance is about 2.354, and
        // 2.354 / 0.0011 is 2140 m.
        Assert.Equal(metres, WorldRenderer.FogOpaqueAt(density), metres * 0.002f);
        // there the fog leaves less than one step of a colour channel
        float k = density * WorldRenderer.FogOpaqueAt(density);
        Assert.True(MathF.Exp(-k * k) <= 1f / 255f + 1e-6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void NoFog_LeavesTheFarPlaneToTheCamera(float density) =>
        Assert.Equal(float.PositiveInfinity, WorldRenderer.FogOpaqueAt(density));
}
