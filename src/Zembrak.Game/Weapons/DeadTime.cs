using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>Removes its object a set time after it appears.</summary>
public sealed class DeadTime : Component
{
    public float LifeTime = 3f;

    protected override void OnFirstFrame() => Owner.Remove(LifeTime);
}
