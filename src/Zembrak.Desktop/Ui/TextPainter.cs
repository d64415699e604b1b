using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Ui;

/// <summary>Lays a label out in its box (wrapped, aligned, centred vertically) and draws it, with an optional shadow.</summary>
internal sealed class TextPainter(FontFace font)
{
    private const float line_height = 1.2f;

    private readonly List<TextLine> lines = new();

    // the eight steps a rim is drawn at around each letter
    private static readonly Vector2[] rim =
        [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f)];

    /// <param name="text">The label's words.</param>
    /// <param name="box">The label's rectangle in screen pixels.</param>
    /// <param name="size">The font size in pixels.</param>
    /// <param name="align">Where the lines sit across the box.</param>
    /// <param name="colour">The letters' colour.</param>
    /// <param name="shadow">Draw a dark copy a little down and right first.</param>
    /// <param name="snap">Round to whole pixels (sharper), unless the text is drawn turned.</param>
    /// <param name="outline">Draw a dark rim around each letter first, for words over a bright sky.</param>
    public void Draw(string text, Rectangle box, float size, TextAlign align, Color colour, bool shadow, bool snap,
                     bool outline = false)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || colour.A == 0)
            return;
        TextLayout.Break(text, size, box.Width, font, lines);
        float step = size * line_height;
        float height = lines.Count * step - (step - size);
        float top = box.Y + (box.Height - height) * 0.5f;
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.55f));
        float drop = MathF.Max(1f, size * 0.06f);
        var rimColour = new Color((byte)10, (byte)12, (byte)20, (byte)(colour.A * 0.9f));
        float rimWidth = MathF.Max(1f, size * 0.07f);
        for (int k = 0; k < lines.Count; k++)
        {
            TextLine line = lines[k];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) * 0.5f,
            };
            var at = new Vector2(x, top + k * step);
            if (snap)
                at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            if (shadow)
                font.DrawLine(text, line.Start, line.Length, at + new Vector2(drop, drop), size, shade);
            if (outline)
            {
                for (int o = 0; o < rim.Length; o++)
                    font.DrawLine(text, line.Start, line.Length, at + rim[o] * rimWidth, size, rimColour);
            }
            font.DrawLine(text, line.Start, line.Length, at, size, colour);
        }
    }
}
