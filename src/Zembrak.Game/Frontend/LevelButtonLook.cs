using Zembrak.Game.Assets;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>Makes a level button look locked (greyed, with a lock) for as long as it is not interactable.</summary>
public sealed class LevelButtonLook : Component
{
    // Scene data.
    public UiButton button = null!;
    public SceneObject lockIcon = null!;
    public UiText[] labels = [];
    public Rgba openColor = Palette.Text;
    public Rgba lockedColor = Palette.LockedText;

    private int shown = -1;

    protected override void OnActivated() => Refresh(force: true);

    protected override void OnFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        int open = button.Interactable ? 1 : 0;
        if (!force && open == shown)
            return;
        shown = open;
        lockIcon.SetActive(open == 0);
        foreach (UiText label in labels)
            label.Color = open == 1 ? openColor : lockedColor;
    }
}
