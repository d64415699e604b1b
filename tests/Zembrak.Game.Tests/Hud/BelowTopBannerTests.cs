using System.Numerics;
using Zembrak.Game.Hud;

namespace Zembrak.Game.Tests.Hud;

/// <summary>The play screen's top pieces step below a banner at the top, and what lies under them steps down too.
/// </summary>
public class BelowTopBannerTests
{
    // the 320 x 50 banner at the top of a 1280 x 720 screen
    private static readonly Vector4 banner = new(480f, 0f, 800f, 50f);

    [Theory]
    // the top bar, 1000 wide and 66 high, 11 from the top: under the banner, it moves to 6 below it
    [InlineData(140f, 11f, 1140f, 77f, 45f)]
    // the pause button in the top right corner is clear of it
    [InlineData(1168f, 8f, 1240f, 80f, 0f)]
    // already below it with room to spare
    [InlineData(140f, 60f, 1140f, 120f, 0f)]
    // just inside the gap under it
    [InlineData(140f, 54f, 1140f, 120f, 2f)]
    public void APieceUnderTheBanner_MovesJustBelowIt(float left, float top, float right, float bottom, float down)
    {
        Assert.Equal(down, BelowTopBanner.Below(new Vector4(left, top, right, bottom), [banner], 6f), 3);
    }

    [Fact]
    public void APieceUnderOneThatMoved_MovesBelowItInTurn()
    {
        var bar = new Vector4(140f, 11f, 1140f, 77f);
        float barDown = BelowTopBanner.Below(bar, [banner], 6f);
        Vector4 movedBar = bar + new Vector4(0f, barDown, 0f, barDown);
        // the briefing's card, which the bar now reaches into
        var card = new Vector4(250f, 92f, 1030f, 522f);

        float cardDown = BelowTopBanner.Below(card, [banner, movedBar], 6f);

        Assert.Equal(movedBar.W + 6f - card.Y, cardDown, 3);
    }
}
