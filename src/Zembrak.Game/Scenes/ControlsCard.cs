using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Input;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>The keys of the host's binding table on a card, for the pause panel.</summary>
public static class ControlsCard
{
    public const float RowHeight = 27f;

    private const float row_text_size = 17f;
    private const float least_row_height = 18f;

    /// <summary>A card named "Controls": its title, then one row per binding, the action left and its keys right.
    /// A long table packs its rows closer and its text smaller rather than drop the last ones (fullscreen, the
    /// menus' keys); only below a readable size are rows left out.</summary>
    public static UiPanel Card(ControlsHelp help, Vector2 at, Vector2 size)
    {
        float top = size.Y * 0.5f;
        float column = (size.X - 48f) * 0.5f;
        float first = top - 86f, last = -top + 20f;
        float pitch = help.Rows.Count > 1
            ? Math.Clamp((first - last) / (help.Rows.Count - 1), least_row_height, RowHeight)
            : RowHeight;
        float textSize = row_text_size * MathF.Min(1f, pitch / RowHeight * 1.1f);
        var rows = new List<UiElement>();
        float y = first;
        for (int i = 0; i < help.Rows.Count && y >= last - 0.01f; i++, y -= pitch)
        {
            (string action, string keys) = help.Rows[i];
            rows.Add(Ui.Text($"Action {i}", ActionPart(action), new Vector2(-column * 0.5f, y), column, textSize, Palette.Muted,
                TextAlign.Left));
            rows.Add(Ui.Text($"Keys {i}", KeyboardPart(keys), new Vector2(column * 0.5f + 8f, y), column, textSize,
                Palette.Text, TextAlign.Left));
        }
        return Ui.Card("Controls", size, at,
        [
            Ui.Text("Title", "CONTROLS", new Vector2(0f, top - 40f), size.X - 40f, UiKit.SmallSize, Palette.Title),
            .. rows,
        ]);
    }

    /// <summary>The action without its note in brackets, so that each row stays one line on the card.</summary>
    public static string ActionPart(string action)
    {
        int note = action.IndexOf(" (", StringComparison.Ordinal);
        return note > 0 && action.EndsWith(')') ? action[..note] : action;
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
