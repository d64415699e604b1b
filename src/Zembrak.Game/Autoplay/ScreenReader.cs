using System.Numerics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Autoplay;

/// <summary>A button as the player sees it: where it is drawn and the words on it.</summary>
public readonly record struct SeenButton(UiButton Button, Vector2 Center, string Text);

/// <summary>A button of the GUI pass (the arena's pause and game-over screens) as the player sees it: its words and
/// the middle of its face in screen pixels.</summary>
public readonly record struct SeenGuiButton(string Text, Vector2 Center);

/// <summary>
/// Reads the screen the way a player does: the buttons that are drawn and can be pressed, with their words, from the
/// layout of the canvas and from what the GUI pass drew. Nothing here looks behind the interface.
/// </summary>
public sealed class ScreenReader
{
    private readonly List<SeenButton> buttons = new();
    private readonly List<SeenGuiButton> guiButtons = new();
    private readonly List<UiText> texts = new();

    public IReadOnlyList<SeenButton> Buttons => buttons;

    public IReadOnlyList<SeenGuiButton> GuiButtons => guiButtons;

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
        guiButtons.Clear();
        IReadOnlyList<GuiCommand> commands = session.Gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            // a button records its face twice, the box and then its words: the words stand for it
            if (c.Look is not null && c.Kind == GuiCommandKind.Label && c.Text is string text)
            {
                var middle = new Vector2(c.Rect.X + c.Rect.Z * 0.5f, c.Rect.Y + c.Rect.W * 0.5f);
                guiButtons.Add(new SeenGuiButton(text, Vector2.Transform(middle, c.Transform)));
            }
        }
    }

    /// <summary>The GUI pass's button whose words are <paramref name="words"/> (any case), else null.</summary>
    public SeenGuiButton? GuiButton(string words)
    {
        foreach (SeenGuiButton b in guiButtons)
        {
            if (string.Equals(b.Text, words, StringComparison.OrdinalIgnoreCase))
                return b;
        }
        return null;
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
