using System.Numerics;
using Zembrak.Game.Hud;

namespace Zembrak.Game.Tests.Hud;

/// <summary>An end panel's card shrinks and moves into the room between the banner strips it crosses.</summary>
public class BetweenBannersTests
{
    // the 320 x 50 strips at the top and the bottom of a 1280 x 720 screen, and a card 660 x 640 in its middle
    private static readonly Vector4 top = new(480f, 0f, 800f, 50f);
    private static readonly Vector4 bottom = new(480f, 670f, 800f, 720f);
    private static readonly Vector2 card = new(330f, 320f);

    public static TheoryData<string, float, float, float, float> Cases => new()
    {
        // both strips: the 640 high card fits the 604 between them (8 from each), in the middle
        { "both", 640f, 360f, 604f / 640f, 0f },
        // the top one alone: the card has room under it at its own size, and moves down just below the strip
        { "top", 640f, 360f, 1f, 18f },
        // a card that stands clear of both stays as it is
        { "both", 400f, 360f, 1f, 0f },
        // a strip beside the card, not across it, is left alone
        { "aside", 640f, 360f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACardCrossingAStrip_FitsBetweenThem(string strips, float height, float centreY, float fit, float down)
    {
        Vector4[] taken = strips switch
        {
            "both" => [top, bottom],
            "top" => [top],
            _ => [new Vector4(0f, 0f, 300f, 50f), new Vector4(980f, 670f, 1280f, 720f)],
        };

        (float gotFit, float gotDown) = BetweenBanners.Fit(640f, centreY, card with { Y = height * 0.5f }, taken, 720f,
            8f);

        Assert.Equal(fit, gotFit, 3);
        Assert.Equal(down, gotDown, 3);
        // what it becomes lies on none of the strips it crossed
        float half = height * 0.5f * gotFit;
        foreach (Vector4 t in taken)
        {
            bool across = t.X < 640f + card.X && t.Z > 640f - card.X;
            bool onIt = across && centreY + gotDown - half < t.W && centreY + gotDown + half > t.Y;
            Assert.False(onIt);
        }
    }
}
