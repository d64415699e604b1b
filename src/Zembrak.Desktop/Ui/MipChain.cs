namespace Zembrak.Desktop.Ui;

/// <summary>
/// The mip levels of an RGBA picture worked out on the CPU, each a 2 × 2 box filter of the one above, laid one after
/// another as the graphics library takes them. Asking the GL to make them costs about 13 ms a texture on a software
/// renderer; this costs well under one.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a picture of this size down to 1 × 1 (a size that is not a power of two stops where it
    /// no longer halves).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 && height > 1 && width % 2 == 0 && height % 2 == 0)
        {
            width /= 2;
            height /= 2;
            levels++;
        }
        return levels;
    }

    /// <summary>The picture followed by its smaller levels, and how many levels there are.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w /= 2, h /= 2)
            total += w * h * 4;
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        int source = 0, target = width * height * 4;
        for (int l = 1, w = width, h = height; l < levels; l++, w /= 2, h /= 2)
        {
            int nw = w / 2, nh = h / 2;
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    int a = source + ((y * 2) * w + x * 2) * 4, b = a + w * 4;
                    int o = target + (y * nw + x) * 4;
                    // weighted by coverage, so a half-transparent edge does not darken toward black
                    int alpha = chain[a + 3] + chain[a + 7] + chain[b + 3] + chain[b + 7];
                    for (int c = 0; c < 3; c++)
                    {
                        int sum = chain[a + c] * chain[a + 3] + chain[a + 4 + c] * chain[a + 7]
                            + chain[b + c] * chain[b + 3] + chain[b + 4 + c] * chain[b + 7];
                        chain[o + c] = alpha == 0
                            ? (byte)((chain[a + c] + chain[a + 4 + c] + chain[b + c] + chain[b + 4 + c] + 2) / 4)
                            : (byte)((sum + alpha / 2) / alpha);
                    }
                    chain[o + 3] = (byte)((alpha + 2) / 4);
                }
            }
            source = target;
            target += nw * nh * 4;
        }
        return chain;
    }
}
