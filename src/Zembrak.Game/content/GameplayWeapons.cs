using System.Numerics;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>
/// Arms the gameplay scene: the player's car gets its weapon controller with three launchers (the homing-missile
/// rack, a pair of machine guns, a roof cannon), the missile button gets its cool-down ring, and every enemy of the
/// twenty levels gets its colliders, its health and a patrol circle to fly.
/// </summary>
public static class GameplayWeapons
{
    public static readonly GuiTexture Crosshair = new(Sprites.Crosshair, 48, 48);
    public static readonly GuiTexture LockOnMark = new(Sprites.Ring, 64, 64);
    public static readonly GuiTexture LockedMark = new(Sprites.Target, 72, 72);

    /// <summary>An enemy aircraft that joins a level after it has begun.</summary>
    public static readonly Template EnemyAircraft = new("Enemy", GameplayScene.EnemyTag, o =>
    {
        Models.EnemyPlane(o.Scene, o, "Airframe", SceneObject.Untagged);
        Arm(o, 0);
    });

    /// <summary>Arms the car of <paramref name="gm"/> and, unless told otherwise, the enemies of every level.</summary>
    public static void Build(Scene scene, LevelController gm, bool armLevels = true)
    {
        Tuning tuning = scene.Session.Require<Tuning>();
        ArmPlayer(scene, gm, tuning);
        if (!armLevels)
            return;
        for (int i = 0; i < gm.Levels.Length; i++)
        {
            int placed = ArmEnemies(gm.Levels[i]);
            AddReinforcements(scene, gm.Levels[i], placed, tuning.Reinforcements);
        }
    }

    // ---- the player's car ----------------------------------------------------------------------------------------

    private static void ArmPlayer(Scene scene, LevelController gm, Tuning tuning)
    {
        SceneObject player = gm.Player;
        // the rack the level controller loads with the level's missiles comes first, so Fire1 launches it
        WeaponLauncher rack = gm.missilesassign ?? scene.CreateObject("Missile launcher", player)
            .Add(new WeaponLauncher());
        gm.missilesassign = rack;
        ConfigureMissileRack(scene, rack, tuning.MissileRack);
        BuildMachineGuns(scene, player, tuning.MachineGuns);
        BuildCannon(scene, player, tuning.Cannon);

        player.Add(new WeaponController
        {
            TargetTag = [GameplayScene.EnemyTag],
            ShowCrosshair = true,
            A_Clip = Sounds.Missile,
            AS = Array.Find(gm.all_audiosouces, s => s.Clip == Sounds.Missile),
            Missilebutton = MissileCoolDown(scene, gm),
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
            Part(scene, rail, "Rail", ShapeKind.Box, new Vector3(0.16f, 0.12f, 1.6f), new Vector3(0f, 0.18f, -0.6f),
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
            Part(scene, muzzle, "Pod", ShapeKind.Cylinder, new Vector3(0.26f, 1.4f, 0.26f), new Vector3(0f, 0f, -0.8f),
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
        Part(scene, o, "Turret", ShapeKind.Box, new Vector3(0.7f, 0.3f, 0.9f), Vector3.Zero, new Rgba(60, 64, 58));
        SceneObject barrel = scene.CreateObject("Barrel", o);
        barrel.Frame.LocalPosition = new Vector3(0f, 0.05f, 0.5f);
        Part(scene, barrel, "Tube", ShapeKind.Cylinder, new Vector3(0.16f, 1.8f, 0.16f), new Vector3(0f, 0f, 0.9f),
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

    /// <summary>
    /// The ring on the missile button that empties on a launch and fills again over the cool-down. It sits on the
    /// play screen's Fire1 button when there is one, and stands alone at the button's place otherwise.
    /// </summary>
    private static SceneObject MissileCoolDown(Scene scene, LevelController gm)
    {
        var buttons = new List<OnScreenFireButton>();
        scene.FindComponents(buttons, includeInactive: true);
        OnScreenFireButton? fire1 = buttons.Find(b => b.button == TouchControls.Fire1);
        SceneObject holder = fire1?.Owner ?? gm.canvasbtns;
        SceneObject ring = scene.CreateObject("Missile cool-down", holder);
        UiImage image = ring.Add(new UiImage
        {
            Sprite = Sprites.Ring, Fill = FillMode.Radial, Color = new Rgba(255, 236, 160, 230), BlocksPointer = false,
        });
        if (fire1?.face is { } face)
        {
            image.Size = face.Size * 1.15f;
        }
        else
        {
            image.Size = new Vector2(110f, 110f);
            image.Anchor = new Vector2(0.5f, -0.5f);
            image.Position = new Vector2(-110f, 250f);
            UiKit.Icon(scene, ring, "Missile icon", Sprites.Missile, Vector2.Zero, 52f, Palette.Title);
        }
        return ring;
    }

    // ---- the enemies ---------------------------------------------------------------------------------------------

    /// <summary>Each enemy of a level's content becomes a target: solid, mortal, and circling where it was
    /// put.</summary>
    private static int ArmEnemies(SceneObject level)
    {
        int placed = 0;
        for (int i = 0; i < level.ChildCount; i++)
        {
            SceneObject enemy = level.GetChild(i);
            if (enemy.Tag != GameplayScene.EnemyTag)
                continue;
            Arm(enemy, placed++);
        }
        return placed;
    }

    private static void Arm(SceneObject enemy, int variant)
    {
        // moved by its patrol, not pushed about; the fuselage and the wings are separate colliders
        enemy.Add(new PhysicsBody { IsKinematic = true, Mass = 900f, UseGravity = false });
        enemy.Add(new BoxCollider { Size = new Vector3(1.4f, 1.4f, 8f) });
        enemy.Add(new BoxCollider { Size = new Vector3(9.4f, 0.5f, 2.2f), Center = new Vector3(0f, -0.1f, 0.3f) });
        enemy.Add(new DamageManager { Effect = Effects.Wreck, Cam = Effects.WreckCamera, HP = 100 });
        enemy.Add(new PatrolCircle { radius = 90f + 10f * (variant % 4), speed = 24f + 2f * (variant % 3) });
    }

    /// <summary>
    /// Most levels ask for more kills than they place enemies, so a spawner amid the level's wing keeps as many in the
    /// air as were placed. It belongs to the level's content and so works only while that level is played.
    /// </summary>
    private static void AddReinforcements(Scene scene, SceneObject level, int placed, ReinforcementTuning t)
    {
        if (placed == 0)
            return;
        Vector3 middle = Vector3.Zero;
        for (int i = 0; i < level.ChildCount; i++)
        {
            if (level.GetChild(i).Tag == GameplayScene.EnemyTag)
                middle += level.GetChild(i).Position;
        }
        SceneObject spawner = scene.CreateObject("Reinforcements", level);
        spawner.Position = middle / placed;
        spawner.Add(new EnemySpawner
        {
            Objectman = [EnemyAircraft],
            enemyCount = placed,
            timeSpawn = t.Interval,
            radius = t.Spread,
            Tag = GameplayScene.EnemyTag,
        });
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private static SceneObject Outlet(Scene scene, SceneObject parent, string name, Vector3 position)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Frame.LocalPosition = position;
        return o;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, ShapeKind shape, Vector3 size,
                                    Vector3 position, Rgba color)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.Frame.LocalPosition = position;
        part.Add(new ModelRenderer { Shape = shape, Size = size, Color = color });
        return part;
    }
}

/// <summary>
/// Flies its object round a level circle, banked into the turn, starting where it was placed and along its heading.
/// A stand-in for the enemy pilots: the targets move, slowly enough to be hit.
/// </summary>
public sealed class PatrolCircle : Component
{
    public float radius = 100f;

    /// <summary>Metres per second along the circle.</summary>
    public float speed = 25f;

    public float bank = 18f;

    private Vector3 centre;
    private float angle;
    private float turn;

    protected override void OnFirstFrame()
    {
        Vector3 forward = Frame.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // the circle lies to the right of the heading, so the first stretch follows it
        Vector3 right = new(forward.Z, 0f, -forward.X);
        centre = Frame.Position + right * radius;
        Vector3 fromCentre = Frame.Position - centre;
        angle = MathF.Atan2(fromCentre.Z, fromCentre.X);
        Vector3 tangent = new(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        turn = Vector3.Dot(tangent, forward) >= 0f ? 1f : -1f;
    }

    protected override void OnPhysicsStep()
    {
        if (!(radius > 0f))
            return;
        angle += turn * speed / radius * GameClock.PhysicsStep;
        float y = Frame.Position.Y;
        var position = new Vector3(centre.X + radius * MathF.Cos(angle), y, centre.Z + radius * MathF.Sin(angle));
        Vector3 tangent = turn * new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        Vector3 inward = Vector3.Normalize(new Vector3(centre.X - position.X, 0f, centre.Z - position.Z));
        Vector3 up = Vector3.Normalize(Vector3.UnitY + inward * MathF.Tan(bank * MathX.Deg2Rad));
        Frame.SetPose(position, MathX.LookRotation(tangent, up));
    }
}
