using System.Numerics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>The keys of the host's binding table on a card, for the pause panel.</summary>
public static class ControlsCard
{
    public const float RowHeight = 27f;

    public static SceneObject Build(Scene scene, SceneObject parent, ControlsHelp help, Vector2 position, Vector2 size)
    {
        UiPanel card = UiKit.Card(scene, parent, size);
        card.Owner.Name = "Controls";
        card.Position = position;
        float top = size.Y * 0.5f;
        UiKit.Text(scene, card.Owner, "Title", "CONTROLS", new Vector2(0f, top - 40f), size.X - 40f, UiKit.SmallSize,
            Palette.Title);
        float column = (size.X - 48f) * 0.5f;
        float y = top - 86f;
        for (int i = 0; i < help.Rows.Count && y > -top + 20f; i++, y -= RowHeight)
        {
            (string action, string keys) = help.Rows[i];
            UiKit.Text(scene, card.Owner, $"Action {i}", action, new Vector2(-column * 0.5f, y), column, 17f,
                Palette.Muted, TextAlign.Left);
            UiKit.Text(scene, card.Owner, $"Keys {i}", KeyboardPart(keys), new Vector2(column * 0.5f + 8f, y), column,
                17f, Palette.Text, TextAlign.Left);
        }
        return card.Owner;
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
