using System.Globalization;
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>The car's flares (Veteran and Ace): the flares key lets go of a pair while any are left and play runs;
/// the pairs left show under the missile warning's place.</summary>
public sealed class FlareKey : Component
{
    [Required] public FlareRack Rack = null!;

    /// <summary>The player's keys in the shared arena; null: the game's flares key.</summary>
    public Dogfight.SeatInput? Keys;

    private GuiStyle? style;
    private readonly string[] labels = new string[10];

    protected override void OnFrame()
    {
        bool pressed = Keys is null ? Session.Input.GetKeyDown(GameKey.Flares) : Keys.FlaresPressed(Session.Input);
        if (pressed && !Indicator.PlayMarksHidden(Scene))
            Rack.Drop();
    }

    protected override void OnGuiPass()
    {
        if (Indicator.PlayMarksHidden(Scene) || Rack.Pairs < 0)
            return;
        ImmediateGui gui = Session.Gui;
        style ??= gui.Skin.Label with { Bold = true, FontSize = 18f, TextColor = new Rgba(255, 230, 170) };
        int left = Math.Min(Rack.Pairs, labels.Length - 1);
        string key = Keys is { Seat: >= 2 } ? "N" : "X";
        string text = labels[left] ??= string.Create(CultureInfo.InvariantCulture, $"FLARES {left} ({key})");
        if (Keys is null)
        {
            float scale = UiSystem.ScaleFor(gui.ScreenSize);
            gui.Label(gui.ScreenSize.X - 190f * scale, 96f * scale, 180f * scale, 24f * scale, text, style);
            return;
        }
        // a half of the shared window: under the seat's armour box, at the seat's own scale
        Vector2 part = gui.ScreenSize;
        float k = MathF.Min(part.X / Dogfight.SeatHud.ReferenceWidth, part.Y / UiCanvas.ReferenceHeight);
        gui.Label(part.X - 240f * k, 74f * k, 220f * k, 24f * k, text, style);
    }
}
