using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The windows of a block of flats: a pane per bay and floor on all four faces, a hair proud of the walls. By day
/// dark glass with here and there the sky in it; at night most lit, warm or cool, some dark, as rooms are.
/// </summary>
public static class Facades
{
    /// <summary>Metres from floor to floor, and between the bays' centres.</summary>
    public const float FloorHeight = 3.3f;

    public const float BayWidth = 3.4f;

    private static readonly Rgba warm = new(255, 210, 120);
    private static readonly Rgba cool = new(210, 226, 255);
    private static readonly Rgba dark = new(34, 38, 50);
    private static readonly Rgba glass = new(70, 84, 106);
    private static readonly Rgba sky = new(150, 170, 194);

    /// <summary>
    /// The panes of a building <paramref name="width"/> by <paramref name="depth"/> whose windowed storeys span
    /// <paramref name="height"/> metres round its middle, in the frame of a box of <paramref name="box"/> (the mesh is
    /// drawn scaled by the box's size, so its corners are given divided by it). <paramref name="number"/> picks which
    /// rooms are lit.
    /// </summary>
    public static MeshData Windows(float width, float depth, float height, Vector3 box, int number, bool night)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Rgba>();
        var indices = new List<int>();
        int floors = Math.Max(1, (int)MathF.Round(height / FloorHeight));
        Span<Vector3> c = stackalloc Vector3[4];
        // the four faces: along z on the two x sides, along x on the two z sides
        for (int face = 0; face < 4; face++)
        {
            bool xSide = face < 2;
            float sign = face % 2 == 0 ? 1f : -1f;
            float run = xSide ? depth : width;
            float off = (xSide ? width : depth) * 0.5f + 0.08f;
            int bays = Math.Max(1, (int)MathF.Floor((run - 1.5f) / BayWidth));
            float bay = (run - 1.5f) / bays;
            var n = xSide ? new Vector3(sign, 0f, 0f) : new Vector3(0f, 0f, sign);
            for (int f = 0; f < floors; f++)
            {
                float y0 = -height * 0.5f + (f + 0.22f) * (height / floors), y1 = y0 + 0.56f * (height / floors);
                for (int b = 0; b < bays; b++)
                {
                    float a0 = -run * 0.5f + 0.75f + (b + 0.18f) * bay, a1 = a0 + 0.64f * bay;
                    Rgba colour = Pane(number, face, f, b, night);
                    for (int k = 0; k < 4; k++)
                    {
                        float a = k is 0 or 3 ? a0 : a1, y = k < 2 ? y0 : y1;
                        Vector3 p = xSide ? new Vector3(sign * off, y, a) : new Vector3(a, y, sign * off);
                        c[k] = p / box;
                    }
                    int v = vertices.Count;
                    for (int k = 0; k < 4; k++)
                    {
                        vertices.Add(c[k]);
                        normals.Add(n);
                        colors.Add(colour);
                    }
                    // wound to face outward
                    bool flip = Vector3.Dot(Vector3.Cross(c[1] - c[0], c[2] - c[0]), n) < 0f;
                    indices.AddRange(flip ? [v, v + 2, v + 1, v, v + 3, v + 2] : [v, v + 1, v + 2, v, v + 2, v + 3]);
                }
            }
        }
        return new MeshData([.. vertices], [.. normals], [.. indices], [.. colors]);
    }

    private static Rgba Pane(int number, int face, int floor, int bay, bool night)
    {
        uint h = (uint)(number * 73856093) ^ (uint)(face * 19349663) ^ (uint)(floor * 83492791) ^ (uint)(bay * 2654435761u);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        float r = (h & 0xffff) / 65535f;
        if (night)
            return r < 0.5f ? warm : r < 0.68f ? cool : r < 0.76f ? Rgba.Lerp(warm, dark, 0.5f) : dark;
        return r < 0.2f ? sky : Rgba.Lerp(glass, sky, r * 0.3f);
    }
}
