using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Ui;

/// <summary>
/// The interface font: the face <see cref="FontFinder"/> finds (DejaVu Sans Bold where it is installed) rendered large
/// once and filtered down, or the library's built-in font where none is found or none loads. Glyph advances are
/// looked up from a table, so measuring and drawing allocate nothing.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    /// <summary>Glyphs are rasterised at this size; smaller text is filtered down from them.</summary>
    private const int raster_size = 64;

    private const int table_size = 0x2800;

    // what the library's own font loader leaves between packed glyphs
    private const int glyph_padding = 4;

    private readonly Font font;
    private readonly bool own;
    private readonly int[] glyphIndex = new int[table_size];
    private readonly float[] advance;
    private readonly int fallback;

    /// <summary>The glyphs rasterised and packed on the CPU, waiting for the window to upload them.</summary>
    internal sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public byte[] Pixels = [];
        public int Width;
        public int Height;
        public int Levels;
        public string Path = "";
    }

    /// <summary>Finds, reads and rasterises the font on a worker thread (none of it needs the window): the first of
    /// <paramref name="paths"/> (else the finder's candidates) that loads; null when none does.</summary>
    /// <param name="paths">The files to try, best first.</param>
    /// <param name="refused">Gets one line for each file that was passed over, and why; read it once the task is done.</param>
    public static Task<Raster?> Rasterise(IReadOnlyList<string>? paths = null, List<string>? refused = null) =>
        Task.Run(() => FirstThatLoads(paths ?? FontFinder.Candidates(), refused));

    public FontFace(Task<Raster?>? rasterised = null, List<string>? refused = null)
    {
        Raster? raster = Settle(rasterised ?? Rasterise(refused: refused));
        if (raster is not null)
        {
            Texture2D texture;
            fixed (byte* p = raster.Pixels)
            {
                texture = Raylib.LoadTextureFromImage(new Image
                {
                    Data = p, Width = raster.Width, Height = raster.Height, Mipmaps = raster.Levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font = new Font
            {
                BaseSize = raster_size, GlyphCount = raster.Count, GlyphPadding = glyph_padding, Texture = texture,
                Recs = raster.Recs, Glyphs = raster.Glyphs,
            };
        }
        own = raster is not null;
        if (!own)
            font = Raylib.GetFontDefault();
        IsBuiltIn = !own;
        Source = raster?.Path;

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

    /// <summary>The file the glyphs came from; null for the built-in font.</summary>
    public string? Source { get; }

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

    // a font that fails in any way leaves the built-in one: the game never stops for want of letters
    private static Raster? Settle(Task<Raster?> rasterised)
    {
        try
        {
            return rasterised.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    internal static Raster? FirstThatLoads(IReadOnlyList<string> paths, List<string>? refused = null)
    {
        foreach (string path in paths)
        {
            if (Rasterised(path, out string? problem) is Raster raster)
                return raster;
            if (problem is not null)
                refused?.Add($"font '{path}' is not used: {problem}");
        }
        return null;
    }

    private static Raster? Rasterised(string path, out string? problem)
    {
        problem = null;
        byte[] file;
        try
        {
            switch (FileKinds.Target(path))
            {
                case FileKind.Missing:
                    problem = "there is no such file";
                    return null;
                case FileKind.Regular:
                    break;
                default:
                    // a pipe would be read for ever, a device without end
                    problem = "it is not a plain file";
                    return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > FontCheck.MaxBytes)
            {
                problem = $"it is larger than {FontCheck.MaxBytes >> 20} MB";
                return null;
            }
            file = new byte[stream.Length];
            stream.ReadExactly(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message.ReplaceLineEndings(" ")})";
            return null;
        }
        int[] codepoints = Codepoints();
        // the native rasteriser reads wherever the file's offsets point: every one of them is checked first
        if (FontCheck.Problem(file, codepoints, raster_size) is string bad)
        {
            problem = bad;
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, raster_size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, raster_size, glyph_padding, 0);
        try
        {
            if (atlas.Data is null || recs is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs is not null)
                    Raylib.MemFree(recs);
                return null;
            }
            // white glyphs whose alpha is the coverage, as the library makes them, with their mip levels
            int w = atlas.Width, h = atlas.Height;
            var rgba = new byte[w * h * 4];
            byte* grey = (byte*)atlas.Data;
            for (int i = 0; i < w * h; i++)
            {
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = grey[i * 2];
                rgba[i * 4 + 3] = grey[i * 2 + 1];
            }
            byte[] chain = MipChain.Build(rgba, w, h, out int levels);
            return new Raster
            {
                Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Pixels = chain, Width = w, Height = h,
                Levels = levels, Path = path,
            };
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    internal static int[] Codepoints()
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
