using Zembrak.Platform.Animation;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

#pragma warning disable CS8981 // the scene knows the component by this name
/// <summary>Tells the map's animator whether the map is up: "move" is false while its object shows and true once
/// it is hidden.</summary>
public sealed class map_anim : Component
#pragma warning restore CS8981
{
    public const string MoveParameter = "move";

    public AnimationController map_animator = null!;

    protected override void OnActivated() => map_animator.SetBool(MoveParameter, false);

    protected override void OnDeactivated() => map_animator.SetBool(MoveParameter, true);
}
