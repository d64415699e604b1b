using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Rendering;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// The camera-facing sprites of a frame (smoke, fire, flashes): gathered while the world is walked, then drawn in
/// one batch after it, the see-through ones far to near and blended, the glowing ones added to what lies behind
/// them. One soft round picture serves them all; the fog thins them with distance as it does the world.
/// </summary>
internal sealed class SpriteBatch : IDisposable
{
    private struct Sprite
    {
        public Vector3 Centre;
        public float Radius;
        public float Distance;
        public byte R, G, B, A;
        public bool Glows;
    }

    // a delegate made once: sorting with an IComparer makes a new one from it every call
    private static readonly Comparison<Sprite> farthest_first = static (a, b) => b.Distance.CompareTo(a.Distance);
    private Sprite[] sprites = new Sprite[256];
    private int count;
    private Texture2D disc;
    private bool discMade;

    public int Count => count;

    /// <summary>The least radius a glow is drawn with, per metre away: a light stays a few pixels across however
    /// far it is, so a jet's glow and the navigation lights show an aircraft at range and at night.</summary>
    public float GlowFloor;

    public void Add(ModelRenderer r, Vector3 eye, in ViewVolume view)
    {
        Vector3 centre = r.WorldMatrix.Translation;
        Vector3 scale = Vector3.Abs(r.Frame.LossyScale);
        float radius = MathF.Abs(r.Size.X) * 0.5f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (r.Emissive && radius > 0f)
            radius = MathF.Max(radius, Vector3.Distance(centre, eye) * GlowFloor);
        if (r.Color.A == 0 || !float.IsFinite(radius) || !view.MaySee(centre, radius))
            return;
        if (count == sprites.Length)
            Array.Resize(ref sprites, count * 2);
        sprites[count++] = new Sprite
        {
            Centre = centre, Radius = radius, Distance = Vector3.DistanceSquared(centre, eye),
            R = r.Color.R, G = r.Color.G, B = r.Color.B, A = r.Color.A, Glows = r.Emissive,
        };
    }

    public void Clear() => count = 0;

    public void Draw(in WorldLook look, Quaternion view, Vector3 eye)
    {
        EnsureDisc();
        sprites.AsSpan(0, count).Sort(farthest_first);
        Vector3 right = Vector3.Transform(Vector3.UnitX, view);
        Vector3 up = Vector3.Transform(Vector3.UnitY, view);
        // smoke first, blended far to near; then the glows, added on top in any order
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Quads(look, eye, right, up, glows: false);
        Rlgl.SetBlendMode(BlendMode.Additive);
        Quads(look, eye, right, up, glows: true);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void Quads(in WorldLook look, Vector3 eye, Vector3 right, Vector3 up, bool glows)
    {
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            ref Sprite s = ref sprites[i];
            if (s.Glows != glows)
                continue;
            // how much of it the fog leaves, as the lit shader's fog, thinning with height; a light carries
            // through haze better than a lit face
            float fog = LitShader.FogAmount(look.FogDensity, eye, s.Centre);
            float seen = 1f - (glows ? 0.6f * fog : fog);
            byte r = s.R, g = s.G, b = s.B, a = s.A;
            if (glows)
            {
                r = (byte)(r * seen);
                g = (byte)(g * seen);
                b = (byte)(b * seen);
            }
            else
            {
                r = (byte)(look.FogColor.X * 255f + (r - look.FogColor.X * 255f) * seen);
                g = (byte)(look.FogColor.Y * 255f + (g - look.FogColor.Y * 255f) * seen);
                b = (byte)(look.FogColor.Z * 255f + (b - look.FogColor.Z * 255f) * seen);
            }
            Rlgl.Color4ub(r, g, b, a);
            Vector3 x = right * s.Radius, y = up * s.Radius;
            Corner(s.Centre - x - y, 0f, 1f);
            Corner(s.Centre + x - y, 1f, 1f);
            Corner(s.Centre + x + y, 1f, 0f);
            Corner(s.Centre - x + y, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A white disc that fades to nothing at its rim, so a sprite has no edge.</summary>
    private void EnsureDisc()
    {
        if (discMade)
            return;
        const int size = 64;
        Image image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, (int)(a * 255f)));
            }
        }
        disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
        discMade = true;
    }

    public void Dispose()
    {
        if (discMade)
            Raylib.UnloadTexture(disc);
        discMade = false;
    }
}
