namespace Zembrak.Game.Flight;

/// <summary>The three launch operations the car's fire buttons call while they are held.</summary>
public interface IWeaponTriggers
{
    void LaunchWeapon1();

    void LaunchWeapon2();

    void LaunchWeapon3();
}
