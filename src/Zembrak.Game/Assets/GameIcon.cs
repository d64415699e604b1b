using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The game's icon, painted from its own pictures (<see cref="SpritePainter"/>) in its own colours: a missile across
/// a target on the menu's dark card. The window shows it, and the packages carry it at every size they need.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the packages carry (the desktop's, Windows' and macOS's usual ones).</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>RGBA pixels, row by row from the top, <paramref name="size"/> by <paramref name="size"/>.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        Layer(pixels, SpritePainter.Render(Sprites.RoundedRect, size)!, Palette.Screen);
        Layer(pixels, SpritePainter.Render(Sprites.Target, size)!, Palette.Primary);
        Layer(pixels, SpritePainter.Render(Sprites.Missile, size)!, Palette.Title);
        return pixels;
    }

    // the picture's grey and coverage tint the colour, laid over what is there
    private static void Layer(byte[] into, byte[] mask, Rgba colour)
    {
        for (int i = 0; i < into.Length; i += 4)
        {
            float a = mask[i + 3] / 255f * (colour.A / 255f);
            if (a <= 0f)
                continue;
            float shade = mask[i] / 255f;
            float below = into[i + 3] / 255f;
            float outA = a + below * (1f - a);
            for (int c = 0; c < 3; c++)
            {
                byte top = c switch { 0 => colour.R, 1 => colour.G, _ => colour.B };
                float mixed = (top * shade * a + into[i + c] * below * (1f - a)) / outA;
                into[i + c] = (byte)MathF.Round(Math.Clamp(mixed, 0f, 255f));
            }
            into[i + 3] = (byte)MathF.Round(outA * 255f);
        }
    }
}
