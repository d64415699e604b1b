using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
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
    public static BattleAreaGuard Build(Scene scene, SceneObject canvas, SceneObject car)
    {
        UiPanel panel = UiKit.Panel(scene, canvas, "Turn back", new Vector2(0f, 135f), new Vector2(440f, 100f),
            Palette.Alarm, 24f);
        panel.Anchor = new Vector2(0f, -0.5f);
        panel.BlocksPointer = false;
        panel.BorderColor = Palette.Danger;
        panel.BorderWidth = 3f;
        SceneObject p = panel.Owner;
        UiKit.Text(scene, p, "Title", BattleAreaGuard.WarningTitle, new Vector2(0f, 16f), 420f, 44f, Palette.Title);
        UiText line = UiKit.Text(scene, p, "Line", BattleAreaGuard.LeavingText, new Vector2(0f, -26f), 420f, 22f,
            Palette.Text);
        p.SetActive(false);
        return car.Add(new BattleAreaGuard { warning = p, warningLine = line });
    }
}
