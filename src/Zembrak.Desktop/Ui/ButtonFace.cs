using Raylib_cs;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Ui;

/// <summary>
/// The one look of a plain button, on the canvas and in the GUI pass alike: a soft shadow under a rounded face with
/// a light rim. Under the pointer the face lifts and its rim lights; held down it sinks and darkens.
/// </summary>
internal static class ButtonFace
{
    /// <summary>The face's colour for a look: lighter under the pointer, darker held down.</summary>
    public static Rgba Shade(Rgba colour, ButtonLook look) => look switch
    {
        ButtonLook.Pressed => Rgba.Lerp(colour, Rgba.Black.WithAlpha(colour.A / 255f), 0.25f),
        ButtonLook.Hovered => Rgba.Lerp(colour, Rgba.White.WithAlpha(colour.A / 255f), 0.12f),
        _ => colour,
    };

    /// <summary>Shadow, face and rim in a rectangle of screen pixels; <paramref name="scale"/> is pixels per
    /// reference unit (the drop, the rim), <paramref name="alpha"/> the widget's fade.</summary>
    public static void Draw(Rectangle r, float radius, Rgba colour, ButtonLook look, float scale, float alpha)
    {
        if (colour.A == 0)
            return;
        // higher under the pointer, nearly flat held down
        float drop = look switch { ButtonLook.Pressed => 1.5f, ButtonLook.Hovered => 6f, _ => 4f } * scale;
        var shadow = new Rectangle(r.X, r.Y + drop, r.Width, r.Height);
        Raylib.DrawRectangleRounded(shadow, Roundness(shadow, radius), 0,
            new Color((byte)0, (byte)0, (byte)0, CanvasPainter.Alpha(0.28f * colour.A / 255f, alpha)));
        if (look == ButtonLook.Pressed)
            r = Inset(r, 2f * scale);
        Rgba face = Shade(colour, look);
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, CanvasPainter.Tint(face, alpha));
        // the rim brightens under the pointer, so the button that would take a click is plain to see
        bool lit = look == ButtonLook.Hovered;
        Rgba rim = Rgba.Lerp(face, Rgba.White, lit ? 0.75f : 0.35f);
        float rimAlpha = lit ? 0.95f : 0.55f;
        float rimWidth = Math.Max(1f, (lit ? 2.5f : 1.5f) * scale);
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 0, rimWidth,
            CanvasPainter.Tint(rim.WithAlpha(rimAlpha * colour.A / 255f), alpha));
    }

    /// <summary>The keys' focus: a light ring standing off the button with a dark edge outside it, so it reads on
    /// a light face and a dark panel alike. The face under it shows the under-the-pointer look.</summary>
    public static void Ring(Rectangle r, float radius, float scale, float alpha)
    {
        float gap = 4f * scale, width = Math.Max(2f, 3f * scale);
        Rectangle ring = Inset(r, -(gap + width));
        Rectangle edge = Inset(ring, -Math.Max(1f, 1.5f * scale));
        Raylib.DrawRectangleRoundedLinesEx(edge, Roundness(edge, radius + gap + width), 0, Math.Max(1f, 1.5f * scale),
            CanvasPainter.Tint(Rgba.Black.WithAlpha(0.55f), alpha));
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius + gap + width), 0, width,
            CanvasPainter.Tint(ringColour, alpha));
    }

    private static readonly Rgba ringColour = new(255, 246, 214);

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, Math.Max(0f, r.Width - 2f * by), Math.Max(0f, r.Height - 2f * by));

    /// <summary>The library takes the corner radius as a fraction of half the shorter side.</summary>
    public static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }
}
