/*
 * Compares the places a flow gives to children with places worked out by hand. Positions are child
 * centres measured from the parent's centre with y up, so a start-aligned child lies half its own
 * size in from the padded edge. Both tests build their elements inside TestScenes.Start and read
 * Position afterwards. The second also shows that the frames it runs do not redo the layout, while
 * a direct call to Arrange does.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>An element's flow lays its children out by their sizes, inside its padding, where its rules say.</summary>
public class UiFlowTests
{
    // a 400 x 200 panel, padded 10 left, 20 top, 30 right, 40 bottom, with a 100 x 40 and a 60 x 80 child, 5 apart
    [Theory]
    [InlineData(FlowDirection.Row, FlowAlign.Start, FlowAlign.Start, -140f, 60f, -55f, 40f)]
    [InlineData(FlowDirection.Row, FlowAlign.End, FlowAlign.End, 55f, -40f, 140f, -20f)]
    [InlineData(FlowDirection.Row, FlowAlign.Center, FlowAlign.Center, -42.5f, 10f, 42.5f, 10f)]
    [InlineData(FlowDirection.Column, FlowAlign.Start, FlowAlign.Start, -140f, 60f, -160f, -5f)]
    [InlineData(FlowDirection.Column, FlowAlign.End, FlowAlign.End, 120f, 45f, 140f, -20f)]
    [InlineData(FlowDirection.Column, FlowAlign.Center, FlowAlign.Center, -10f, 52.5f, -10f, -12.5f)]
    [InlineData(FlowDirection.Row, FlowAlign.Spread, FlowAlign.Center, -140f, 10f, 140f, 10f)]
    [InlineData(FlowDirection.Column, FlowAlign.Spread, FlowAlign.Center, -10f, 60f, -10f, -20f)]
    public void Flow_PlacesTheChildrenInsideThePadding(FlowDirection direction, FlowAlign justify, FlowAlign align,
                                                      float firstX, float firstY, float secondX, float secondY)
    {
        // The padded area runs from -190 to 170 across and from 80 down to -60. In a row from the
        // start, the first child is centred at -190 + 50 = -140 and the second at -190 + 100 + 5 +
        // 30 = -55.
        var first = new UiPanel { Size = new Vector2(100f, 40f) };
        var second = new UiPanel { Size = new Vector2(60f, 80f) };
        // Listed between the two children, the badge would push the second from -55 to -30 in that
        // row if the flow counted it.
        var badge = new UiPanel { Size = new Vector2(20f, 20f), Position = new Vector2(190f, 90f), OutOfFlow = true };
        TestScenes.Start(s =>
        {
            SceneObject canvas = s.CreateObject("canvas");
            canvas.Add(new UiCanvas());
            UiElement.AddChild(canvas, new UiPanel
            {
                Size = new Vector2(400f, 200f), Children = [first, badge, second],
                Flow = new FlowLayout(direction, 5f, justify, align, new UiPadding(10f, 20f, 30f, 40f)),
            });
        });

        Assert.Equal(new Vector2(firstX, firstY), first.Position);
        Assert.Equal(new Vector2(secondX, secondY), second.Position);
        Assert.Equal(new Vector2(190f, 90f), badge.Position);
    }

    [Fact]
    public void Children_KeepTheirPlaceOnceLaidOut_UntilTheFlowArrangesThemAgain()
    {
        var item = new UiPanel { Size = new Vector2(100f, 40f) };
        var box = new UiPanel
        {
            Size = new Vector2(400f, 200f), Flow = new FlowLayout(FlowDirection.Row, Justify: FlowAlign.Start),
            Children = [item],
        };
        (_, var host, _) = TestScenes.Start(s => UiElement.AddChild(s.CreateObject("canvas"), box));

        item.Position = new Vector2(900f, 0f);
        host.Frames(3);
        Assert.Equal(new Vector2(900f, 0f), item.Position);

        box.Flow!.Arrange(box);
        // Without padding the left edge is -200, so the centre lands at -200 + 50 = -150; the
        // default alignment gives y 0.
        Assert.Equal(new Vector2(-150f, 0f), item.Position);
    }
}
