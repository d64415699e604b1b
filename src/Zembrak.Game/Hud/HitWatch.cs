using Zembrak.Game.Data;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Hud;

/// <summary>
/// On every enemy: hears each hit after the health beside it and tells <see cref="FightFeedback"/> when the hit was
/// the car's: a kill when the health has just died, else a strike. It keeps nothing of the rules and changes nothing.
/// </summary>
[RunOrder(1)]
public sealed class HitWatch : Component, IDamageReceiver
{
    /// <summary>What a kill of this enemy is shown as worth.</summary>
    public int Points = UnitHealth.RewardPerKill;

    private FightFeedback? feedback;
    private bool told;

    public void ApplyDamage(DamagePackage package)
    {
        if (told || package.Owner is not { } shooter || shooter.Tag != Tags.Player)
            return;
        feedback ??= Scene.FindComponent<FightFeedback>();
        if (feedback is null)
            return;
        if (GetComponent<UnitHealth>() is { IsDead: true })
        {
            told = true;
            feedback.Kill(Frame.Position, Points, package.Kind);
        }
        else if (package.Kind == HitKind.Round)
        {
            feedback.RoundHit();
        }
    }

    protected override void OnActivated() => told = false;
}

/// <summary>
/// On a missile: when it is gone, tells <see cref="FightFeedback"/> if it was the car's and downed nothing in the
/// frame it went off ("MISSED"), or was drawn off by a flare ("DECOYED").
/// </summary>
public sealed class MissileWatch : Component
{
    protected override void OnRemoved()
    {
        if (GetComponent<Damage>() is not { Detonated: true } damage || damage.Shooter?.Tag != Tags.Player)
            return;
        if (Scene.FindComponent<FightFeedback>() is not { } feedback || feedback.Owner.IsRemoved)
            return;
        bool decoyed = GetComponent<MoverMissile>() is { Decoyed: true };
        if (decoyed || !feedback.MissileKilledNow)
            feedback.MissileMissed(decoyed);
    }
}
