using Zembrak.Game.Weapons;

namespace Zembrak.Game.Flight;

/// <summary>The three launch operations the car's fire buttons call while they are held.</summary>
public interface IWeaponTriggers
{
    void LaunchWeapon1();

    void LaunchWeapon2();

    void LaunchWeapon3();
}

/// <summary>Lets the fire buttons reach a <see cref="WeaponController"/> that does not name the interface itself.</summary>
internal sealed class WeaponControllerTriggers : IWeaponTriggers
{
    private readonly WeaponController controller;

    public WeaponControllerTriggers(WeaponController controller)
    {
        this.controller = controller;
    }

    public void LaunchWeapon1() => controller.LaunchWeapon1();

    public void LaunchWeapon2() => controller.LaunchWeapon2();

    public void LaunchWeapon3() => controller.LaunchWeapon3();
}
