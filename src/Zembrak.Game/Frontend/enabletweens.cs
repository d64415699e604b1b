using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Frontend;

#pragma warning disable CS8981 // the scene knows the component by this name
/// <summary>Replays every live tween from its start, delays included (paused ones too), whenever its object shows.
/// </summary>
public sealed class enabletweens : Component
#pragma warning restore CS8981
{
    protected override void OnActivated()
    {
        TweenEngine tweens = TweenEngine.For(Session);
        tweens.RestartAll();
        tweens.PlayAll();
    }
}
