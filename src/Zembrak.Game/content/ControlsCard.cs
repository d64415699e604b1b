using System.Numerics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>The keys of the host's binding table on a card, for the pause panel.</summary>
public static class ControlsCard
{
    public const float RowHeight = 27f;

    private const float row_text_size = 17f;

    /// <summary>A card named "Controls": its title, then one row per binding, the action left and its keys right,
    /// as many as fit.</summary>
    public static UiPanel Card(ControlsHelp help, Vector2 at, Vector2 size)
    {
        float top = size.Y * 0.5f;
        float column = (size.X - 48f) * 0.5f;
        var rows = new List<UiElement>();
        float y = top - 86f;
        for (int i = 0; i < help.Rows.Count && y > -top + 20f; i++, y -= RowHeight)
        {
            (string action, string keys) = help.Rows[i];
            rows.Add(Ui.Text($"Action {i}", action, new Vector2(-column * 0.5f, y), column, row_text_size, Palette.Muted,
                TextAlign.Left));
            rows.Add(Ui.Text($"Keys {i}", KeyboardPart(keys), new Vector2(column * 0.5f + 8f, y), column, row_text_size,
                Palette.Text, TextAlign.Left));
        }
        return Ui.Card("Controls", size, at,
        [
            Ui.Text("Title", "CONTROLS", new Vector2(0f, top - 40f), size.X - 40f, UiKit.SmallSize, Palette.Title),
            .. rows,
        ]);
    }

    /// <summary>The keys alone: the pad and mouse variants make the rows too long for a card.</summary>
    public static string KeyboardPart(string keys)
    {
        int cut = keys.IndexOf(';');
        string k = cut >= 0 ? keys[..cut] : keys;
        int alt = k.IndexOf(", or ", StringComparison.Ordinal);
        return (alt >= 0 ? k[..alt] : k).Trim();
    }
}
