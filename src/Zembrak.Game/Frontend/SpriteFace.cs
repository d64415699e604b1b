using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The picture a switch shows. A switch is a button with an icon on it: the icon carries the face, so the button keeps
/// its own colour and pressed look; a bare image or a pictured button carries it itself.
/// </summary>
public static class SpriteFace
{
    public static void Set(SceneObject target, string sprite)
    {
        UiImage? image = Image(target);
        if (image is not null)
            image.Sprite = sprite;
        else if (target.GetComponent<UiButton>() is { } button)
            button.Sprite = sprite;
    }

    public static string? Get(SceneObject target) =>
        Image(target)?.Sprite ?? target.GetComponent<UiButton>()?.Sprite;

    private static UiImage? Image(SceneObject target)
    {
        UiImage? own = target.GetComponent<UiImage>();
        if (own is not null)
            return own;
        for (int i = 0; i < target.ChildCount; i++)
        {
            UiImage? child = target.GetChild(i).GetComponent<UiImage>();
            if (child is not null)
                return child;
        }
        return null;
    }
}
