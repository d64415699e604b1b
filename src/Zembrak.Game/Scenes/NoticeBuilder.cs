using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Hud;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>The screen's notice line, low in the middle, over everything else on its canvas.</summary>
internal static class NoticeBuilder
{
    public static ScreenNotice Build(SceneObject canvas)
    {
        UiText text = Ui.Text("Text", "", Vector2.Zero, 730f, 26f, Palette.Text);
        var pill = new UiPanel
        {
            Name = "Notice", Position = new Vector2(0f, 120f), Size = new Vector2(760f, 58f),
            Anchor = new Vector2(0f, -0.5f), Color = Palette.Card, CornerRadius = 29f, BorderColor = Palette.Danger,
            BorderWidth = 2f, BlocksPointer = false, Hidden = true, Children = [text],
        };
        // the notice's own object stays active, so it hears refusals while the line is hidden
        SceneObject holder = Ui.Group(canvas, "Notices", hidden: false, pill);
        return holder.Add(new ScreenNotice { notice = pill.Owner, text = text });
    }
}
