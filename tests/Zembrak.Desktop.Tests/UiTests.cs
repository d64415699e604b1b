/*
 * Checks the drawing code without a window: sprite pixels, the outline point used for radial
 * fills, and line breaking. The sprite tests render into byte arrays and look mostly at alpha, the
 * fourth byte of each pixel. The text test swaps in fixed-width glyph metrics, so expected breaks
 * can be counted by hand.
 */
using System.Numerics;
using Zembrak.Desktop.Ui;
using Zembrak.Game.Assets;

namespace Zembrak.Desktop.Tests;

public sealed class UiTests
{
    /// <summary>
    /// Feeds the theory below one case per name, so a sprite added to the painter's list is tested
    /// without further work.
    /// </summary>
    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (string n in SpritePainter.Names)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void EverySprite_IsAPictureWithAnEdge_InsideItsSquare(string name)
    {
        byte[] pixels = SpritePainter.Render(name)!;
        int n = SpritePainter.Size;

        Assert.Equal(n * n * 4, pixels.Length);
        if (name == Sprites.Glow)
        {
            // brightest in the middle, clear at the rim and in the corners, never brightening outwards
            int mid = n / 2;
            // Pixels are stored row by row, four bytes each, so (y * n + x) * 4 + 3 is the alpha
            // at x, y.
            Assert.True(pixels[(mid * n + mid) * 4 + 3] > 240);
            Assert.Equal(0, pixels[(mid * n) * 4 + 3]);
            Assert.Equal(0, pixels[3]);
            for (int x = mid + 1; x < n; x++)
                Assert.True(pixels[(mid * n + x) * 4 + 3] <= pixels[(mid * n + x - 1) * 4 + 3]);
            return;
        }
        // The gradient is opaque along its top, so the empty-border check further down could not
        // hold for it; it returns early.
        if (name == Sprites.Gradient)
        {
            // opaque at the top, clear at the bottom, never brightening on the way down
            Assert.Equal(255, pixels[3]);
            Assert.Equal(0, pixels[(n * n - 1) * 4 + 3]);
            for (int y = 1; y < n; y++)
                Assert.True(pixels[(y * n) * 4 + 3] <= pixels[((y - 1) * n) * 4 + 3]);
            return;
        }
        int opaque = 0, clear = 0, edge = 0, border = 0;
        for (int i = 0; i < n * n; i++)
        {
            byte a = pixels[i * 4 + 3];
            if (a == 255)
                opaque++;
            else if (a == 0)
                clear++;
            else
                edge++;
            int x = i % n, y = i / n;
            // Counts any visible pixel on the outermost rows and columns; one is enough to fail,
            // since a shape must not be cut off by its square.
            if ((x == 0 || y == 0 || x == n - 1 || y == n - 1) && a > 0)
                border++;
        }
        // At least about 2 % solid and 10 % clear: a 100-pixel square needs more than 200 opaque
        // and 1000 clear pixels.
        Assert.True(opaque > n * n / 50, $"{name}: only {opaque} opaque pixels");
        Assert.True(edge > 0, $"{name}: no anti-aliased edge");
        Assert.True(clear > n * n / 10, $"{name}: only {clear} clear pixels");
        Assert.Equal(0, border);
    }

    [Fact]
    public void Sprites_AreAllDifferent_AndAnUnknownNameHasNone()
    {
        var seen = new HashSet<string>();
        // Base64 makes the set compare pixel contents; byte arrays themselves would be compared by
        // reference and always differ.
        foreach (string name in SpritePainter.Names)
            Assert.True(seen.Add(Convert.ToBase64String(SpritePainter.Render(name)!)), $"{name} looks like another sprite");
        Assert.Null(SpritePainter.Render("no-such-picture"));
        // Reads the public fields of Sprites by reflection, so each must be a static string that
        // the painter knows.
        foreach (string name in typeof(Sprites).GetFields().Select(f => (string)f.GetValue(null)!))
            Assert.Contains(name, SpritePainter.Names);
    }

    [Fact]
    public void Circle_CoversTheAreaOfItsDisc()
    {
        byte[] pixels = SpritePainter.Render(Sprites.Circle)!;
        double covered = 0;
        // Partly covered edge pixels count as fractions, so the sum approximates the true area
        // rather than a pixel count.
        for (int i = 3; i < pixels.Length; i += 4)
            covered += pixels[i] / 255.0;

        // The disc's radius is 0.47 of the square's side; the area may be off by 1 %.
        double expected = Math.PI * 0.47 * 0.47 * SpritePainter.Size * SpritePainter.Size;
        Assert.InRange(covered / expected, 0.99, 1.01);
    }

    /// <summary>
    /// Points lie on a square reaching from -1 to 1, with negative y upwards. 45 degrees is
    /// therefore the corner (1, -1), and 337.5, which is 22.5 short of the top, gives x = -tan
    /// 22.5° = -0.41421.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(45f, 1f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(270f, -1f, 0f)]
    [InlineData(337.5f, -0.41421f, -1f)]
    public void RadialFill_RunsClockwiseFromTheTop_AlongTheSquaresEdge(float degrees, float x, float y)
    {
        Vector2 p = CanvasPainter.OnSquare(degrees);

        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>Every character one pixel wide per pixel of font size.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(char c, float size) => size;
    }

    /// <summary>
    /// At font size 1 a line's width is its character count, so "hello world" just fits in 11 and
    /// breaks at 6. Spaces at a break or at the end are dropped, a word wider than the limit stays
    /// whole, and width 0 turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, "hello world")]
    [InlineData("hello world", 6f, "hello|world")]
    [InlineData("hello world", 11f, "hello world")]
    [InlineData("a b c d", 3f, "a b|c d")]
    [InlineData("a  b", 2f, "a|b")]
    [InlineData("supercalifragilistic", 5f, "supercalifragilistic")]
    [InlineData("one two\nthree", 100f, "one two|three")]
    [InlineData("one two\nthree four", 5f, "one|two|three|four")]
    [InlineData("trail  ", 100f, "trail")]
    [InlineData("", 100f, "")]
    [InlineData("no wrap at all", 0f, "no wrap at all")]
    public void Text_BreaksAtNewlinesAndAtSpacesThatWouldOverflow(string text, float width, string expected)
    {
        var lines = new List<TextLine>();

        TextLayout.Break(text, 1f, width, new Monospace(), lines);

        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length))));
        // The width must match the trimmed line, so dropped spaces may not be measured.
        foreach (TextLine l in lines)
            Assert.Equal(l.Length, l.Width);
    }
}
