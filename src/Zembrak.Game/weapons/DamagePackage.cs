using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>One hit: how much damage, and the unit that caused it (for a crash, the object crashed into).</summary>
public readonly record struct DamagePackage(int Damage, SceneObject? Owner);

/// <summary>
/// Takes hits. A hit is delivered to every component of the object struck that implements this; an object without
/// one ignores it, and nothing is passed on to its parents or children.
/// </summary>
public interface IDamageReceiver
{
    void ApplyDamage(DamagePackage package);
}

public static class DamageMessages
{
    /// <summary>Hands one hit to every damage receiver on <paramref name="target"/>.</summary>
    public static void SendDamage(this SceneObject target, DamagePackage package) =>
        target.Send<IDamageReceiver, DamagePackage>(package, static (receiver, p) => receiver.ApplyDamage(p));
}
