/*
 * Builds a hidden alarm panel with a title and one message line on the canvas, then adds to the
 * car a guard that holds references to the panel and that line.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>The turn-back warning under the top bar, and the guard on the car that shows it.</summary>
internal static class BattleAreaWarning
{
    public static BattleAreaGuard Build(Scene scene, SceneObject canvas, SceneObject car)
    {
        UiPanel panel = UiKit.Panel(scene, canvas, "Turn back", new Vector2(0f, -170f), new Vector2(620f, 112f),
            Palette.Alarm, 24f);
        panel.Anchor = new Vector2(0f, 0.5f);
        // The warning can appear in mid-flight, so it must not take pointer input from controls
        // beneath it.
        panel.BlocksPointer = false;
        panel.BorderColor = Palette.Danger;
        panel.BorderWidth = 3f;
        SceneObject p = panel.Owner;
        UiKit.Text(scene, p, "Title", BattleAreaGuard.WarningTitle, new Vector2(0f, 18f), 600f, 50f, Palette.Title);
        UiText line = UiKit.Text(scene, p, "Line", BattleAreaGuard.LeavingText, new Vector2(0f, -30f), 600f,
            UiKit.SmallSize, Palette.Text);
        // The panel starts hidden; the guard receives this same object as its warning.
        p.SetActive(false);
        return car.Add(new BattleAreaGuard { warning = p, warningLine = line });
    }
}
