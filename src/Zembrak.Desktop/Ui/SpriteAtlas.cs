using Raylib_cs;

namespace Zembrak.Desktop.Ui;

/// <summary>The named pictures as textures, made once at start, plus a plain white one for colour-only images.</summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public SpriteAtlas()
    {
        foreach (string name in SpriteFactory.Names)
        {
            byte[]? pixels = SpriteFactory.Render(name);
            if (pixels is not null)
                textures[name] = Upload(pixels, SpriteFactory.Size);
        }
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        White = Upload(white, 4);
    }

    public Texture2D White { get; }

    /// <summary>The picture of that name; false (and the white texture) for none or an unknown name.</summary>
    public bool TryGet(string? name, out Texture2D texture)
    {
        if (name is not null && textures.TryGetValue(name, out texture))
            return true;
        texture = White;
        return false;
    }

    private static Texture2D Upload(byte[] pixels, int size)
    {
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        foreach (Texture2D t in textures.Values)
            Raylib.UnloadTexture(t);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
