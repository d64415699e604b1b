using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>One hit: how much damage, the unit that caused it (for a crash, the object crashed into), and what
/// struck (the harder difficulties weigh a missile apart from a round).</summary>
public readonly record struct DamagePackage(int Damage, SceneObject? Owner, HitKind Kind = HitKind.Round);

/// <summary>What a hit was.</summary>
public enum HitKind
{
    /// <summary>A gun's round, a shell, flak, a crash.</summary>
    Round,

    /// <summary>A missile's blast.</summary>
    Missile,
}

/// <summary>
/// Takes hits. A hit is delivered to every component of the object struck that implements this; a projectile's hit
/// on a part without one goes on to the nearest object above that has one (see
/// <see cref="DamageMessages.SendDamageToPart"/>).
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

    /// <summary>
    /// Hands a hit on one part of a unit (the object a struck collider sits on: a wing, a turret) to the nearest
    /// object from that part upwards that takes hits, so a part with a health of its own answers for itself and a
    /// plain part passes the hit to its unit. Nothing answers when no object on the way takes hits.
    /// </summary>
    public static void SendDamageToPart(this SceneObject part, DamagePackage package)
    {
        for (SceneObject? o = part; o is not null; o = o.Parent)
        {
            if (TakesHits(o))
            {
                o.SendDamage(package);
                return;
            }
        }
    }

    private static bool TakesHits(SceneObject o)
    {
        if (o.IsRemoved)
            return false;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IDamageReceiver)
                return true;
        }
        return false;
    }
}
