using Zembrak.Game.Assets;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Content;

public sealed class GameIconTests
{
    // the icon must read at every size a desktop asks for: rounded card corners clear, the card dark, and the
    // target's orange and the missile's yellow both still there at 16 px
    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheIcon_AtEverySize_IsADarkRoundedCard_WithTheTargetAndTheMissileOnIt(int size)
    {
        byte[] pixels = GameIcon.Render(size);
        Assert.Equal(size * size * 4, pixels.Length);

        Assert.True(Pixel(pixels, size, 0, 0).A < 32, "the top left corner is rounded off");
        Assert.True(Pixel(pixels, size, size - 1, size - 1).A < 32, "the bottom right corner is rounded off");

        int card = 0, target = 0, missile = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Rgba p = Pixel(pixels, size, x, y);
                if (p.A < 250)
                    continue;
                if (Near(p, Palette.Screen))
                    card++;
                else if (Near(p, Palette.Primary))
                    target++;
                else if (Near(p, Palette.Title))
                    missile++;
            }
        }
        int area = size * size;
        Assert.True(card > area / 10, $"dark card {card} of {area}");
        Assert.True(target > area / 50, $"target {target} of {area}");
        Assert.True(missile > area / 50, $"missile {missile} of {area}");
    }

    public static TheoryData<int> Sizes()
    {
        var sizes = new TheoryData<int>();
        foreach (int size in GameIcon.Sizes.Where(s => s <= 256))
            sizes.Add(size);
        return sizes;
    }

    private static Rgba Pixel(byte[] pixels, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return new Rgba(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    // shaded edges aside, a colour the picture laid down stays within a little of its palette entry
    private static bool Near(Rgba a, Rgba b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;
}
