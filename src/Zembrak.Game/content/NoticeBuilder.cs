using System.Numerics;
using Zembrak.Game.Hud;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>The screen's notice line, low in the middle, over everything else on its canvas.</summary>
internal static class NoticeBuilder
{
    public static ScreenNotice Build(Scene scene, SceneObject canvas)
    {
        // the notice's own object stays active, so it hears refusals while the line is hidden
        SceneObject holder = UiKit.Group(scene, canvas, "Notices");
        UiPanel pill = UiKit.Panel(scene, holder, "Notice", new Vector2(0f, 120f), new Vector2(760f, 58f),
            Palette.Card, 29f);
        pill.Anchor = new Vector2(0f, -0.5f);
        pill.BorderColor = Palette.Danger;
        pill.BorderWidth = 2f;
        pill.BlocksPointer = false;
        UiText text = UiKit.Text(scene, pill.Owner, "Text", "", Vector2.Zero, 730f, 26f, Palette.Text);
        pill.Owner.SetActive(false);
        return holder.Add(new ScreenNotice { notice = pill.Owner, text = text });
    }
}
