using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// Tells the immediate-mode GUI how far down the screen the HUD bar reaches, every frame after the canvas is laid
/// out and before the marks over targets are drawn, so that the marks keep below it at any window size.
/// </summary>
public sealed class HudBarInset : Component
{
    public UiElement bar = null!;

    // a little clear of the bar, so a mark never touches its edge
    private const float gap = 6f;

    protected override void OnFrame() =>
        Session.Gui.TopInset = bar.IsActive
            ? bar.ScreenCenter.Y + bar.ScreenSize.Y * 0.5f + gap * UiSystem.ScaleFor(Session.Gui.ScreenSize)
            : 0f;

    protected override void OnDeactivated() => Session.Gui.TopInset = 0f;
}
