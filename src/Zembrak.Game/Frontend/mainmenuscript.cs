using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

#pragma warning disable CS8981 // the scene knows the component by this name
/// <summary>Keeps the menu's time running: a level left while paused must not freeze the menu.</summary>
public sealed class mainmenuscript : Component
#pragma warning restore CS8981
{
    protected override void OnFrame() => Session.Clock.TimeScale = 1f;
}
