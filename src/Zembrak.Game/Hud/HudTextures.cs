using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// The flight HUD's pictures, painted in code once at start: crosshairs, target markers, radar blips, the radar's
/// background and compass, the cockpit's horizon line and pitch ladder. Most are white, so the GUI colour tints
/// them; the markers and blips carry their own red.
/// </summary>
public static class HudTextures
{
    private readonly record struct Ink(byte R, byte G, byte B, byte A)
    {
        public static implicit operator Ink(Rgba c) => new(c.R, c.G, c.B, c.A);
    }

    private static readonly Ink white = new(255, 255, 255, 255);
    private static readonly Ink red = Palette.Enemy;
    private static readonly Ink darkRim = new(30, 10, 10, 220);

    /// <summary>The third-person crosshair: a ring with four ticks.</summary>
    public static readonly GuiTexture Crosshair = Paint("hud-crosshair", 64, 64, (x, y) =>
    {
        float d = Ring(x, y, 32f, 32f, 18f, 1.6f);
        d = MathF.Min(d, Capsule(x, y, 32f, 4f, 32f, 12f, 1.4f));
        d = MathF.Min(d, Capsule(x, y, 32f, 52f, 32f, 60f, 1.4f));
        d = MathF.Min(d, Capsule(x, y, 4f, 32f, 12f, 32f, 1.4f));
        d = MathF.Min(d, Capsule(x, y, 52f, 32f, 60f, 32f, 1.4f));
        d = MathF.Min(d, Circle(x, y, 32f, 32f, 1.8f));
        return (d, white);
    });

    /// <summary>The cockpit's gun cross: a centre dot between two wings and a short stem.</summary>
    public static readonly GuiTexture CockpitCrosshair = Paint("hud-gun-cross", 96, 96, (x, y) =>
    {
        float d = Circle(x, y, 48f, 48f, 2.5f);
        d = MathF.Min(d, Capsule(x, y, 12f, 48f, 38f, 48f, 1.5f));
        d = MathF.Min(d, Capsule(x, y, 58f, 48f, 84f, 48f, 1.5f));
        d = MathF.Min(d, Capsule(x, y, 38f, 48f, 38f, 56f, 1.5f));
        d = MathF.Min(d, Capsule(x, y, 58f, 48f, 58f, 56f, 1.5f));
        d = MathF.Min(d, Capsule(x, y, 48f, 58f, 48f, 70f, 1.5f));
        return (d, white);
    });

    /// <summary>Four red corners around an enemy.</summary>
    public static readonly GuiTexture EnemyMarker = Paint("hud-enemy-marker", 44, 44, (x, y) =>
    {
        float d = float.MaxValue;
        foreach ((float cx, float cy, float sx, float sy) in new[] { (3f, 3f, 1f, 1f), (41f, 3f, -1f, 1f),
            (3f, 41f, 1f, -1f), (41f, 41f, -1f, -1f) })
        {
            d = MathF.Min(d, Capsule(x, y, cx, cy, cx + 11f * sx, cy, 1.5f));
            d = MathF.Min(d, Capsule(x, y, cx, cy, cx, cy + 11f * sy, 1.5f));
        }
        return (d, red);
    });

    /// <summary>The missile's seeker on a target in reach: a thin ring round the enemy's corners, open inside, so the
    /// target and the gun sight show through it.</summary>
    public static readonly GuiTexture LockOnRing = Paint("hud-lock-on", 72, 72, (x, y) =>
        (Ring(x, y, 36f, 36f, 32f, 1.4f), white));

    /// <summary>The locked target: a ring with four ticks pointing in, amber, open in the middle.</summary>
    public static readonly GuiTexture LockedRing = Paint("hud-locked", 80, 80, (x, y) =>
    {
        float d = Ring(x, y, 40f, 40f, 36f, 2f);
        d = MathF.Min(d, Capsule(x, y, 40f, 4f, 40f, 14f, 1.8f));
        d = MathF.Min(d, Capsule(x, y, 40f, 66f, 40f, 76f, 1.8f));
        d = MathF.Min(d, Capsule(x, y, 4f, 40f, 14f, 40f, 1.8f));
        d = MathF.Min(d, Capsule(x, y, 66f, 40f, 76f, 40f, 1.8f));
        return (d, Palette.Title);
    });

    /// <summary>An arrow at the screen's edge pointing at an enemy out of view (points up; drawn turned).</summary>
    public static readonly GuiTexture EdgeArrow = Paint("hud-edge-arrow", 32, 32, (x, y) =>
    {
        float d = Triangle(x, y, new Vector2(16f, 3f), new Vector2(29f, 27f), new Vector2(3f, 27f));
        return (d, d > -1.5f ? darkRim : red);
    });

    /// <summary>The arena's badge over its pause and game-over titles: a gold roundel between swept wings.</summary>
    public static readonly GuiTexture Emblem = Paint("hud-emblem", 200, 110, (x, y) =>
    {
        float d = MathF.Min(Ring(x, y, 100f, 55f, 34f, 5f), Circle(x, y, 100f, 55f, 15f));
        d = MathF.Min(d, Triangle(x, y, new Vector2(62f, 46f), new Vector2(60f, 68f), new Vector2(4f, 30f)));
        d = MathF.Min(d, Triangle(x, y, new Vector2(138f, 46f), new Vector2(196f, 30f), new Vector2(140f, 68f)));
        return (d, Palette.Title);
    });

    /// <summary>An enemy on the radar; painted large, since the radar draws it at its size over its scale.</summary>
    public static readonly GuiTexture RadarBlip = Paint("hud-radar-blip", 48, 48, (x, y) =>
    {
        float d = Circle(x, y, 24f, 24f, 23f);
        return (d, d > -5f ? new Ink(255, 230, 220, 255) : red);
    });

    /// <summary>The radar's face: a dark glass disc with range rings, a cross and a bright rim.</summary>
    public static readonly GuiTexture RadarBackground = Paint("hud-radar-face", 256, 256, (x, y) =>
    {
        float disc = Circle(x, y, 128f, 128f, 126f);
        if (disc > 0.5f)
            return (disc, default);
        float lines = MathF.Min(Ring(x, y, 128f, 128f, 124f, 2.2f), Ring(x, y, 128f, 128f, 84f, 0.8f));
        lines = MathF.Min(lines, Ring(x, y, 128f, 128f, 42f, 0.8f));
        lines = MathF.Min(lines, MathF.Min(MathF.Abs(x - 128f) - 0.6f, MathF.Abs(y - 128f) - 0.6f));
        // the glass itself is faint, so the blips under it show
        return lines < 0.5f
            ? (Math.Max(disc, lines), Palette.RadarLine)
            : (disc, Palette.RadarGlass);
    });

    /// <summary>A small north arrow, drawn over the radar's centre.</summary>
    public static readonly GuiTexture Compass = Paint("hud-compass", 40, 40, (x, y) =>
    {
        float north = Triangle(x, y, new Vector2(20f, 2f), new Vector2(27f, 20f), new Vector2(13f, 20f));
        float south = Triangle(x, y, new Vector2(13f, 20f), new Vector2(27f, 20f), new Vector2(20f, 38f));
        return north <= south ? (north, red) : (south, white);
    });

    /// <summary>The cockpit's horizon line: two long bars with a gap in the middle and their ends turned down.</summary>
    public static readonly GuiTexture HorizonLine = Paint("hud-horizon", 440, 24, (x, y) =>
    {
        float d = MathF.Min(Capsule(x, y, 4f, 6f, 170f, 6f, 1.8f), Capsule(x, y, 270f, 6f, 436f, 6f, 1.8f));
        d = MathF.Min(d, Capsule(x, y, 170f, 6f, 170f, 18f, 1.8f));
        d = MathF.Min(d, Capsule(x, y, 270f, 6f, 270f, 18f, 1.8f));
        return (d, white);
    });

    /// <summary>One rung of the pitch ladder; it repeats down the ladder.</summary>
    public static readonly GuiTexture Ladder = Paint("hud-ladder", 240, 80, (x, y) =>
    {
        float d = MathF.Min(Capsule(x, y, 20f, 40f, 90f, 40f, 1.2f), Capsule(x, y, 150f, 40f, 220f, 40f, 1.2f));
        d = MathF.Min(d, Capsule(x, y, 20f, 40f, 20f, 48f, 1.2f));
        d = MathF.Min(d, Capsule(x, y, 220f, 40f, 220f, 48f, 1.2f));
        return (d, white);
    });

    /// <summary>A red arc at the screen's edge toward where a hit on the car came from (its hollow faces the
    /// middle, drawn turned like the edge arrows).</summary>
    public static readonly GuiTexture HitArc = Paint("hud-hit-arc", 160, 40, (x, y) =>
    {
        float d = MathF.Max(Ring(x, y, 80f, 170f, 156f, 7f), MathF.Abs(x - 80f) - 70f);
        return (d, new Ink(235, 40, 30, 230));
    });

    /// <summary>The hit mark on the sight: four short strokes on the diagonals, round a gap the sight shows
    /// through.</summary>
    public static readonly GuiTexture HitMark = Paint("hud-hit-mark", 48, 48, (x, y) =>
    {
        float d = MathF.Min(
            MathF.Min(Capsule(x, y, 6f, 6f, 16f, 16f, 2f), Capsule(x, y, 42f, 6f, 32f, 16f, 2f)),
            MathF.Min(Capsule(x, y, 6f, 42f, 16f, 32f, 2f), Capsule(x, y, 42f, 42f, 32f, 32f, 2f)));
        return (d, white);
    });

    /// <summary>A plain white square, tinted by the colour it is drawn with (bars).</summary>
    public static readonly GuiTexture Solid = Paint("hud-solid", 4, 4, (_, _) => (-1f, white));

    // ---- painting -------------------------------------------------------------------------------------------------

    /// <summary>Paints a picture from a signed distance (pixels, negative inside) and an ink per pixel centre,
    /// anti-aliased over one pixel.</summary>
    private static GuiTexture Paint(string name, int width, int height, Func<float, float, (float Distance, Ink Ink)> shape)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (float d, Ink ink) = shape(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * width + x) * 4;
                pixels[i] = ink.R;
                pixels[i + 1] = ink.G;
                pixels[i + 2] = ink.B;
                pixels[i + 3] = (byte)MathF.Round(cover * ink.A);
            }
        }
        return GuiTexture.Painted(name, width, height, pixels);
    }

    private static float Circle(float x, float y, float cx, float cy, float r) =>
        MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Ring(float x, float y, float cx, float cy, float r, float halfWidth) =>
        MathF.Abs(Circle(x, y, cx, cy, r)) - halfWidth;

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var p = new Vector2(x - ax, y - ay);
        var ab = new Vector2(bx - ax, by - ay);
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (p - ab * t).Length() - r;
    }

    private static float Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(Edge(p, a, b), MathF.Min(Edge(p, b, c), Edge(p, c, a)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0f;
}
