using Zembrak.Game.Assets;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>The GUI pass's skins in the game's palette, so a screen drawn there looks like the canvas's panels.</summary>
public static class HudSkins
{
    /// <summary>Light text on navy strips over play; the pause and game-over screens on a bordered card with the
    /// title in the accent colour.</summary>
    public static readonly GuiSkin Game = new(
        GuiStyle.Label with { TextColor = Palette.Text },
        GuiStyle.Button with { Background = Palette.Blue, TextColor = Palette.Text, FontSize = 20f },
        GuiStyle.Label with { TextColor = Palette.Text })
    {
        Heading = GuiStyle.Label with { FontSize = 34f, Align = TextAlign.Center, TextColor = Palette.Title },
        Panel = GuiStyle.Label with { Background = Palette.Card, Border = Palette.CardBorder },
        Bar = GuiStyle.Label with { Background = Palette.HudBar },
    };
}
