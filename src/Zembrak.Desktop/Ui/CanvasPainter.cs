/*
 * Paints a list of laid-out UI elements in list order, so later ones cover earlier ones. For each
 * element Paint skips what would not show, calls Begin to choose the drawing origin, hands over to
 * the method for the widget's type and calls End even on failure. Begin returns the centre to draw
 * about and sets the rotated flag, which End and Text rely on. Pictures come from the SpriteAtlas,
 * text goes through the TextPainter, and plain button faces and focus rings through ButtonFace,
 * which uses Tint and Alpha from here.
 */
using System.Numerics;
using Raylib_cs;
using Zembrak.Game.Assets;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Ui;

/// <summary>
/// Draws the laid-out canvas widgets back to front in screen pixels: panels, pictures with their fill, sliders,
/// buttons in their pressed, hovered and disabled looks, and labels. Each widget honours its resolved alpha and its
/// rotation about its centre.
/// </summary>
internal sealed class CanvasPainter
{
    private readonly SpriteAtlas sprites;
    private readonly TextPainter text;
    /// <summary>
    /// Meaningful only between Begin and End: it tells End whether a matrix was pushed, and Text
    /// whether it may snap.
    /// </summary>
    private bool rotated;

    public CanvasPainter(SpriteAtlas sprites, TextPainter text)
    {
        this.sprites = sprites;
        this.text = text;
    }

    /// <summary>
    /// Counts elements that passed the skip test and were handled without an exception, including
    /// those whose own method drew nothing, such as an image with zero alpha.
    /// </summary>
    public int PaintedLastFrame { get; private set; }

    public void Paint(IReadOnlyList<UiElement> drawList)
    {
        PaintedLastFrame = 0;
        // radial fills and turned widgets may wind either way; the 3D pass sets culling up again for itself
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < drawList.Count; i++)
        {
            UiElement e = drawList[i];
            float alpha = e.ResolvedAlpha;
            // An alpha of 0.004 is about one step of an 8-bit channel (1/255), too faint to see. A
            // UiCanvas has no look of its own here.
            if (alpha <= 0.004f || e is UiCanvas || e.ScreenSize.X <= 0f || e.ScreenSize.Y <= 0f)
                continue;
            Vector2 c = Begin(e);
            try
            {
                switch (e)
                {
                    case UiPanel p:
                        Panel(p, c, alpha);
                        break;
                    case UiImage img:
                        Image(img, c, alpha);
                        break;
                    case UiButton b:
                        Button(b, c, alpha);
                        break;
                    case UiSlider s:
                        Slider(s, c, alpha);
                        break;
                    case UiText t:
                        Text(t, c, alpha);
                        break;
                }
                PaintedLastFrame++;
            }
            finally
            {
                // In a finally block because a matrix left on the stack by a failing widget would
                // turn everything drawn after it.
                End();
            }
        }
    }

    // a turned widget is drawn about the origin under a pushed matrix; others straight at their centre
    private Vector2 Begin(UiElement e)
    {
        rotated = MathF.Abs(e.ScreenRotation) > 0.01f;
        if (!rotated)
            return e.ScreenCenter;
        Rlgl.PushMatrix();
        // Translate has to come before Rotatef: the turn then happens about the widget's centre,
        // not the screen's corner. That centre is now the origin, hence the zero returned below.
        Rlgl.Translatef(e.ScreenCenter.X, e.ScreenCenter.Y, 0f);
        Rlgl.Rotatef(e.ScreenRotation, 0f, 0f, 1f);
        return Vector2.Zero;
    }

    private void End()
    {
        if (rotated)
            Rlgl.PopMatrix();
        rotated = false;
    }

    private void Panel(UiPanel p, Vector2 c, float alpha)
    {
        Rectangle r = Rect(c, p.ScreenSize);
        float radius = p.CornerRadius * p.ScreenScale;
        // Only a visibly framed, nearly opaque panel without a sprite gets a shadow; under a more
        // transparent one the shadow would show through the face.
        bool card = p.BorderWidth > 0f && p.BorderColor.A > 0 && p.Color.A >= 200 && p.Sprite is null;
        if (card)
            CardShadow(r, radius, p.ScreenScale, alpha * p.Color.A / 255f);
        // A panel with a clear fill can still draw its border below.
        if (p.Color.A > 0)
            Shape(p.Sprite, r, radius, Tint(p.Color, alpha));
        if (p.BorderWidth > 0f && p.BorderColor.A > 0)
        {
            float w = Math.Max(1f, p.BorderWidth * p.ScreenScale);
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 0, w, Tint(p.BorderColor, alpha));
        }
    }

    // a framed, solid panel (a card, a note, a banner) stands off what lies behind it on a soft two-step shadow
    private static void CardShadow(Rectangle r, float radius, float scale, float alpha)
    {
        // At scale 1 the first step grows 3 and drops 5, the second grows 6 and drops 10. The
        // larger one thus reaches 6 past the sides and 16 below the panel but starts 4 under its
        // top edge. Where the two overlap the shade is darker.
        for (int k = 1; k <= 2; k++)
        {
            float grow = 3f * k * scale;
            var shade = new Rectangle(r.X - grow, r.Y - grow + 5f * k * scale, r.Width + 2f * grow, r.Height + 2f * grow);
            Raylib.DrawRectangleRounded(shade, Roundness(shade, radius + grow), 0,
                new Color((byte)0, (byte)0, (byte)0, Alpha(0.2f, alpha)));
        }
    }

    private void Button(UiButton b, Vector2 c, float alpha)
    {
        ButtonLook look = b.Look;
        Rgba colour = look == ButtonLook.Disabled ? b.DisabledColor : b.Color;
        Rectangle r = Rect(c, b.ScreenSize);
        float radius = b.CornerRadius * b.ScreenScale;
        // A sprite name the atlas does not know counts as plain, so the button still gets a face.
        bool plain = b.Sprite is null || b.Sprite == Sprites.RoundedRect || !sprites.TryGet(b.Sprite, out _);
        if (plain)
            ButtonFace.Draw(r, radius, colour, look, b.ScreenScale, alpha);
        else
            Shape(b.Sprite, r, radius, Tint(ButtonFace.Shade(colour, look), alpha));
        // Drawn last, so the ring lies over the button's face and shadow.
        if (b.IsFocused)
            ButtonFace.Ring(r, radius, b.ScreenScale, alpha);
    }

    private static void Slider(UiSlider s, Vector2 c, float alpha)
    {
        Rectangle r = Rect(c, s.ScreenSize);
        float radius = r.Height * 0.5f;
        Raylib.DrawRectangleRounded(r, 1f, 0, Tint(s.BackgroundColor, alpha));
        float v = Math.Clamp(s.NormalizedValue, 0f, 1f);
        if (v > 0f)
        {
            var fill = new Rectangle(r.X, r.Y, r.Width * v, r.Height);
            // Roundness is worked out anew for the fill, as its shorter side changes. A 200 by 20
            // slider at 0.05 has a fill 10 wide, and the radius of 10 is clamped to full rounding.
            Raylib.DrawRectangleRounded(fill, Roundness(fill, radius), 0, Tint(s.FillColor, alpha));
        }
        if (s.Interactable)
        {
            // The knob's centre runs the full width, so at either end it sticks out by its own
            // radius: 15 for a slider 20 high.
            var knob = new Vector2(r.X + r.Width * v, r.Y + r.Height * 0.5f);
            Raylib.DrawCircleV(knob + new Vector2(0f, 2f * s.ScreenScale), radius * 1.5f, new Color((byte)0, (byte)0, (byte)0, Alpha(0.25f, alpha)));
            Raylib.DrawCircleV(knob, radius * 1.5f, Tint(Rgba.White, alpha));
        }
    }

    private void Image(UiImage img, Vector2 c, float alpha)
    {
        if (img.Color.A == 0)
            return;
        sprites.TryGet(img.Sprite, out Texture2D tex);
        Color tint = Tint(img.Color, alpha);
        Rectangle r = Rect(c, img.ScreenSize);
        // FillAmount is ignored when there is no fill mode, so such a picture is drawn whole.
        float amount = img.Fill == FillMode.None ? 1f : img.FillAmount;
        if (amount <= 0f)
            return;
        float tw = tex.Width, th = tex.Height;
        switch (img.Fill)
        {
            // Source and target are cut by the same share, so the picture is uncovered, not
            // squeezed. Amounts of 1 or more fall through to the default case.
            case FillMode.Horizontal when amount < 1f:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tw * amount, th),
                    new Rectangle(r.X, r.Y, r.Width * amount, r.Height), Vector2.Zero, 0f, tint);
                break;
            case FillMode.Vertical when amount < 1f:
                // fills from the bottom up
                Raylib.DrawTexturePro(tex, new Rectangle(0, th * (1f - amount), tw, th * amount),
                    new Rectangle(r.X, r.Y + r.Height * (1f - amount), r.Width, r.Height * amount), Vector2.Zero, 0f, tint);
                break;
            case FillMode.Radial when amount < 1f:
                Radial(tex, r, amount, tint);
                break;
            default:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tw, th), r, Vector2.Zero, 0f, tint);
                break;
        }
    }

    /// <summary>
    /// The angles at which a ray from the centre meets the square's corners, then the full turn.
    /// They must ascend, because Radial starts each slice where the last one ended.
    /// </summary>
    private static readonly float[] corners = [45f, 135f, 225f, 315f, 360f];

    /// <summary>A pie of the picture, clockwise from the top. Between corners of the square the edge is straight, so
    /// one triangle per stretch is exact. The triangles go out as quads with a repeated corner: starting a new kind of
    /// primitive would drop the texture.</summary>
    internal static void Radial(Texture2D tex, Rectangle r, float amount, Color tint)
    {
        float end = 360f * amount;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float a = 0f;
        // An amount of 0.3 ends at 108 degrees: one slice from 0 to 45, one from 45 to 108, and
        // then the loop stops.
        foreach (float corner in corners)
        {
            if (a >= end)
                break;
            float b = MathF.Min(corner, end);
            if (b > a)
            {
                Vertex(centre, half, Vector2.Zero);
                Vertex(centre, half, OnSquare(a));
                Vertex(centre, half, OnSquare(b));
                Vertex(centre, half, OnSquare(b));
            }
            a = b;
        }
        Rlgl.End();
        // Returns rlgl to its default texture, so later plain shapes are not drawn with this
        // picture.
        Rlgl.SetTexture(0);
    }

    // the point of the [-1, 1] square's edge in a direction, 0 degrees up, clockwise, y down
    internal static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        // Dividing by the larger component pushes the point out to the edge: 45 degrees gives (1,
        // -1), the top right corner, and 90 gives (1, 0). That component is at least about 0.7 for
        // a unit direction, so it cannot be zero.
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static void Vertex(Vector2 centre, Vector2 half, Vector2 unit)
    {
        // Maps -1..1 to texture 0..1. It must precede Vertex2f, since rlgl attaches the current
        // texture coordinate to the vertex that follows.
        Rlgl.TexCoord2f((unit.X + 1f) * 0.5f, (unit.Y + 1f) * 0.5f);
        Rlgl.Vertex2f(centre.X + unit.X * half.X, centre.Y + unit.Y * half.Y);
    }

    private void Text(UiText t, Vector2 c, float alpha)
    {
        if (t.Color.A == 0)
            return;
        // Snapping is asked for only when unturned: under a pushed matrix the coordinates are
        // offsets from the widget's centre, not screen pixels.
        text.Draw(t.Text, Rect(c, t.ScreenSize), t.FontSize * t.ScreenScale, t.Align, Tint(t.Color, alpha), t.Shadow,
            snap: !rotated, t.Outline);
    }

    // a named picture stretched over the rectangle, or a rounded rectangle
    private void Shape(string? sprite, Rectangle r, float radius, Color colour)
    {
        // The RoundedRect name asks for the drawn shape even if the atlas holds such a picture; an
        // unknown name ends there as well.
        if (sprite is not null && sprite != Sprites.RoundedRect && sprites.TryGet(sprite, out Texture2D tex))
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, colour);
            return;
        }
        if (radius < 0.5f)
            Raylib.DrawRectangleRec(r, colour);
        else
            Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, colour);
    }

    private static Rectangle Rect(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);

    private static float Roundness(Rectangle r, float radius) => ButtonFace.Roundness(r, radius);

    internal static Color Tint(Rgba c, float alpha) => new(c.R, c.G, c.B, Alpha(c.A / 255f, alpha));

    /// <summary>
    /// Multiplies a colour's own opacity by the widget's fade, both 0 to 1: 0.5 and 0.5 give 63.75,
    /// stored as 64. The clamp comes before the cast so that a product above 1 cannot wrap to a
    /// faint value.
    /// </summary>
    internal static byte Alpha(float a, float alpha) => (byte)Math.Clamp(MathF.Round(a * alpha * 255f), 0f, 255f);
}
