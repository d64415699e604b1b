using Zembrak.Game.Level;

namespace Zembrak.Game.Weapons;

/// <summary>
/// The health of an enemy in the levels at Veteran and Ace, in place of the one-hit <see cref="DamageManager"/>:
/// rounds and shells wear its hit points down by their damage and it dies at 0; a missile's blast downs it at once.
/// Its kill is counted and paid as any other.
/// </summary>
public sealed class ArmouredHealth : UnitHealth
{
    public GameManagerGP? manager;

    protected override void OnFirstFrame() => manager = FindManager(Scene)?.GetComponent<GameManagerGP>();

    public override void ApplyDamage(DamagePackage package)
    {
        if (IsDead)
            return;
        if (package.Kind == HitKind.Missile)
        {
            Dead();
            return;
        }
        HP -= package.Damage;
        if (HP <= 0)
            Dead();
    }

    protected override void CountKill()
    {
        manager ??= FindManager(Scene)?.GetComponent<GameManagerGP>();
        Count(manager);
    }
}
