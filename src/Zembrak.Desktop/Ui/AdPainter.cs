/*
 * Turns the state of an AdScreen into Raylib draw calls. Paint reads the ad clock and the UI scale
 * once, draws the visible banners, then the full-screen ad if there is one, so its dimming falls
 * over the banners too. Placement comes from AdSizes and AdScreen, while colours, wording and text
 * offsets are held here. The two countdown dictionaries carry over between calls, and Paint needs
 * a Raylib drawing pass already open, because nothing here begins one.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Services;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Ui;

/// <summary>
/// Draws what the local ad layer has on screen, over the canvas: banners in their slots at the networks' sizes and a
/// full-screen ad with its button. The house style says plainly that these are placeholders, never what they stand
/// for (no identifiers).
/// </summary>
internal sealed class AdPainter(TextPainter text)
{
    public const string BannerLabel = "AD PLACEHOLDER";

    private static readonly Color banner_fill = new(38, 42, 52, 235);
    private static readonly Color banner_stripe = new(58, 64, 78, 235);
    private static readonly Color banner_edge = new(250, 200, 40, 255);
    private static readonly Color label = new(250, 200, 40, 255);
    private static readonly Color note = new(205, 210, 220, 255);
    private static readonly Color dim = new(0, 0, 0, 215);
    private static readonly Color card = new(28, 31, 40, 255);
    private static readonly Color button = new(250, 200, 40, 255);
    private static readonly Color button_text = new(20, 20, 24, 255);

    // countdown lines by whole seconds left, made once
    private readonly Dictionary<int, string> rewardIn = new();
    /// <summary>
    /// Kept apart from rewardIn because the key is only the seconds: a shared dictionary would
    /// return whichever wording was stored first.
    /// </summary>
    private readonly Dictionary<int, string> endsIn = new();

    public void Paint(AdScreen ads, Vector2 screen)
    {
        // Read once, so the countdown and the progress bar of one frame agree.
        double now = ads.Now;
        float scale = UiSystem.ScaleFor(screen);
        IReadOnlyList<LocalBanner> banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            LocalBanner b = banners[i];
            if (b.IsVisible)
                Banner(b.Size, b.Position, screen, scale);
        }
        if (ads.FullScreen is FullScreenAd ad)
            FullScreen(ad, screen, scale, now);
    }

    private void Banner(AdSize size, AdPosition position, Vector2 screen, float scale)
    {
        (float x, float y, float w, float h) = AdSizes.Place(size, position, screen, scale);
        var box = new Rectangle(x, y, w, h);
        Raylib.DrawRectangleRec(box, banner_fill);
        // diagonal stripes: a placeholder look nobody mistakes for a real ad
        Raylib.BeginScissorMode((int)x, (int)y, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
        float step = 18f * scale;
        // A stripe leans right by h from its foot to its top, so the first starts h left of the
        // box to cover the lower left corner. For a 320 by 50 box at scale 1 the feet go from x -
        // 50 in steps of 36, which makes 11 stripes; the scissor cuts what sticks out.
        for (float sx = x - h; sx < x + w; sx += step * 2f)
        {
            // Two triangles make one slanted band, with its foot from sx to sx + step and its top
            // h further right. The corners run counter-clockwise on screen, the order Raylib
            // expects; reversed, culling could drop them.
            Raylib.DrawTriangle(new Vector2(sx + h, y), new Vector2(sx, y + h), new Vector2(sx + step, y + h),
                banner_stripe);
            Raylib.DrawTriangle(new Vector2(sx + h, y), new Vector2(sx + step, y + h), new Vector2(sx + h + step, y),
                banner_stripe);
        }
        // Closed before the outline, which would otherwise be clipped to the truncated scissor
        // box, as would everything drawn later.
        Raylib.EndScissorMode();
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, 2f * scale), banner_edge);
        if (size == AdSize.SmallBanner)
        {
            // The two text boxes overlap a little, but opposite alignment pulls the words apart:
            // at 320 wide and scale 1 the label has 8 to 206 and the size has 192 to 312.
            text.Draw(BannerLabel, new Rectangle(x + 8f * scale, y, w * 0.62f, h), 17f * scale, TextAlign.Left, label,
                false, true);
            text.Draw("320 x 50", new Rectangle(x + w * 0.6f, y, w * 0.4f - 8f * scale, h), 14f * scale, TextAlign.Right,
                note, false, true);
        }
        else
        {
            text.Draw(BannerLabel, new Rectangle(x, y + h * 0.3f, w, 30f * scale), 22f * scale, TextAlign.Center,
                label, false, true);
            // Every size other than SmallBanner gets this caption, so a new AdSize needs a branch
            // of its own. The line starts 34 units below the title's top, clear of its 30-unit
            // box.
            text.Draw("medium rectangle  300 x 250", new Rectangle(x, y + h * 0.3f + 34f * scale, w, 24f * scale),
                14f * scale, TextAlign.Center, note, false, true);
        }
    }

    private void FullScreen(FullScreenAd ad, Vector2 screen, float scale, double now)
    {
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, dim);
        (Vector2 corner, Vector2 cardSize) = AdScreen.CardRect(screen, scale);
        float cw = cardSize.X, ch = cardSize.Y;
        var box = new Rectangle(corner.X, corner.Y, cw, ch);
        Raylib.DrawRectangleRec(box, card);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(2f, 3f * scale), banner_edge);
        string title = ad.Kind switch
        {
            FullScreenAdKind.Interstitial => "INTERSTITIAL AD",
            FullScreenAdKind.RewardedVideo => "REWARDED VIDEO",
            _ => "VIDEO AD",
        };
        text.Draw(title, new Rectangle(box.X, box.Y + ch * 0.18f, cw, 48f * scale), 40f * scale, TextAlign.Center,
            label, true, true);
        text.Draw("placeholder of the local ad layer", new Rectangle(box.X, box.Y + ch * 0.18f + 54f * scale, cw,
            28f * scale), 18f * scale, TextAlign.Center, note, false, true);
        if (ad.IsVideo)
        {
            int left = ad.RemainingSeconds(now);
            // Finished is tested first, so a countdown line is looked up, and if need be stored,
            // only while the video runs.
            string line = ad.Finished
                ? ad.Kind == FullScreenAdKind.RewardedVideo ? "Reward earned: close to collect" : "Video ended"
                : Cached(ad.Kind == FullScreenAdKind.RewardedVideo ? rewardIn : endsIn, left,
                    ad.Kind == FullScreenAdKind.RewardedVideo ? "Reward in {0} s" : "Video ends in {0} s");
            text.Draw(line, new Rectangle(box.X, box.Y + ch * 0.62f, cw, 40f * scale), 28f * scale, TextAlign.Center,
                Color.White, true, true);
            // A length of zero or less counts as fully played, which avoids the division. A 30 s
            // video started at 100 gives 0.4 at 112.
            float played = ad.Seconds <= 0 ? 1f : (float)Math.Clamp((now - ad.StartedAt) / ad.Seconds, 0.0, 1.0);
            // Finished overrides the clock, so the bar is full whenever the line above it says the
            // video is over.
            if (ad.Finished)
                played = 1f;
            var bar = new Rectangle(box.X + cw * 0.1f, box.Y + ch * 0.8f, cw * 0.8f, 10f * scale);
            Raylib.DrawRectangleRec(bar, banner_stripe);
            Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * played, bar.Height), banner_edge);
        }

        (Vector2 at, Vector2 size) = AdScreen.ButtonRect(screen, scale);
        var b = new Rectangle(at.X, at.Y, size.X, size.Y);
        Raylib.DrawRectangleRec(b, button);
        // The button is drawn whatever the ad's state; CanSkip chooses only its wording, and
        // CanClose below decides only whether the key hint appears.
        text.Draw(ad.CanSkip ? "SKIP  >>" : "CLOSE  X", b, 22f * scale, TextAlign.Center, button_text, false, true);
        if (ad.CanClose)
            text.Draw("Esc or the pad's Back: close", new Rectangle(box.X, box.Y + ch - 44f * scale, cw, 28f * scale),
                16f * scale, TextAlign.Center, note, false, true);
    }

    /// <summary>
    /// Formats a countdown line on first use and returns the stored string afterwards, sparing a
    /// new string per frame. A given cache must always be passed the same format, since the format
    /// is not part of the key. Entries stay, one for each distinct number of seconds shown.
    /// </summary>
    private static string Cached(Dictionary<int, string> cache, int seconds, string format)
    {
        if (!cache.TryGetValue(seconds, out string? s))
            cache[seconds] = s = string.Format(CultureInfo.InvariantCulture, format, seconds);
        return s;
    }
}
