using Zembrak.Desktop.Ui;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// What the window's first frame needs and can be made without the window: the sprites painted and the font
/// rasterised on worker threads, started first thing so they overlap the data folder, the store and the window.
/// </summary>
internal sealed record StartupWork(Task<byte[]?[]> Sprites, Task<FontFace.Raster?> Font, List<string> FontRefused)
{
    /// <param name="font">The font file asked for; the system's when null.</param>
    public static StartupWork Start(string? font = null)
    {
        var refused = new List<string>();
        return new(SpriteAtlas.Paint(), FontFace.Rasterise(font is null ? null : [font], refused), refused);
    }
}
