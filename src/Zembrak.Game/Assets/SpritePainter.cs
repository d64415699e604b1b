/*
 * Turns a picture name into RGBA pixels. Render looks the name up in the shapes table, runs the
 * function found there at the centre of each pixel, and Coverage turns the signed distance
 * (negative inside) into alpha; the gradient and the glow have no such function and are computed
 * in the loop. Shapes are put together from the distance functions at the end: the minimum of two
 * distances joins them, and the maximum with a negated distance cuts one out of the other. Static
 * fields initialise in textual order, so centre must stay above star, and shapes above names.
 */
using System.Numerics;

namespace Zembrak.Game.Assets;

/// <summary>
/// Paints the game's named pictures (<see cref="Sprites"/>): white shapes on a clear ground (the widget's colour tints
/// them), anti-aliased from signed distances, so each can be drawn at any size from one texture. Coordinates run 0..1
/// with y down. The host only uploads what <see cref="Render"/> returns for each of <see cref="Names"/>.
/// </summary>
public static class SpritePainter
{
    public const int Size = 128;

    // a shaded detail (the coin's rim and mark) is this grey, so the tint shows it darker
    private const byte detail_grey = 178;

    /// <summary>Every picture there is: the shapes below and the gradient.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>RGBA pixels, row by row from the top, or null for a name with no picture.</summary>
    public static byte[]? Render(string name, int size = Size)
    {
        Func<Vector2, float>? shape = ShapeOf(name);
        // A null shape alone does not mean an unknown name: the gradient and the glow have no
        // distance function and are told apart here by name.
        if (shape is null && name != Sprites.Gradient && name != Sprites.Glow)
            return null;
        var pixels = new byte[size * size * 4];
        // One pixel's width in picture units. It places the samples and also sets the width of the
        // edge ramp, which is why edges stay one pixel soft at other sizes.
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half steps to the pixel's middle: at size 128, x runs from 0.0039 to 0.9961,
                // so the samples lie evenly about 0.5 and symmetric shapes come out symmetric.
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float alpha;
                byte grey = 255;
                if (name == Sprites.Glow)
                {
                    // falls off smoothly from the centre, so no edge shows however large it is drawn
                    float t = Math.Clamp(1f - Vector2.Distance(p, centre) / 0.5f, 0f, 1f);
                    // Smoothstep: the slope is zero at both ends, so neither the centre nor the
                    // rim shows a crease. Halfway out, t = 0.5 gives 0.25 * 2 = 0.5.
                    alpha = t * t * (3f - 2f * t);
                }
                else if (shape is null)
                {
                    // fades from opaque at the top to clear at the bottom
                    alpha = 1f - y / (float)(size - 1);
                }
                else
                {
                    // A distance of 0 gives alpha 0.5, half a pixel inside gives 1 and half a
                    // pixel outside gives 0. This holds only while shapes return distances in
                    // picture units; a scaled one must be scaled back, as Heart does.
                    alpha = Coverage(shape(p), px);
                    // The coin's detail changes the grey and leaves alpha alone, so it is drawn on
                    // the disc, not cut through it. Full coverage gives 255 - 77 = 178, and the
                    // detail's edge blends between the two greys.
                    if (name == Sprites.Coin && alpha > 0f && Coverage(CoinDetail(p), px) is float d && d > 0f)
                        grey = (byte)(255 - (255 - detail_grey) * d);
                }
                int i = (y * size + x) * 4;
                // Colour is not multiplied by alpha: clear pixels outside a shape stay white, with
                // only the alpha byte at 0.
                pixels[i] = grey;
                pixels[i + 1] = grey;
                pixels[i + 2] = grey;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
        }
        return pixels;
    }

    // a one-pixel ramp across the edge
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static readonly Vector2 centre = new(0.5f, 0.5f);

    /// <summary>
    /// Play subtracts 0.025 from this triangle's distance, which pushes the outline out by that
    /// much and rounds the corners: the tip lands at x = 0.825, not 0.8.
    /// </summary>
    private static readonly Vector2[] play_triangle = [new(0.32f, 0.2f), new(0.8f, 0.5f), new(0.32f, 0.8f)];
    private static readonly Vector2[] next_triangle = [new(0.22f, 0.2f), new(0.64f, 0.5f), new(0.22f, 0.8f)];
    /// <summary>
    /// Points right; the left and up arrows reuse it by turning the sample point through Flip and
    /// Up.
    /// </summary>
    private static readonly Vector2[] arrow_head = [new(0.5f, 0.14f), new(0.9f, 0.5f), new(0.5f, 0.86f)];
    private static readonly Vector2[] roof = [new(0.5f, 0.12f), new(0.92f, 0.5f), new(0.08f, 0.5f)];
    /// <summary>
    /// Star reads centre while this initialiser runs; placed above centre, it would be built around
    /// (0, 0).
    /// </summary>
    private static readonly Vector2[] star = Star(5, 0.48f, 0.2f);
    private static readonly Vector2[] shield =
        [new(0.5f, 0.1f), new(0.84f, 0.22f), new(0.8f, 0.56f), new(0.5f, 0.9f), new(0.2f, 0.56f), new(0.16f, 0.22f)];
    private static readonly Vector2[] speaker_cone = [new(0.32f, 0.38f), new(0.52f, 0.2f), new(0.52f, 0.8f), new(0.32f, 0.62f)];

    // one entry per picture: the table is the list of names
    private static readonly Dictionary<string, Func<Vector2, float>> shapes = new()
    {
        [Sprites.Circle] = p => Circle(p, centre, 0.47f),
        [Sprites.Ring] = p => Ring(p, centre, 0.41f, 0.12f),
        [Sprites.RoundedRect] = p => Box(p, centre, new Vector2(0.47f, 0.47f), 0.18f),
        [Sprites.Pause] = p => MathF.Min(Box(p, new(0.34f, 0.5f), new(0.09f, 0.3f), 0.03f),
            Box(p, new(0.66f, 0.5f), new(0.09f, 0.3f), 0.03f)),
        [Sprites.Play] = p => Polygon(p, play_triangle) - 0.025f,
        [Sprites.Restart] = Restart,
        [Sprites.Home] = Home,
        [Sprites.Next] = p => MathF.Min(Polygon(p, next_triangle) - 0.02f, Box(p, new(0.75f, 0.5f), new(0.06f, 0.3f), 0.02f)),
        [Sprites.Heart] = Heart,
        [Sprites.Coin] = p => Circle(p, centre, 0.46f),
        [Sprites.Missile] = Missile,
        [Sprites.Bullet] = Bullet,
        [Sprites.Clock] = p => Min(Ring(p, centre, 0.4f, 0.08f), Segment(p, centre, new(0.5f, 0.27f), 0.07f),
            Segment(p, centre, new(0.67f, 0.5f), 0.07f)),
        [Sprites.Target] = p => Min(Ring(p, centre, 0.4f, 0.07f), Ring(p, centre, 0.22f, 0.07f), Circle(p, centre, 0.07f)),
        [Sprites.Lock] = Lock,
        [Sprites.Star] = p => Polygon(p, star) - 0.01f,
        [Sprites.Crosshair] = Crosshair,
        [Sprites.ArrowRight] = p => MathF.Min(Polygon(p, arrow_head), Box(p, new(0.32f, 0.5f), new(0.22f, 0.1f), 0.02f)),
        [Sprites.ArrowLeft] = p => MathF.Min(Polygon(Flip(p), arrow_head), Box(Flip(p), new(0.32f, 0.5f), new(0.22f, 0.1f), 0.02f)),
        [Sprites.ArrowUp] = p => MathF.Min(Polygon(Up(p), arrow_head), Box(Up(p), new(0.32f, 0.5f), new(0.22f, 0.1f), 0.02f)),
        [Sprites.Gear] = Gear,
        [Sprites.SoundOn] = p => Min(Speaker(p), Arc(p, new(0.5f, 0.5f), 0.16f, 0.06f, -50f, 50f),
            Arc(p, new(0.5f, 0.5f), 0.3f, 0.06f, -50f, 50f)),
        [Sprites.SoundOff] = p => Min(Speaker(p), Segment(p, new(0.62f, 0.38f), new(0.86f, 0.62f), 0.07f),
            Segment(p, new(0.62f, 0.62f), new(0.86f, 0.38f), 0.07f)),
        [Sprites.MusicOn] = Notes,
        [Sprites.MusicOff] = p => MathF.Min(MathF.Max(Notes(p), -(Segment(p, new(0.12f, 0.12f), new(0.88f, 0.88f), 0.07f) - 0.04f)),
            Segment(p, new(0.12f, 0.12f), new(0.88f, 0.88f), 0.07f)),
        [Sprites.Share] = p => Min(Circle(p, new(0.28f, 0.5f), 0.11f), Circle(p, new(0.72f, 0.25f), 0.11f),
            Circle(p, new(0.72f, 0.75f), 0.11f), Segment(p, new(0.28f, 0.5f), new(0.72f, 0.25f), 0.06f),
            Segment(p, new(0.28f, 0.5f), new(0.72f, 0.75f), 0.06f)),
        [Sprites.Power] = p => MathF.Min(Arc(p, new(0.5f, 0.54f), 0.3f, 0.09f, -55f, 235f),
            Segment(p, new(0.5f, 0.12f), new(0.5f, 0.46f), 0.09f)),
        [Sprites.Shield] = p => Polygon(p, shield) - 0.02f,
        [Sprites.Grid] = Grid,
        [Sprites.Video] = p => MathF.Min(Box(p, new(0.4f, 0.5f), new(0.27f, 0.2f), 0.05f),
            Polygon(p, [new(0.62f, 0.5f), new(0.92f, 0.28f), new(0.92f, 0.72f)]) - 0.01f),
    };

    /// <summary>
    /// Built from the table's keys, so a new entry in shapes is listed without a change here. A
    /// picture computed inside Render, as these last two are, has to be added by hand.
    /// </summary>
    private static readonly string[] names = [.. shapes.Keys, Sprites.Gradient, Sprites.Glow];

    private static Func<Vector2, float>? ShapeOf(string name) => shapes.GetValueOrDefault(name);

    /// <summary>
    /// Mirrors the point being sampled, not the shape: a sample at x = 0.1 reads the right arrow's
    /// tip at 0.9. Mirroring keeps distances, so the edge stays sharp.
    /// </summary>
    private static Vector2 Flip(Vector2 p) => new(1f - p.X, p.Y);

    // the right-pointing arrow turned to point up
    private static Vector2 Up(Vector2 p) => new(1f - p.Y, p.X);

    private static float Restart(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.54f);
        // three quarters and more of a circle, open at the top right, with the head at the top pointing on
        float arc = Arc(p, c, 0.29f, 0.1f, -30f, 270f);
        // The arc ends at 270 degrees, straight up on screen, at (0.5, 0.54 - 0.29) = (0.5, 0.25).
        // That is the middle of this triangle's base, so moving the arc means moving the head with
        // it.
        Vector2[] head = [new(0.5f, 0.08f), new(0.68f, 0.25f), new(0.5f, 0.42f)];
        return MathF.Min(arc, Polygon(p, head));
    }

    private static float Home(Vector2 p)
    {
        float house = MathF.Min(Polygon(p, roof) - 0.01f, Box(p, new(0.5f, 0.68f), new(0.27f, 0.2f), 0.02f));
        // Reaches down to 0.89, just past the walls' foot at 0.88, so the doorway is open at the
        // bottom with no sill left under it.
        float door = Box(p, new(0.5f, 0.77f), new(0.07f, 0.12f), 0.02f);
        return MathF.Max(house, -door);
    }

    private static float Heart(Vector2 p)
    {
        // the classic two-lobe heart, tip down
        const float k = 1.3f;
        // Folds the left half onto the right and turns y upwards from the tip at 0.88. The scale k
        // shrinks the heart, whose lobes would otherwise reach past the picture's sides.
        var q = new Vector2(MathF.Abs(p.X - 0.5f) * k, (0.88f - p.Y) * k);
        float d;
        // Above this diagonal the nearest edge is the lobe's arc; below it, either the notch at
        // (0, 1) or the straight side x = y.
        if (q.Y + q.X > 1f)
        {
            d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            float a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            // The nearest point on the side; the clamp at 0 stops it at the tip. For p = (0.5,
            // 0.5), q is (0, 0.494) and m is 0.247, giving d = -0.349, or -0.269 after dividing by
            // k.
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            float b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d / k;
    }

    private static float CoinDetail(Vector2 p) =>
        MathF.Min(Ring(p, centre, 0.34f, 0.05f), Box(p, centre, new(0.05f, 0.17f), 0.03f));

    private static float Missile(Vector2 p)
    {
        // drawn pointing right, then turned to climb at 45 degrees
        Vector2 d = p - centre;
        const float s = 0.70710677f;
        // Turns the sample instead of the shape: an offset of (0.1, -0.1), up and right on screen,
        // becomes (0.141, 0), along the missile's nose.
        var q = new Vector2(d.X * s - d.Y * s, d.X * s + d.Y * s);
        float body = Box(q, new(-0.03f, 0f), new(0.27f, 0.075f), 0.06f);
        float nose = Polygon(q, [new(0.22f, -0.075f), new(0.42f, 0f), new(0.22f, 0.075f)]);
        float fins = MathF.Min(Polygon(q, [new(-0.32f, -0.06f), new(-0.16f, -0.06f), new(-0.36f, -0.2f)]),
            Polygon(q, [new(-0.32f, 0.06f), new(-0.36f, 0.2f), new(-0.16f, 0.06f)]));
        return Min(body, nose, fins);
    }

    private static float Bullet(Vector2 p)
    {
        float shape = MathF.Min(Box(p, new(0.5f, 0.6f), new(0.16f, 0.32f), 0.02f), Circle(p, new(0.5f, 0.3f), 0.16f));
        // Wider than the case (0.18 against 0.16 to each side), so the groove cuts clean through
        // and leaves no slivers at the edges.
        float groove = Box(p, new(0.5f, 0.76f), new(0.18f, 0.02f), 0f);
        return MathF.Max(shape, -groove);
    }

    private static float Lock(Vector2 p)
    {
        // With y down, 180 to 360 degrees is the upper half. The legs start at the arc's ends and
        // run to 0.52, past the body's top at 0.48, so no gap shows.
        float shackle = MathF.Min(Arc(p, new(0.5f, 0.42f), 0.18f, 0.08f, 180f, 360f),
            MathF.Min(Segment(p, new(0.32f, 0.42f), new(0.32f, 0.52f), 0.08f),
                Segment(p, new(0.68f, 0.42f), new(0.68f, 0.52f), 0.08f)));
        float body = Box(p, new(0.5f, 0.68f), new(0.27f, 0.2f), 0.05f);
        float hole = MathF.Min(Circle(p, new(0.5f, 0.64f), 0.055f), Box(p, new(0.5f, 0.72f), new(0.025f, 0.07f), 0f));
        // The keyhole is taken from the body before the shackle is joined on, so it cannot cut the
        // shackle.
        return MathF.Min(shackle, MathF.Max(body, -hole));
    }

    private static float Crosshair(Vector2 p)
    {
        const float t = 0.05f;
        // The four lines cross the ring and stop 0.2 from the centre, leaving clear space around
        // the dot.
        return Min(Ring(p, centre, 0.3f, t), Circle(p, centre, 0.04f),
            MathF.Min(Segment(p, new(0.5f, 0.04f), new(0.5f, 0.3f), t), Segment(p, new(0.5f, 0.7f), new(0.5f, 0.96f), t)),
            MathF.Min(Segment(p, new(0.04f, 0.5f), new(0.3f, 0.5f), t), Segment(p, new(0.7f, 0.5f), new(0.96f, 0.5f), t)));
    }

    private static float Gear(Vector2 p)
    {
        const int teeth = 8;
        Vector2 d = p - centre;
        float sector = MathF.Tau / teeth;
        float a = MathF.Atan2(d.Y, d.X);
        // fold every tooth onto the one lying along +x
        float folded = ((a + sector * 0.5f) % sector + sector) % sector - sector * 0.5f;
        var q = d.Length() * new Vector2(MathF.Cos(folded), MathF.Sin(folded));
        float wheel = MathF.Min(Circle(d, Vector2.Zero, 0.31f), Box(q, new(0.37f, 0f), new(0.09f, 0.075f), 0.02f));
        return MathF.Max(wheel, -Circle(d, Vector2.Zero, 0.12f));
    }

    private static float Speaker(Vector2 p) =>
        MathF.Min(Box(p, new(0.25f, 0.5f), new(0.09f, 0.12f), 0.02f), Polygon(p, speaker_cone) - 0.01f);

    // two quavers under one beam
    private static float Notes(Vector2 p) =>
        Min(Circle(p, new(0.3f, 0.74f), 0.1f), Circle(p, new(0.68f, 0.66f), 0.1f),
            Segment(p, new(0.37f, 0.74f), new(0.37f, 0.26f), 0.06f), Segment(p, new(0.75f, 0.66f), new(0.75f, 0.18f), 0.06f),
            Polygon(p, [new(0.34f, 0.2f), new(0.78f, 0.12f), new(0.78f, 0.24f), new(0.34f, 0.32f)]));

    private static float Grid(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
                d = MathF.Min(d, Box(p, new(0.22f + 0.28f * i, 0.22f + 0.28f * j), new(0.11f, 0.11f), 0.03f));
        }
        return d;
    }

    // ---- distance functions (negative inside) ------------------------------------------------------------------

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Min(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Min(float a, float b, float c, float d, float e) => MathF.Min(Min(a, b, c, d), e);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float thickness) =>
        MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness * 0.5f;
    }

    /// <summary>A thick arc with round ends, from one angle to another (degrees, clockwise on screen from +x).</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float thickness, float fromDegrees, float toDegrees)
    {
        Vector2 d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = toDegrees - fromDegrees;
        float rel = ((a - fromDegrees) % 360f + 360f) % 360f;
        if (rel <= span)
            return MathF.Abs(d.Length() - r) - thickness * 0.5f;
        Vector2 e0 = c + r * new Vector2(MathF.Cos(fromDegrees * MathF.PI / 180f), MathF.Sin(fromDegrees * MathF.PI / 180f));
        Vector2 e1 = c + r * new Vector2(MathF.Cos(toDegrees * MathF.PI / 180f), MathF.Sin(toDegrees * MathF.PI / 180f));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness * 0.5f;
    }

    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return v;
    }
}
