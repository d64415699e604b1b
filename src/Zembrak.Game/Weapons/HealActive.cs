using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>An armour pick-up: every unit entering it gains armour, each time, without limit.</summary>
public sealed class HealActive : Component
{
    public int HPFill = 100;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.GetComponent<DamageManager>() is { } health)
            health.HP += HPFill;
    }
}
