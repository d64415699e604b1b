using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Frontend;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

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

    public static void Build(GameplayScene.PlayScreen screen)
    {
        SceneObject complete = screen.Complete.Panel;
        SceneObject fail = screen.Fail.Panel;
        complete.Add(Rows(new My_Tween_ScriptGP(), screen.Complete));
        Shine(screen.Complete.Buttons[0].Owner);

        fail.Add(new tweengptwo());
        fail.Add(Rows(new EndPanelRows(), screen.Fail));
        screen.Fail.Card.Owner.Add(new enabletweens());
    }

    private static T Rows<T>(T rows, GameplayScene.EndPanel panel) where T : EndPanelRows
    {
        SceneObject? Button(int i) => i < panel.Buttons.Length ? panel.Buttons[i].Owner : null;
        SceneObject? Label(int i) => i < panel.Labels.Length ? panel.Labels[i].Owner : null;
        (rows.first, rows.first_child) = (Button(0), Label(0));
        (rows.second, rows.second_child) = (Button(1), Label(1));
        (rows.third, rows.third_child) = (Button(2), Label(2));
        return rows;
    }

    /// <summary>A slanted stripe of light inside the button, and the component that sweeps it.</summary>
    private static void Shine(SceneObject button)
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
