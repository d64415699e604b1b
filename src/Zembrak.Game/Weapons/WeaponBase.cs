using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// What launchers and bullets share: who fired, what they go for, and the barrel that spins with each shot. A
/// launcher fills these in on every projectile it spawns.
/// </summary>
public abstract class WeaponBase : Component
{
    /// <summary>The unit that fired (for a launcher, the unit that carries it). Called Owner by the scenes; here the
    /// name is taken by the object a component sits on.</summary>
    public SceneObject? Shooter;

    /// <summary>On a projectile: the launcher's locked target at the moment of the shot.</summary>
    public SceneObject? Target;

    /// <summary>Tags of the objects to attack.</summary>
    public List<string> TargetTag = new() { "Enemy" };

    /// <summary>On a launcher: projectiles inherit the shooter's velocity and get a push. On a bullet: physics flies
    /// it and it turns to face its velocity.</summary>
    public bool PhysicsProjectile;

    /// <summary>Spin given to <see cref="TorqueObject"/> by each shot, in degrees per second about its own
    /// axes.</summary>
    public Vector3 TorqueSpeedAxis;

    /// <summary>What spins when the launcher fires (a gun barrel).</summary>
    public SceneObject? TorqueObject;
}
