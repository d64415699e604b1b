using System.Numerics;
using Zembrak.Platform.Services;

namespace Zembrak.Game.Hud;

/// <summary>Where the ad layer's shown banners lie on the screen, for the pieces that keep clear of them.</summary>
internal static class BannerRects
{
    /// <summary>The shown banners that <paramref name="counts"/> picks (left, top, right, bottom in pixels) into
    /// <paramref name="into"/>; how many.</summary>
    public static int Collect(AdScreen? ads, Vector2 screen, float scale, Span<Vector4> into,
                              Func<LocalBanner, bool> counts)
    {
        if (ads is null)
            return 0;
        int n = 0;
        IReadOnlyList<LocalBanner> banners = ads.Banners;
        for (int i = 0; i < banners.Count && n < into.Length; i++)
        {
            LocalBanner b = banners[i];
            if (!b.IsVisible || !counts(b))
                continue;
            (float x, float y, float w, float h) = AdSizes.Place(b.Size, b.Position, screen, scale);
            into[n++] = new Vector4(x, y, x + w, y + h);
        }
        return n;
    }
}
