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
    private const float least_row_height = 18f;

    /// <summary>A card named "Controls": its title, then one row per binding, the action left, its keys and (while a
    /// gamepad is plugged in) its pad button right. A long table packs its rows closer and its text smaller rather
    /// than drop the last ones (fullscreen, the menus' keys); only below a readable size are rows left out.</summary>
    public static UiPanel Card(ControlsHelp help, Vector2 at, Vector2 size)
    {
        IReadOnlyList<ControlsRow> table = help.Rows;
        float top = size.Y * 0.5f;
        float inner = size.X - 48f;
        float actionWidth = inner * 0.42f, keysWidth = inner * 0.36f, padWidth = inner * 0.22f;
        float left = -inner * 0.5f;
        float first = top - 86f, last = -top + 20f;
        float pitch = table.Count > 1
            ? Math.Clamp((first - last) / (table.Count - 1), least_row_height, RowHeight)
            : RowHeight;
        float textSize = row_text_size * MathF.Min(1f, pitch / RowHeight * 1.1f);
        var rows = new List<UiElement>();
        var pads = new List<UiElement>();
        float y = first;
        for (int i = 0; i < table.Count && y >= last - 0.01f; i++, y -= pitch)
        {
            ControlsRow row = table[i];
            rows.Add(Ui.Text($"Action {i}", ActionPart(row.Action), new Vector2(left + actionWidth * 0.5f, y),
                actionWidth, textSize, Palette.Muted, TextAlign.Left));
            rows.Add(Ui.Text($"Keys {i}", KeyboardPart(row.Keys), new Vector2(left + actionWidth + keysWidth * 0.5f + 8f, y),
                keysWidth, textSize, Palette.Text, TextAlign.Left));
            pads.Add(Ui.Text($"Pad {i}", row.Pad, new Vector2(left + actionWidth + keysWidth + padWidth * 0.5f + 8f, y),
                padWidth, textSize, Palette.Title, TextAlign.Left));
        }
        return Ui.Card("Controls", size, at,
        [
            Ui.Text("Title", "CONTROLS", new Vector2(0f, top - 40f), size.X - 40f, UiKit.SmallSize, Palette.Title),
            .. rows,
            new PadColumn { Name = "Pad column", help = help, Size = size, BlocksPointer = false, Children = pads },
        ]);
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
