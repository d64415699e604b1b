using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// Arms the gameplay scene: the player's car gets its weapon controller with three launchers (the homing-missile
/// rack, a pair of machine guns, a roof cannon), the missile button gets its cool-down ring, and every level's enemy
/// forces take to the air (<see cref="EnemyForces"/>).
/// </summary>
public static class GameplayWeapons
{
    public static readonly GuiTexture Crosshair = new(Sprites.Crosshair, 48, 48);
    public static GuiTexture LockOnMark => HudTextures.LockOnRing;
    public static GuiTexture LockedMark => HudTextures.LockedRing;

    /// <summary>Arms the <paramref name="car"/> (launch sound from <paramref name="sounds"/>, the missile cool-down
    /// on the <paramref name="missileButton"/>) and the enemy forces of each of the <paramref name="levels"/> given (the
    /// tutorial arms its practice raiders itself).</summary>
    public static void Build(Scene scene, GameplayScene.PlayerCar car, GameplayScene.PlaySounds sounds,
                             OnScreenFireButton missileButton, SceneObject[]? levels = null, Terrain? terrain = null)
    {
        Tuning tuning = scene.Session.Require<Tuning>();
        ArmPlayer(scene, car, sounds.Missiles, tuning, missileButton);
        EnemyForces.ShowHitsOn(scene, car.Car);
        if (levels is null)
            return;
        // the harder difficulties arm the car for a fight with stakes; at Classic none of it is built
        if (DifficultyChoice.FightOf(scene.Session) is { } fight
            && car.Car.GetComponent<Level.PlayerCollisionManager>() is { } crash)
            FightKit.ArmCar(car, fight, crash);
        LevelTable table = scene.Session.Require<LevelTable>();
        for (int i = 0; i < levels.Length; i++)
            EnemyForces.Deploy(scene, levels[i], table[i].Forces, tuning.Reinforcements.Spread, terrain);
        Effects.Stock(scene);
    }

    // ---- the player's car ----------------------------------------------------------------------------------------

    /// <summary>The car's rack was made with the car, ahead of the guns and the cannon made here, so the weapon
    /// controller finds it first and Fire1 launches it.</summary>
    private static void ArmPlayer(Scene scene, GameplayScene.PlayerCar car, AudioSource launchSound, Tuning tuning,
                                  OnScreenFireButton missileButton)
    {
        SceneObject player = car.Car;
        ConfigureMissileRack(scene, car.MissileRack, tuning.MissileRack);
        BuildMachineGuns(scene, player, tuning.MachineGuns);
        BuildCannon(scene, player, tuning.Cannon);

        WeaponController weapons = player.Add(new WeaponController
        {
            TargetTag = [GameplayScene.EnemyTag],
            ShowCrosshair = true,
            A_Clip = Sounds.Missile,
            AS = launchSound,
            Missilebutton = MissileCoolDown(scene, missileButton),
        });
        scene.CreateObject("Fight feedback").Add(new FightFeedback
        {
            Weapons = weapons, HitMark = HudTextures.HitMark, KillSound = Sounds.Kill, HitSound = Sounds.HitTick,
            RefusedSound = Sounds.Refused,
        });
    }

    private static void ConfigureMissileRack(Scene scene, WeaponLauncher rack, MissileRackTuning t)
    {
        SceneObject o = rack.Owner;
        rack.Seeker = true;
        rack.Missile = Effects.Missile;
        // on the car's shoulders, so a missile fired on the road clears it
        rack.MissileOuter = [Outlet(scene, o, "Rail L", new Vector3(-1.35f, 0.55f, -0.6f)),
            Outlet(scene, o, "Rail R", new Vector3(1.35f, 0.55f, -0.6f))];
        rack.FireRate = t.FireRate;
        rack.Spread = t.Spread;
        // missiles are the level's allowance: an empty rack stays empty
        rack.AmmoMax = 0;
        rack.ReloadTime = t.ReloadTime;
        rack.DistanceLock = t.LockDistance;
        rack.TimeToLock = t.TimeToLock;
        rack.AimDirection = t.AimDirection;
        rack.CrosshairTexture = Crosshair;
        rack.TargetLockOnTexture = LockOnMark;
        rack.TargetLockedTexture = LockedMark;
        rack.Icon = new GuiTexture(Sprites.Missile, 48, 48);
        foreach (SceneObject rail in rack.MissileOuter)
        {
            Models.Part(scene, rail, "Rail", ShapeKind.Box, new Vector3(0.16f, 0.12f, 1.6f), new Vector3(0f, 0.18f, -0.6f),
                new Rgba(70, 74, 80));
        }
    }

    private static void BuildMachineGuns(Scene scene, SceneObject player, MachineGunTuning t)
    {
        SceneObject o = scene.CreateObject("Machine guns", player);
        o.Frame.LocalPosition = new Vector3(0f, -0.1f, 1.6f);
        SceneObject left = Outlet(scene, o, "Muzzle L", new Vector3(-1.2f, 0f, 1.3f));
        SceneObject right = Outlet(scene, o, "Muzzle R", new Vector3(1.2f, 0f, 1.3f));
        foreach (SceneObject muzzle in new[] { left, right })
        {
            Models.Part(scene, muzzle, "Pod", ShapeKind.Cylinder, new Vector3(0.26f, 1.4f, 0.26f), new Vector3(0f, 0f, -0.8f),
                new Rgba(52, 56, 60)).GetComponent<ModelRenderer>()!.Rotation = MathX.FromEuler(90f, 0f, 0f);
        }
        // the cases drop out behind the muzzles, clear of the car's body
        SceneObject ejectL = Outlet(scene, o, "Ejector L", new Vector3(-1.2f, -0.2f, 0.2f));
        SceneObject ejectR = Outlet(scene, o, "Ejector R", new Vector3(1.2f, -0.2f, 0.2f));
        ejectL.Frame.LocalRotation = MathX.FromEuler(30f, -90f, 0f);
        ejectR.Frame.LocalRotation = MathX.FromEuler(30f, 90f, 0f);
        o.Add(new WeaponLauncher
        {
            Missile = Effects.Tracer,
            MissileOuter = [left, right],
            FireRate = t.FireRate,
            Spread = t.Spread,
            InfinityAmmo = true,
            Shell = Effects.ShellCase,
            // the case ejector is picked by the outlet that fires next, so the left gun's case leaves by entry 1
            ShellOuter = [ejectR, ejectL],
            ShellLifeTime = t.ShellLifeTime,
            ShellOutForce = t.ShellOutForce,
            Muzzle = Effects.GunFlash,
            MuzzleLifeTime = t.MuzzleLifeTime,
            SoundGun = [Sounds.Gun],
            Icon = new GuiTexture(Sprites.Bullet, 48, 48),
        });
    }

    private static void BuildCannon(Scene scene, SceneObject player, CannonTuning t)
    {
        SceneObject o = scene.CreateObject("Cannon", player);
        o.Frame.LocalPosition = new Vector3(0f, 0.78f, -0.2f);
        Models.Part(scene, o, "Turret", ShapeKind.Box, new Vector3(0.7f, 0.3f, 0.9f), Vector3.Zero, new Rgba(60, 64, 58));
        SceneObject barrel = scene.CreateObject("Barrel", o);
        barrel.Frame.LocalPosition = new Vector3(0f, 0.05f, 0.5f);
        Models.Part(scene, barrel, "Tube", ShapeKind.Cylinder, new Vector3(0.16f, 1.8f, 0.16f), new Vector3(0f, 0f, 0.9f),
            new Rgba(40, 42, 44)).GetComponent<ModelRenderer>()!.Rotation = MathX.FromEuler(90f, 0f, 0f);
        SceneObject muzzle = Outlet(scene, barrel, "Muzzle", new Vector3(0f, 0f, 2f));
        o.Add(new WeaponLauncher
        {
            Missile = Effects.CannonRound,
            MissileOuter = [muzzle],
            FireRate = t.FireRate,
            Spread = t.Spread,
            InfinityAmmo = true,
            Muzzle = Effects.CannonFlash,
            MuzzleLifeTime = t.MuzzleLifeTime,
            SoundGun = [Sounds.Cannon],
            // the barrel spins a turn with each round
            TorqueObject = barrel,
            TorqueSpeedAxis = new Vector3(0f, 0f, t.BarrelSpin),
        });
    }

    /// <summary>The ring on the missile button that empties on a launch and fills again over the cool-down.
    /// </summary>
    private static SceneObject MissileCoolDown(Scene scene, OnScreenFireButton fire1)
    {
        SceneObject ring = scene.CreateObject("Missile cool-down", fire1.Owner);
        ring.Add(new UiImage
        {
            Sprite = Sprites.Ring, Fill = FillMode.Radial, Color = Palette.CoolDown, BlocksPointer = false,
            Size = fire1.face.Size * 1.15f,
        });
        return ring;
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private static SceneObject Outlet(Scene scene, SceneObject parent, string name, Vector3 position)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Frame.LocalPosition = position;
        return o;
    }
}
