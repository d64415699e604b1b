using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The turn-back warning low in the middle of the play screen, between the pads and the fire buttons and above the
/// speed readout, and the guard on the car that shows it. Not under the top bar: the tutorial's cards stand there,
/// and the two lay over each other unreadably.
/// </summary>
internal static class BattleAreaWarning
{
    public static BattleAreaGuard Build(SceneObject canvas, SceneObject car, AudioSource alarm)
    {
        UiText line = Ui.Text("Line", BattleAreaGuard.LeavingText, new Vector2(0f, -26f), 420f, 22f, Palette.Text);
        UiPanel panel = Ui.Add(canvas, new UiPanel
        {
            Name = "Turn back", Position = new Vector2(0f, 135f), Size = new Vector2(440f, 100f),
            Anchor = new Vector2(0f, -0.5f), Color = Palette.Alarm, CornerRadius = 24f, BorderColor = Palette.Danger,
            BorderWidth = 3f, BlocksPointer = false, Hidden = true,
            Children =
            [
                Ui.Text("Title", BattleAreaGuard.WarningTitle, new Vector2(0f, 16f), 420f, 44f, Palette.Title),
                line,
            ],
        });
        return car.Add(new BattleAreaGuard { warning = panel.Owner, warningLine = line, alarm = alarm });
    }
}
