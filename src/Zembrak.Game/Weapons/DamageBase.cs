using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>What a launcher fills in on a projectile's damage carrier.</summary>
public abstract class DamageBase : Component
{
    /// <summary>Spawned where the projectile detonates.</summary>
    public Template? Effect;

    public float LifeTimeEffect = 3f;

    /// <summary>The unit that fired: the projectile passes through it and names it as the damage's owner. Called
    /// Owner by the scenes; here the name is taken by the object a component sits on.</summary>
    public SceneObject? Shooter;

    public int Damage = 20;

    /// <summary>What its hits count as.</summary>
    public HitKind Kind = HitKind.Round;

    /// <summary>The launcher's target tags; hits are not filtered by them.</summary>
    public List<string> TargetTag = new() { "Enemy" };
}
