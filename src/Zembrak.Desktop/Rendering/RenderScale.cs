using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// The 3D view drawn into a smaller picture and scaled up to fill the window: on a software renderer most of a frame
/// is filling pixels, and a view at three quarters of the size has about half of them. The interface is drawn
/// afterwards at the window's own size, so its text stays sharp.
/// </summary>
internal sealed class RenderScale : IDisposable
{
    /// <summary>What "auto" gives on a software GL renderer. Full size for now: on llvmpipe a view drawn at 0.75 and
    /// scaled up measured no faster as a whole frame (reading the smaller picture back makes the driver finish it
    /// before the interface is drawn, where the window's own picture is finished in the swap); docs/performance.md.
    /// </summary>
    public const float SoftwareDefault = 1f;

    private RenderTexture2D target;
    private int width, height;

    public RenderScale(float share)
    {
        Share = share;
    }

    /// <summary>The share of the window's width and height the view is drawn at; 1 draws straight to the window.
    /// The settings' page changes it between frames; the smaller picture follows at the next <see cref="Begin"/>.
    /// </summary>
    public float Share { get; set; }

    public bool Scales => Share < 1f;

    /// <summary>The chosen share, else for "auto" (null) the software renderer's default or 1.</summary>
    public static float Resolve(double? chosen, string? renderer) =>
        chosen is double d ? Math.Clamp((float)d, 0.25f, 1f) : GlInfo.IsSoftware(renderer) ? SoftwareDefault : 1f;

    /// <summary>Size of the picture the view is drawn at for a window of <paramref name="screen"/>.</summary>
    public Vector2 ViewSize(Vector2 screen) => Scales
        ? new Vector2(MathF.Max(1f, MathF.Round(screen.X * Share)), MathF.Max(1f, MathF.Round(screen.Y * Share)))
        : screen;

    /// <summary>Between a begin and end of the window's drawing: what follows until <see cref="End"/> goes into the
    /// smaller picture; the size to draw the view at.</summary>
    public Vector2 Begin(Vector2 screen)
    {
        Vector2 size = ViewSize(screen);
        if (!Scales)
            return size;
        int w = (int)size.X, h = (int)size.Y;
        if (w != width || h != height)
        {
            if (width > 0)
                Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
        return size;
    }

    /// <summary>The picture laid over the whole window (the view drawn so far is flipped: GL's rows go up).</summary>
    public void End(Vector2 screen)
    {
        if (!Scales)
            return;
        Raylib.EndTextureMode();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0f, 0f, width, -height),
            new Rectangle(0f, 0f, screen.X, screen.Y), Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (width > 0)
            Raylib.UnloadRenderTexture(target);
        width = height = 0;
    }
}
