using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Ui;

/// <summary>
/// The interface font: DejaVu Sans Bold rendered large once and filtered down, or the library's built-in font where
/// the file is missing. Glyph advances are looked up from a table, so measuring and drawing allocate nothing.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Glyphs are rasterised at this size; smaller text is filtered down from them.</summary>
    private const int raster_size = 64;

    private const int table_size = 0x2800;

    private readonly Font font;
    private readonly bool own;
    private readonly int[] glyphIndex = new int[table_size];
    private readonly float[] advance;
    private readonly int fallback;

    public FontFace(string path = DefaultPath)
    {
        Font loaded = default;
        if (File.Exists(path))
        {
            int[] codepoints = Codepoints();
            loaded = Raylib.LoadFontEx(path, raster_size, codepoints, codepoints.Length);
        }
        own = Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0;
        font = own ? loaded : Raylib.GetFontDefault();
        IsBuiltIn = !own;
        if (own)
        {
            Texture2D texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // the font keeps its own copy of the texture description; give it the mipmap count too
            Font f = font;
            f.Texture = texture;
            font = f;
        }

        advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        Array.Fill(glyphIndex, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < table_size)
                glyphIndex[cp] = i;
        }
        fallback = glyphIndex['?'] >= 0 ? glyphIndex['?'] : 0;
    }

    public bool IsBuiltIn { get; }

    public Font Font => font;

    /// <summary>Pixels between glyphs on top of their advance; the built-in font needs some.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public float Advance(char c, float size)
    {
        int g = Glyph(c);
        return advance[g] * size / font.BaseSize + Spacing(size);
    }

    /// <summary>Draws one line of <paramref name="text"/> with its top-left corner at a point.</summary>
    public void DrawLine(string text, int start, int length, Vector2 topLeft, float size, Color color)
    {
        float x = topLeft.X;
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        for (int i = start; i < start + length; i++)
        {
            char c = text[i];
            int g = Glyph(c);
            if (c != ' ' && c != '\r')
                Raylib.DrawTextCodepoint(font, font.Glyphs[g].Value, new Vector2(x, topLeft.Y), size, color);
            x += advance[g] * scale + spacing;
        }
    }

    private int Glyph(char c)
    {
        int g = c < table_size ? glyphIndex[c] : -1;
        return g >= 0 ? g : fallback;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        // dashes, quotes, bullet, ellipsis, euro, arrows, star, tick, cross
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (own)
            Raylib.UnloadFont(font);
    }
}
