using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Autoplay;

/// <summary>A button as the player sees it: where it is drawn and the words on it.</summary>
public readonly record struct SeenButton(UiButton Button, Vector2 Center, string Text);

/// <summary>
/// Reads the screen the way a player does: the buttons that are drawn and can be pressed, with their words, from the
/// layout of the canvas. Nothing here looks behind the interface.
/// </summary>
public sealed class ScreenReader
{
    private readonly List<SeenButton> buttons = new();
    private readonly List<UiText> texts = new();

    public IReadOnlyList<SeenButton> Buttons => buttons;

    /// <summary>Collects what is on the screen as the host last laid it out (and drew it).</summary>
    public void Read(GameSession session)
    {
        buttons.Clear();
        // by index: a foreach over the list's interface would box an enumerator every frame
        IReadOnlyList<UiElement> drawn = session.Ui.DrawList;
        for (int i = 0; i < drawn.Count; i++)
        {
            UiElement e = drawn[i];
            // a faded-out button is still on its way in or out
            if (e is UiButton { Interactable: true } b && b.ResolvedAlpha > 0.5f && b.ScreenSize.X > 1f)
                buttons.Add(new SeenButton(b, b.ScreenCenter, Words(b)));
        }
    }

    /// <summary>The first drawn button whose words contain <paramref name="words"/> (any case), else null.</summary>
    public SeenButton? Find(string words)
    {
        foreach (SeenButton b in buttons)
        {
            if (b.Text.Contains(words, StringComparison.OrdinalIgnoreCase))
                return b;
        }
        return null;
    }

    /// <summary>The drawn button whose object is named <paramref name="name"/>, else null.</summary>
    public SeenButton? Named(string name)
    {
        foreach (SeenButton b in buttons)
        {
            if (b.Button.Owner.Name == name)
                return b;
        }
        return null;
    }

    private string Words(UiButton b)
    {
        texts.Clear();
        b.Owner.GetComponentsInChildren(texts);
        return texts.Count switch
        {
            0 => "",
            1 => texts[0].Text,
            _ => string.Join(" ", texts.Select(t => t.Text)),
        };
    }
}
