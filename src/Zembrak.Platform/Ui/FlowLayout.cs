using System.Numerics;

namespace Zembrak.Platform.Ui;

/// <summary>Which way a <see cref="FlowLayout"/> runs an element's children.</summary>
public enum FlowDirection
{
    /// <summary>Left to right.</summary>
    Row,

    /// <summary>Top to bottom.</summary>
    Column,
}

/// <summary>Where things sit along an axis of a flow: left or top, the middle, right or bottom.</summary>
public enum FlowAlign
{
    Start,
    Center,
    End,

    /// <summary>Along the run: the first child at the start, the last at the end, equal gaps between (across the
    /// run it is the middle).</summary>
    Spread,
}

/// <summary>Room kept clear inside a rectangle's edges, in reference units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float each) => new(each, each, each, each);
}

/// <summary>
/// How an element lays out its children (<see cref="UiElement.Flow"/>): one after another, a row or a column, by
/// their sizes and <paramref name="Spacing"/> apart, inside the element's <paramref name="Padding"/>; the run stands
/// at the start, middle or end of the element, or spreads over it (<paramref name="Justify"/>), each child at the start, middle or end
/// across it (<paramref name="Align"/>). Children marked <see cref="UiElement.OutOfFlow"/> keep their own positions.
/// </summary>
public sealed record FlowLayout(
    FlowDirection Direction, float Spacing = 0f, FlowAlign Justify = FlowAlign.Center,
    FlowAlign Align = FlowAlign.Center, UiPadding Padding = default)
{
    /// <summary>Places the children of <paramref name="box"/>'s object, in their order there.</summary>
    public void Arrange(UiElement box)
    {
        var items = new List<UiElement>();
        foreach (Runtime.ObjectFrame child in box.Owner.Frame.Children)
        {
            if (child.Owner.GetComponent<UiElement>() is { OutOfFlow: false } e)
                items.Add(e);
        }
        bool row = Direction == FlowDirection.Row;
        Vector2 size = box.Size;
        float left = -size.X * 0.5f + Padding.Left, right = size.X * 0.5f - Padding.Right;
        float top = size.Y * 0.5f - Padding.Top, bottom = -size.Y * 0.5f + Padding.Bottom;
        float sizes = 0f;
        foreach (UiElement e in items)
            sizes += row ? e.Size.X : e.Size.Y;
        float room = row ? right - left : top - bottom;
        float gap = Justify == FlowAlign.Spread && items.Count > 1 ? (room - sizes) / (items.Count - 1) : Spacing;
        float length = sizes + gap * Math.Max(items.Count - 1, 0);
        // a row runs from its left edge rightwards, a column from its top edge down
        float cursor = row ? Place(left, right, length) : -Place(-top, -bottom, length);
        foreach (UiElement e in items)
        {
            if (row)
            {
                e.Position = new Vector2(cursor + e.Size.X * 0.5f, Across(top, bottom, -e.Size.Y * 0.5f));
                cursor += e.Size.X + gap;
            }
            else
            {
                e.Position = new Vector2(Across(left, right, e.Size.X * 0.5f), cursor - e.Size.Y * 0.5f);
                cursor -= e.Size.Y + gap;
            }
        }
    }

    // the first edge of the run between its low and high ends
    private float Place(float low, float high, float length) => Justify switch
    {
        FlowAlign.Start or FlowAlign.Spread => low,
        FlowAlign.End => high - length,
        _ => (low + high - length) * 0.5f,
    };

    // an item's centre across the run, from the first side (top of a row, left of a column) inwards by half its size
    private float Across(float first, float last, float halfInwards) => Align switch
    {
        FlowAlign.Start => first + halfInwards,
        FlowAlign.End => last - halfInwards,
        _ => (first + last) * 0.5f,
    };
}
