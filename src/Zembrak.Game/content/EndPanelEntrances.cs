using System.Numerics;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>
/// The end panels' entrances and ads, shared by both level scenes: the completion panel's rows fly in and it opens
/// with the full-screen ad (<see cref="My_Tween_ScriptGP"/>), its next-level button shines; the failure panel's rows
/// fly in alike, its ads come from <see cref="tweengptwo"/>, and its card replays whatever tweens are alive.
/// </summary>
public static class EndPanelEntrances
{
    /// <summary>Where the shine stripe sweeps across a row's button, and how fast.</summary>
    public const float ShineFrom = -150f;
    public const float ShineTo = 150f;
    public const float ShineSeconds = 0.6f;
    public const float ShinePause = 1.6f;

    public static void Build(Scene scene, LevelController gm)
    {
        SceneObject complete = gm.GameCompletePanel;
        SceneObject fail = gm.GameFailPanel;
        complete.Add(Rows(new My_Tween_ScriptGP(), complete, "NextButton", "RestartButton", "MainmenuButton"));
        Shine(scene, Row(complete, "NextButton"));

        fail.Add(new tweengptwo());
        fail.Add(Rows(new EndPanelRows(), fail, "RestartButton", "MainmenuButton"));
        Card(fail).Add(new enabletweens());
    }

    private static T Rows<T>(T rows, SceneObject panel, params string[] buttons) where T : EndPanelRows
    {
        SceneObject?[] found = new SceneObject?[6];
        for (int i = 0; i < buttons.Length; i++)
        {
            found[2 * i] = Row(panel, buttons[i]);
            found[2 * i + 1] = Row(panel, GameplayScene.LabelOf(buttons[i]));
        }
        rows.first = found[0];
        rows.first_child = found[1];
        rows.second = found[2];
        rows.second_child = found[3];
        rows.third = found[4];
        rows.third_child = found[5];
        return rows;
    }

    private static SceneObject Card(SceneObject panel) =>
        panel.FindPath("Card") ?? throw new InvalidOperationException($"{panel.Name} has no card");

    private static SceneObject Row(SceneObject panel, string name) =>
        panel.FindPath("Card/" + name) ?? throw new InvalidOperationException($"{panel.Name} has no {name}");

    /// <summary>A slanted stripe of light inside the button, and the component that sweeps it.</summary>
    private static void Shine(Scene scene, SceneObject button)
    {
        UiPanel stripe = Ui.Add(button, new UiPanel
        {
            Name = "Shine", Size = new Vector2(26f, 54f), Color = Palette.Shine, CornerRadius = 8f,
            BlocksPointer = false, Position = new Vector2(ShineFrom, 0f),
        });
        stripe.Frame.LocalRotation = MathX.FromEuler(0f, 0f, -20f);
        button.Add(new BtnShine
        {
            shine = stripe.Owner, offset = ShineTo, offset1 = ShineFrom, speed = ShineSeconds, maxDelay = ShinePause,
        });
    }
}
