using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// Keeps the play screen's top pieces (the bar with the kills and health, the pause button, the briefing's card)
/// clear of a banner the ad layer shows at the top: while one would cover a piece, the piece moves down below it,
/// and a piece under that one moves down below the piece; when the banner goes they go back.
/// </summary>
public sealed class BelowTopBanner : Component
{
    /// <summary>The pieces, top to bottom, each a child of the canvas.</summary>
    public UiElement[] elements = [];

    /// <summary>Room left between a banner and what moves below it, canvas units.</summary>
    public float Gap = 6f;

    private const int most_in_the_way = 16;

    private Vector2[] home = [];
    private readonly Vector4[] inTheWay = new Vector4[most_in_the_way];

    protected override void OnFirstFrame()
    {
        home = new Vector2[elements.Length];
        for (int i = 0; i < elements.Length; i++)
            home[i] = elements[i].Position;
    }

    protected override void OnFrame()
    {
        Vector2 screen = Session.Device.ScreenSize;
        float scale = UiSystem.ScaleFor(screen);
        int count = TopBanners(Session.Get<AdScreen>(), screen, scale, inTheWay);
        for (int i = 0; i < elements.Length; i++)
        {
            UiElement e = elements[i];
            if (!e.IsActive || e.Owner.IsRemoved)
                continue;
            // where it stands at home this frame, pixels: the layout placed it where its position was
            float fromHome = (e.Position.Y - home[i].Y) * scale;
            Vector2 half = e.ScreenSize * 0.5f;
            var rect = new Vector4(e.ScreenCenter.X - half.X, e.ScreenCenter.Y + fromHome - half.Y,
                e.ScreenCenter.X + half.X, e.ScreenCenter.Y + fromHome + half.Y);
            float down = Below(rect, inTheWay.AsSpan(0, count), Gap * scale);
            e.Position = home[i] - new Vector2(0f, down / scale);
            if (count < most_in_the_way && e.ResolvedAlpha > 0.01f)
                inTheWay[count++] = rect + new Vector4(0f, down, 0f, down);
        }
    }

    protected override void OnDeactivated()
    {
        for (int i = 0; i < home.Length; i++)
            elements[i].Position = home[i];
    }

    /// <summary>The banners shown at the top of the screen (left, top, right, bottom in pixels) into
    /// <paramref name="into"/>; how many.</summary>
    public static int TopBanners(AdScreen? ads, Vector2 screen, float scale, Span<Vector4> into) =>
        BannerRects.Collect(ads, screen, scale, into,
            static b => b.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight);

    /// <summary>How far down (pixels) the rectangle <paramref name="rect"/> (left, top, right, bottom) must move to lie
    /// on none of <paramref name="taken"/>, <paramref name="gap"/> below any it would have covered.</summary>
    public static float Below(Vector4 rect, ReadOnlySpan<Vector4> taken, float gap)
    {
        float down = 0f;
        // each pass clears one rectangle; what it moves onto is cleared by the next
        for (int pass = 0; pass <= taken.Length; pass++)
        {
            bool moved = false;
            for (int i = 0; i < taken.Length; i++)
            {
                Vector4 t = taken[i];
                bool across = rect.X < t.Z && rect.Z > t.X;
                bool overlaps = across && rect.Y + down < t.W + gap && rect.W + down > t.Y;
                if (!overlaps)
                    continue;
                down = t.W + gap - rect.Y;
                moved = true;
            }
            if (!moved)
                break;
        }
        return down;
    }
}
