using System.Numerics;

namespace Zembrak.Platform.Ui;

/// <summary>
/// Evenly spaced rows and columns: places elements by their sizes, a fixed gap apart, the whole run centred on a
/// point, so a panel's buttons are laid out rather than placed one by one. Works on elements not yet added (their
/// positions apply when they are), and returns them for a <see cref="UiElement.Children"/> list.
/// </summary>
public static class UiLayout
{
    /// <summary>Left to right, centred on <paramref name="centre"/>.</summary>
    public static UiElement[] Row(Vector2 centre, float gap, params UiElement[] items)
    {
        float x = centre.X - Length(items, gap, horizontal: true) * 0.5f;
        foreach (UiElement item in items)
        {
            item.Position = new Vector2(x + item.Size.X * 0.5f, centre.Y);
            x += item.Size.X + gap;
        }
        return items;
    }

    /// <summary>Top to bottom, centred on <paramref name="centre"/> (y is up).</summary>
    public static UiElement[] Column(Vector2 centre, float gap, params UiElement[] items)
    {
        float y = centre.Y + Length(items, gap, horizontal: false) * 0.5f;
        foreach (UiElement item in items)
        {
            item.Position = new Vector2(centre.X, y - item.Size.Y * 0.5f);
            y -= item.Size.Y + gap;
        }
        return items;
    }

    /// <summary>Centres <paramref name="pitch"/> apart, one after another along it, the run centred on
    /// <paramref name="centre"/>: for items whose places step evenly whatever their sizes (a row of pages' arrows,
    /// lines of text).</summary>
    public static UiElement[] Spread(Vector2 centre, Vector2 pitch, params UiElement[] items)
    {
        float middle = (items.Length - 1) * 0.5f;
        for (int i = 0; i < items.Length; i++)
            items[i].Position = centre + pitch * (i - middle);
        return items;
    }

    /// <summary>Rows of <paramref name="columns"/> centres, <paramref name="pitch"/> apart across and down, filled
    /// left to right and top to bottom, the whole grid centred on <paramref name="centre"/> (y is up).</summary>
    public static UiElement[] Grid(Vector2 centre, int columns, Vector2 pitch, params UiElement[] items)
    {
        int rows = (items.Length + columns - 1) / columns;
        for (int i = 0; i < items.Length; i++)
        {
            float x = (i % columns - (columns - 1) * 0.5f) * pitch.X;
            float y = ((rows - 1) * 0.5f - i / columns) * pitch.Y;
            items[i].Position = centre + new Vector2(x, y);
        }
        return items;
    }

    private static float Length(UiElement[] items, float gap, bool horizontal)
    {
        float length = gap * Math.Max(items.Length - 1, 0);
        foreach (UiElement item in items)
            length += horizontal ? item.Size.X : item.Size.Y;
        return length;
    }
}
