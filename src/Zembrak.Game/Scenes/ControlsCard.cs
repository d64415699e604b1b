using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>The keys of the host's binding table on a card, for the pause panel.</summary>
public static class ControlsCard
{
    public const float RowHeight = 27f;

    private const float row_text_size = 17f;
    private const float least_text_size = 11f;

    // the labels' line spacing, and an average glyph width a little over the UI font's (in em)
    private const float line_height = 1.2f;
    private const float average_advance = 0.5f;

    /// <summary>A card named "Controls": its title, then one row per binding, the action left, its keys and (while a
    /// gamepad is plugged in) its pad button right. A row is as tall as its longest cell once wrapped, so a long
    /// text never runs into the next row; a long table packs its rows closer and its text smaller rather than drop
    /// the last ones (fullscreen, the menus' keys); only below a readable size are rows left out.</summary>
    public static UiPanel Card(ControlsHelp help, Vector2 at, Vector2 size)
    {
        IReadOnlyList<ControlsRow> table = help.Rows;
        float top = size.Y * 0.5f;
        float inner = size.X - 48f;
        float actionWidth = inner * 0.42f, keysWidth = inner * 0.36f, padWidth = inner * 0.22f;
        float left = -inner * 0.5f;
        float first = top - 76f, last = -top + 12f;
        // the pad column counts towards a row's height only with a pad in at build time: its rows are hidden without
        float padRoom = help.PadConnected ? padWidth : float.PositiveInfinity;
        (float textSize, float gap) = Fit(table, first - last, actionWidth, keysWidth, padRoom);
        float lineHeight = textSize * line_height;
        var rows = new List<UiElement>();
        var pads = new List<UiElement>();
        float y = first;
        for (int i = 0; i < table.Count; i++)
        {
            ControlsRow row = table[i];
            string action = ActionPart(row.Action), keys = KeyboardPart(row.Keys);
            int la = Lines(action, textSize, actionWidth), lk = Lines(keys, textSize, keysWidth),
                lp = Lines(row.Pad, textSize, padRoom);
            float height = Math.Max(la, Math.Max(lk, lp)) * lineHeight;
            if (y - height < last - 0.01f)
                break;
            rows.Add(Cell($"Action {i}", action, left + actionWidth * 0.5f, y, la, actionWidth, textSize, Palette.Muted));
            rows.Add(Cell($"Keys {i}", keys, left + actionWidth + keysWidth * 0.5f + 8f, y, lk, keysWidth, textSize,
                Palette.Text));
            pads.Add(Cell($"Pad {i}", row.Pad, left + actionWidth + keysWidth + padWidth * 0.5f + 8f, y, lp, padWidth,
                textSize, Palette.Title));
            y -= height + gap;
        }
        return Ui.Card("Controls", size, at,
        [
            Ui.Text("Title", "CONTROLS", new Vector2(0f, top - 40f), size.X - 40f, UiKit.SmallSize, Palette.Title),
            .. rows,
            new PadColumn { Name = "Pad column", help = help, Size = size, BlocksPointer = false, Children = pads },
        ]);
    }

    /// <summary>One cell, its first line at <paramref name="top"/>; its box holds all its lines.</summary>
    private static UiText Cell(string name, string text, float x, float top, int lines, float width, float size,
                               Rgba color)
    {
        float height = lines * size * line_height;
        UiText cell = Ui.Text(name, text, new Vector2(x, top - height * 0.5f), width, size, color, TextAlign.Left);
        cell.Size = new Vector2(width, height);
        return cell;
    }

    /// <summary>The text size and the gap between rows that fit the whole table in <paramref name="room"/>:
    /// the full size with a comfortable gap where it fits, else smaller, down to the least readable size.</summary>
    internal static (float TextSize, float Gap) Fit(IReadOnlyList<ControlsRow> table, float room, float actionWidth,
                                                    float keysWidth, float padWidth)
    {
        for (float size = row_text_size; ; size -= 0.5f)
        {
            float lines = 0f;
            for (int i = 0; i < table.Count; i++)
            {
                ControlsRow row = table[i];
                lines += Math.Max(Lines(ActionPart(row.Action), size, actionWidth),
                    Math.Max(Lines(KeyboardPart(row.Keys), size, keysWidth), Lines(row.Pad, size, padWidth)));
            }
            float text = lines * size * line_height;
            float gap = table.Count > 1 ? Math.Min(size * 0.45f, (room - text) / (table.Count - 1)) : 0f;
            if (gap >= size * 0.1f || size <= least_text_size)
                return (size, Math.Max(gap, 0f));
        }
    }

    /// <summary>How many lines <paramref name="text"/> wraps to in a box <paramref name="width"/> wide, breaking at
    /// spaces as the labels do. The glyph width is a generous average of the UI font's, so a cell is never given
    /// fewer lines than it draws.</summary>
    internal static int Lines(string text, float size, float width)
    {
        if (text.Length == 0)
            return 1;
        float advance = size * average_advance;
        int lines = 1;
        float line = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf(' ', start);
            if (end < 0)
                end = text.Length;
            float word = (end - start) * advance;
            if (line > 0f && line + advance + word > width)
            {
                lines++;
                line = word;
            }
            else
            {
                line += (line > 0f ? advance : 0f) + word;
            }
            start = end + 1;
        }
        return lines;
    }

    /// <summary>The action without its note in brackets, so that each row stays one line on the card.</summary>
    public static string ActionPart(string action)
    {
        int note = action.IndexOf(" (", StringComparison.Ordinal);
        return note > 0 && action.EndsWith(')') ? action[..note] : action;
    }

    /// <summary>The keys alone: the mouse variants make the rows too long for a card.</summary>
    public static string KeyboardPart(string keys)
    {
        int cut = keys.IndexOf(';');
        string k = cut >= 0 ? keys[..cut] : keys;
        int alt = k.IndexOf(", or ", StringComparison.Ordinal);
        return (alt >= 0 ? k[..alt] : k).Trim();
    }
}

/// <summary>The card's pad column: an invisible rectangle whose rows show while a gamepad is plugged in, and hide
/// when it goes.</summary>
public sealed class PadColumn : UiElement
{
    public ControlsHelp help = null!;

    // on each showing, before it is drawn, and while it is up
    protected override void OnActivated() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        bool connected = help.PadConnected;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            SceneObject row = Owner.GetChild(i);
            if (row.ActiveSelf != connected)
                row.SetActive(connected);
        }
    }
}
