/*
 * Draws one player's figures on each GUI pass, reading them afresh from the seat and the shared
 * rules and keeping no game state itself. OnGuiPass lays everything out in scaled units, so the
 * same coordinates serve a part of any size. Two caches cut the work per pass: Style rebuilds the
 * text styles only for a new skin, and each Number rebuilds its string only for a new value.
 */
using System.Globalization;
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Dogfight;

/// <summary>
/// One player's figures in their part of the shared window, scaled to the part: who they are, the shared score and
/// wave (together) or their kills of the other against the kills to win (versus), their armour, the missile rack's
/// rounds, and while they are down, when they fly again.
/// </summary>
public sealed class SeatHud : Component
{
    /// <summary>The part is laid out as if it were this many units wide (or 720 tall, whichever is tighter).</summary>
    public const float ReferenceWidth = 900f;

    public ArenaSeat Seat = null!;
    public TwoPlayerArena Rules = null!;
    public Rgba Colour = Rgba.White;
    public GuiSkin? skin;

    /// <summary>
    /// One Number for each figure, because each remembers just its last text; sharing one between
    /// two figures would rebuild the string on every call.
    /// </summary>
    private readonly Number armour = new("ARMOR "), score = new("SCORE "), wave = new("WAVE "), kills = new("KILLS "),
        rounds = new(""), back = new("BACK IN ");

    /// <summary>
    /// Built on first use and then kept, so the seat's number and KillsToWin must be set before the
    /// first drawn pass.
    /// </summary>
    private string? name, toWin;
    private GuiStyle big = GuiStyle.Label, small = GuiStyle.Label, right = GuiStyle.Label, centre = GuiStyle.Label,
        title = GuiStyle.Label;
    private GuiSkin? styled;

    protected override void OnGuiPass()
    {
        // In these states the shared screens cover the whole window, so the seat's figures stand
        // aside.
        if (Rules.IsOver || Rules.IsPaused || Rules.Joining)
            return;
        ImmediateGui gui = Session.Gui;
        GuiSkin s = skin ?? gui.Skin;
        Style(s);
        Vector2 part = gui.ScreenSize;
        // The tighter side sets the scale, so w is at least 900 and h at least the reference
        // height. A part of 640 by 720 gives k = 0.711, w = 900 and h = 1012.5.
        float k = MathF.Min(part.X / ReferenceWidth, part.Y / UiCanvas.ReferenceHeight);
        Matrix3x2 saved = gui.Matrix;
        gui.Matrix = Matrix3x2.CreateScale(k) * saved;
        float w = part.X / k, h = part.Y / k;
        name ??= "PLAYER " + Seat.Number.ToString(CultureInfo.InvariantCulture);

        if (s.Bar is { } bar)
        {
            gui.Box(10, 12, 300, 116, bar);
            gui.Box(w - 250, 12, 240, 56, bar);
        }
        // The seat's colour tints only the name; the old tint is put back before the other figures
        // are drawn.
        Rgba tint = gui.Color;
        gui.Color = Colour;
        gui.Label(20, 14, 280, 36, name, title);
        gui.Color = tint;
        if (Rules.Mode == ArenaMode.Versus)
        {
            toWin ??= " / " + Rules.KillsToWin.ToString(CultureInfo.InvariantCulture);
            gui.Label(20, 52, 280, 40, kills.Of(Seat.Kills, toWin), big);
            gui.Label(20, 92, 280, 30, score.Of(Seat.Score), small);
        }
        else
        {
            gui.Label(20, 52, 280, 40, score.Of(Rules.Score.Score), big);
            gui.Label(20, 92, 280, 30, wave.Of(Rules.Wave), small);
        }
        gui.Label(w - 240, 16, 220, 46, armour.Of(Seat.Down ? 0 : Seat.Health.HP), right);

        if (Seat.Down)
        {
            gui.Label(0, h / 2 - 60, w, 50, "SHOT DOWN", centre with { FontSize = 40f });
            // Only versus respawns on a timer; together, NextWave brings the player back. Rounding
            // up shows 3 for 2.1 seconds left and 1 for 0.4, so 0 is not shown while time remains.
            string line = Rules.Mode == ArenaMode.Versus
                ? back.Of((int)MathF.Ceiling(Seat.BackIn))
                : "BACK WITH THE NEXT WAVE";
            gui.Label(0, h / 2, w, 30, line, centre);
        }
        else if (Seat.Aircraft.GetComponent<WeaponController>() is { } weapons && weapons.WeaponLists.Count > 0
                 && weapons.WeaponLists[0] is { } rack)
        {
            if (rack.Icon is not null)
                gui.DrawTexture(w - 90, h - 90, 70, 70, rack.Icon);
            // The count ends at w - 100, 10 units left of the icon.
            gui.Label(w - 260, h - 110, 160, 30, rounds.Of(rack.Ammo), right);
        }
        gui.Matrix = saved;
    }

    private void Style(GuiSkin s)
    {
        // Compares by reference, so a skin whose Label is changed in place keeps the old styles
        // until another skin object is given.
        if (ReferenceEquals(s, styled))
            return;
        styled = s;
        title = s.Label with { FontSize = 30f, Align = TextAlign.Left, Bold = true };
        big = s.Label with { FontSize = 30f, Align = TextAlign.Left };
        small = s.Label with { FontSize = 20f, Align = TextAlign.Left };
        right = s.Label with { FontSize = 30f, Align = TextAlign.Right };
        centre = s.Label with { FontSize = 24f, Align = TextAlign.Center };
    }

    /// <summary>A caption and a number, written again only when either changes.</summary>
    private sealed class Number(string before)
    {
        private int shown;
        private string? after;
        private string? text;

        public string Of(int value, string tail = "")
        {
            // The tail counts as part of the value: Of(3, " / 5") on the kills figure gives "KILLS
            // 3 / 5" and returns that same string until the 3 or the tail changes.
            if (text is null || value != shown || tail != after)
            {
                shown = value;
                after = tail;
                text = before + value.ToString(CultureInfo.InvariantCulture) + tail;
            }
            return text;
        }
    }
}
