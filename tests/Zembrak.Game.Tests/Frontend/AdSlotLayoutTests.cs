/*
 * Shows three menu panels at three screen sizes with their banners loaded and requires that no
 * banner's rectangle cuts into a visible text or card. WithAdsLoading starts the menu on an ad
 * network the test controls; the test then sets the screen size, shows the panel, lets three
 * seconds pass and forces a layout before it measures. Banner and element rectangles are compared
 * in the same screen coordinates.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Frontend;

/// <summary>The menu's panels with the banners they ask for loaded: no ad lies over a panel's text or card.</summary>
public class AdSlotLayoutTests
{
    private static MenuRun WithAdsLoading(ManualAdNetwork network) =>
        MenuRun.Start(register: session =>
        {
            session.Scenes.Register("Demo", static _ => { });
            session.Scenes.Register("GP", static _ => { });
            session.Provide<IAdNetwork>(network);
            session.Provide<IVideoAdNetwork>(network);
        });

    /// <summary>
    /// The ad comes as its minimum corner and size, the element as centre and size, so the element
    /// is turned into corners first. The comparisons are strict: an ad ending at x 100 and a text
    /// starting at x 100 touch but do not overlap.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) ad, UiElement e)
    {
        Vector2 min = e.ScreenCenter - e.ScreenSize * 0.5f, max = e.ScreenCenter + e.ScreenSize * 0.5f;
        return ad.X < max.X && min.X < ad.X + ad.W && ad.Y < max.Y && min.Y < ad.Y + ad.H;
    }

    [Theory]
    [InlineData("garage", 1280, 720)]
    [InlineData("garage", 900, 700)]
    [InlineData("garage", 1920, 1080)]
    [InlineData("levels", 1280, 720)]
    [InlineData("levels", 900, 700)]
    [InlineData("levels", 1920, 1080)]
    [InlineData("privacy", 1280, 720)]
    [InlineData("privacy", 900, 700)]
    [InlineData("privacy", 1920, 1080)]
    public void NoBanner_CoversAPanelsText(string panelName, int width, int height)
    {
        var network = new ManualAdNetwork { LoadAtOnce = true };
        MenuRun run = WithAdsLoading(network);
        var screen = new Vector2(width, height);
        run.Device.ScreenSize = screen;
        run.ShowOnly(panelName);
        run.Host.RunSeconds(3f);
        run.Session.Ui.Layout(run.Scene);

        ManualBanner[] banners = [.. network.VisibleBanners];
        // With no banner on screen the loops below would check nothing and the test would pass for
        // the wrong reason.
        Assert.NotEmpty(banners);
        SceneObject panel = run.Panel(panelName);
        var texts = new List<UiText>();
        panel.GetComponentsInChildren(texts);
        var cards = new List<UiPanel>();
        panel.GetComponentsInChildren(cards);
        float scale = UiSystem.ScaleFor(screen);
        foreach (ManualBanner banner in banners)
        {
            var ad = AdSizes.Place(banner.Size, banner.Position, screen, scale);
            // Text that is inactive or faded to an alpha of 0.01 or less cannot be seen, so a
            // banner may lie over it.
            foreach (UiText text in texts.Where(t => t.Owner.ActiveInHierarchy && t.ResolvedAlpha > 0.01f))
            {
                Assert.False(Overlap(ad, text),
                    $"the {banner.Size} at {banner.Position} covers \"{text.Text}\" at {width}x{height}");
            }
            foreach (UiPanel card in cards.Where(c => c.Owner.Name == "Card" && c.Owner.ActiveInHierarchy))
            {
                Assert.False(Overlap(ad, card),
                    $"the {banner.Size} at {banner.Position} covers the card at {width}x{height}");
            }
        }
    }
}
