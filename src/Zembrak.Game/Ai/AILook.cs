using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>A gun turret that always shoots: one weapon fired every frame, the launcher's rate and reload deciding
/// what leaves. It aims nothing itself.</summary>
public sealed class AILook : Component
{
    public int indexWeapon;
    public WeaponController? weapon;

    protected override void OnCreated()
    {
        if (GetComponent<WeaponController>() is null)
            Owner.Add(new WeaponController());
    }

    protected override void OnFirstFrame() => weapon = GetComponent<WeaponController>();

    protected override void OnFrame() => weapon?.LaunchWeapon(indexWeapon);
}
