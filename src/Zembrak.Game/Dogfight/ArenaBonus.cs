using System.Globalization;
using Zembrak.Game.Hud;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Dogfight;

/// <summary>
/// The arena's bonus, beside the score keeper's score: a kill by the guns or the cannon is worth
/// <see cref="GunKill"/> more than a missile's, and each kill within <see cref="StreakSeconds"/> of the one before adds
/// <see cref="StreakStep"/> for every kill of the streak before it. It reads the kills <see cref="FightFeedback"/> has
/// told, shows each bonus under the sight as it is earned and adds nothing to the score keeper.
/// </summary>
public sealed class ArenaBonus : Component
{
    public const int GunKill = 50;
    public const int StreakStep = 25;
    public const float StreakSeconds = 5f;
    public const float ShownSeconds = 1.6f;

    [Required] public FightFeedback Feedback = null!;

    private int seenKills, seenGunKills;
    private double lastKill = double.NegativeInfinity;
    private double shownAt = double.NegativeInfinity;
    private string shown = "";
    private GuiStyle? style;

    /// <summary>The bonus earned so far.</summary>
    public int Total { get; private set; }

    /// <summary>Kills in the streak now running (a kill more than <see cref="StreakSeconds"/> after the last starts
    /// a new one).</summary>
    public int Streak { get; private set; }

    /// <summary>What the last bonus was shown as.</summary>
    public string LastShown => shown;

    protected override void OnFrame()
    {
        if (Feedback.Kills == seenKills)
            return;
        double now = Session.Clock.Time;
        int guns = Feedback.GunKills - seenGunKills;
        int earned = 0;
        string? why = null;
        for (int k = seenKills; k < Feedback.Kills; k++)
        {
            Streak = now - lastKill <= StreakSeconds ? Streak + 1 : 1;
            lastKill = now;
            if (Streak > 1)
            {
                earned += StreakStep * (Streak - 1);
                why = "STREAK " + Streak.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (guns > 0)
        {
            earned += GunKill * guns;
            why = why is null ? "GUN KILL" : "GUN KILL   " + why;
        }
        seenKills = Feedback.Kills;
        seenGunKills = Feedback.GunKills;
        if (earned == 0)
            return;
        Total += earned;
        shown = why + "   +" + earned.ToString(CultureInfo.InvariantCulture);
        shownAt = now;
    }

    protected override void OnGuiPass()
    {
        double age = Session.Clock.Time - shownAt;
        if (age > ShownSeconds || Indicator.PlayMarksHidden(Scene))
            return;
        ImmediateGui gui = Session.Gui;
        float w = gui.ScreenSize.X, h = gui.ScreenSize.Y, scale = UiSystem.ScaleFor(gui.ScreenSize);
        style ??= gui.Skin.Label with
        {
            Bold = true, FontSize = 26f, TextColor = new Rgba(255, 214, 90), Align = TextAlign.Center,
        };
        Rgba saved = gui.Color;
        gui.Color = new Rgba(255, 255, 255, (byte)(255 * Math.Clamp(1.0 - age / ShownSeconds, 0.0, 1.0)));
        gui.Label(w / 2f - 260f * scale, h * 0.62f, 520f * scale, 34f * scale, shown, style);
        gui.Color = saved;
    }
}
