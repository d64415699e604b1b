using Raylib_cs;
using Zembrak.Game.Assets;

namespace Zembrak.Desktop.Ui;

/// <summary>The named pictures as textures, made once at start, plus a plain white one for colour-only images.</summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>Uploads the pictures painted by <paramref name="painted"/> (see <see cref="Paint"/>), or paints them
    /// now.</summary>
    public SpriteAtlas(Task<byte[]?[]>? painted = null)
    {
        byte[]?[] pictures = (painted ?? Paint()).GetAwaiter().GetResult();
        for (int i = 0; i < pictures.Length; i++)
        {
            if (pictures[i] is byte[] pixels)
                textures[SpritePainter.Names[i]] = Upload(pixels, SpritePainter.Size);
        }
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        White = Upload(white, 4);
    }

    public Texture2D White { get; }

    /// <summary>Paints every picture, on worker threads, with their mip levels: nothing here needs the window, so the
    /// host starts it first thing and the painting overlaps the rest of start-up.</summary>
    public static Task<byte[]?[]> Paint() => Task.Run(() =>
    {
        var pictures = new byte[]?[SpritePainter.Names.Count];
        Parallel.For(0, pictures.Length, i =>
        {
            if (SpritePainter.Render(SpritePainter.Names[i]) is byte[] pixels)
                pictures[i] = MipChain.Build(pixels, SpritePainter.Size, SpritePainter.Size, out _);
        });
        return pictures;
    });

    /// <summary>The picture of that name; false (and the white texture) for none or an unknown name.</summary>
    public bool TryGet(string? name, out Texture2D texture)
    {
        if (name is not null && textures.TryGetValue(name, out texture))
            return true;
        texture = White;
        return false;
    }

    /// <summary>A picture, with its mip levels after it when the array is long enough to hold them.</summary>
    private static Texture2D Upload(byte[] pixels, int size)
    {
        if (pixels.Length == size * size * 4)
            pixels = MipChain.Build(pixels, size, size, out _);
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = size,
                Height = size,
                Mipmaps = MipChain.Levels(size, size),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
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
