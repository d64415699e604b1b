/*
 * Checks that widgets written as nested initializers turn into scene objects, and that the layout
 * helpers give them the right positions. The first test builds a card with two children on a
 * canvas, then lays out the scene to compare screen coordinates. The others call UiLayout on loose
 * elements, with no scene at all, and read back their positions.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>Widgets described in their initializers: position, size and children, and the row and column layout.
/// </summary>
public class UiInitializerTests
{
    [Fact]
    public void AnElementTree_BecomesObjectsNamedAsItsElements_PlacedWhereTheInitializersSay()
    {
        UiText label = null!;
        UiPanel hidden = null!;
        (var session, _, Scene scene) = TestScenes.Start(s =>
        {
            SceneObject canvas = s.CreateObject("canvas");
            canvas.Add(new UiCanvas());
            label = new UiText { Name = "Label", Position = new Vector2(10f, -20f), Text = "hi" };
            hidden = new UiPanel { Name = "Later", Hidden = true };
            // Adding the card also adds its children, making an object for each element and using
            // the element itself as that object's component.
            UiElement.AddChild(canvas, new UiPanel
            {
                Name = "Card",
                Position = new Vector2(100f, 50f),
                Size = new Vector2(300f, 200f),
                Children = [label, hidden],
            });
        });

        SceneObject card = scene.FindObject("Card")!;
        Assert.Equal(["Label", "Later"], Enumerable.Range(0, card.ChildCount).Select(i => card.GetChild(i).Name));
        Assert.Same(label, card.FindChild("Label")!.GetComponent<UiText>());
        Assert.Equal(new Vector2(10f, -20f), label.Position);
        Assert.False(hidden.Owner.ActiveSelf);
        // The list is emptied once its elements have become child objects.
        Assert.Empty(card.GetComponent<UiPanel>()!.Children);

        // No frame has run, so the screen position has to be worked out by hand before it is read.
        session.Ui.Layout(scene);
        // the card's centre is 100 right and 50 up of the screen's; the label 10 right and 20 down of the card's
        Assert.Equal(new Vector2(640f + 110f, 360f - 30f), label.ScreenCenter);
    }

    /// <summary>
    /// Row: 3 * 200 + 2 * 20 = 640 wide, so the first centre is -320 + 100 = -220. Column: 3 * 80 +
    /// 2 * 25 = 290 tall, so the first centre is 145 - 40 = 105 and the rest go down.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -220f, 0f, 220f })]
    [InlineData(false, new[] { 105f, 0f, -105f })]
    public void RowsAndColumns_SpaceElementsByTheirSizes_CentredOnThePoint(bool row, float[] expected)
    {
        UiElement[] items = [new UiButton { Size = new Vector2(200f, 80f) }, new UiButton { Size = new Vector2(200f, 80f) },
            new UiButton { Size = new Vector2(200f, 80f) }];

        UiElement[] placed = row
            ? UiLayout.Row(new Vector2(0f, -150f), 20f, items)
            : UiLayout.Column(new Vector2(30f, 0f), 25f, items);

        // The same array comes back with its elements moved, so a call can be written straight
        // into a child list.
        Assert.Same(items, placed);
        Assert.Equal(expected, placed.Select(e => row ? e.Position.X : e.Position.Y));
        // On the other axis the elements all take the given point's coordinate.
        Assert.All(placed, e => Assert.Equal(row ? -150f : 30f, row ? e.Position.Y : e.Position.X));
    }

    [Fact]
    public void UnevenSizes_KeepTheGapBetweenEdges()
    {
        UiElement[] placed = UiLayout.Row(Vector2.Zero, 10f,
            new UiPanel { Size = new Vector2(100f, 10f) }, new UiPanel { Size = new Vector2(50f, 10f) });

        // 100 + 10 + 50 = 160 wide: the first spans -80..20, the second 30..80
        Assert.Equal([-30f, 55f], placed.Select(e => e.Position.X));
    }

    [Fact]
    public void ASpread_StepsCentresByThePitch_AndAGridFillsRowsTopDown()
    {
        // Sizes play no part here: three centres 40 apart around y = 50 give 90, 50 and 10.
        UiElement[] spread = UiLayout.Spread(new Vector2(0f, 50f), new Vector2(0f, -40f),
            new UiText(), new UiText(), new UiText());
        // Six items in 3 columns make two rows 190 apart around y = -7, so at -7 + 95 = 88 and -7
        // - 95 = -102.
        UiElement[] grid = UiLayout.Grid(new Vector2(0f, -7f), 3, new Vector2(190f, 190f),
            new UiButton(), new UiButton(), new UiButton(), new UiButton(), new UiButton(), new UiButton());

        Assert.Equal([new Vector2(0f, 90f), new Vector2(0f, 50f), new Vector2(0f, 10f)], spread.Select(e => e.Position));
        Assert.Equal(
            [new Vector2(-190f, 88f), new Vector2(0f, 88f), new Vector2(190f, 88f),
             new Vector2(-190f, -102f), new Vector2(0f, -102f), new Vector2(190f, -102f)],
            grid.Select(e => e.Position));
    }
}
