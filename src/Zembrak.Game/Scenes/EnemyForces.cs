using System.Numerics;
using System.Runtime.CompilerServices;
using Zembrak.Game.Ai;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The enemy side: aircraft of the kinds of enemies.json (<see cref="EnemyKind"/>: each built from its record alone)
/// flown by <see cref="FlightSystem"/> and <see cref="AIController"/>, armed, mortal and solid against the ground; the
/// ground turrets; and the battle area of a level, a <see cref="BattleCenter"/> with the <see cref="EnemySpawner"/>
/// that keeps the level's numbers in the air.
/// </summary>
public static class EnemyForces
{
    public const string PlayerTag = Tags.Player;

    public const string EnemyTag = Tags.Enemy;

    /// <summary>The battle area's floor stands this high above the ground at its centre.</summary>
    public const float FloorHeight = 45f;

    /// <summary>New aircraft appear this far above the battle centre, within this many metres across.</summary>
    public const float SpawnHeight = 20f;
    public const int SpawnSpread = 300;

    /// <summary>Leash of the pilots around the battle centre: most of the valley.</summary>
    public const float LeashRadius = 2200f;

    /// <summary>Ground turrets stand this far from the battle centre, clear of the road.</summary>
    public const float TurretRing = 170f;

    /// <summary>What a crash into them costs a flyer: the ground (untagged), the towers, scenery.</summary>
    public static readonly string[] Scenery = ["Scene", "Hurdles", SceneObject.Untagged];

    /// <summary>The models, wrecks and sounds the shipped enemy kinds are made of.</summary>
    public static EnemyParts Parts { get; } = new(EnemyModels.Airframes, Effects.Wrecks, Sounds.Named);

    // each kind's templates, by missiles and eagerness; a table read again (another session) makes its own
    private static readonly ConditionalWeakTable<EnemyKind, Dictionary<(bool, int), Template>> templates = new();

    // heights only: its meshes are never built
    private static readonly Terrain valley = new();

    /// <summary>Damage of one turret round, as the player's machine-gun round.</summary>
    public const int RoundDamage = 20;

    /// <summary>
    /// The enemies' missile: the player's, all but weightless and with a gentle blast, because the car weighs a
    /// kilogram to its flight model and a real missile's push would throw it about.
    /// </summary>
    public static readonly Template EnemyMissile = new("Enemy missile", Effects.EnemyMissileTag, o =>
    {
        Effects.Missile.Build(o);
        o.GetComponent<PhysicsBody>()!.Mass = 1e-4f;
        o.GetComponent<Damage>()!.ExplosionForce = 8f;
        // a missile homes on the enemy nearest the missile camera, the enemies' own side: theirs fly where aimed
        o.GetComponent<MoverMissile>()!.Damping = 0f;
    });

    /// <summary>The template of one kind of aircraft, with or without missiles, at a firing eagerness.</summary>
    public static Template Aircraft(EnemyKind kind, bool missiles, int attackRate = 80)
    {
        Dictionary<(bool, int), Template> own = templates.GetValue(kind, _ => new());
        lock (own)
        {
            if (own.TryGetValue((missiles, attackRate), out Template? t))
                return t;
            t = new Template(kind.DisplayName, EnemyTag, o =>
            {
                kind.Model(o.Scene, o, "Airframe", SceneObject.Untagged);
                Fly(o, kind, missiles, attackRate,
                    new DamageManager { Effect = kind.Wreck, Cam = Effects.WreckCamera });
            });
            own[(missiles, attackRate)] = t;
            return t;
        }
    }

    /// <summary>
    /// Makes an aircraft of <paramref name="kind"/> of an object that already has its looks: guns (and a missile
    /// rack), a dynamic body, colliders, health, crash damage, the flight model and the pilot. Returns the pilot for
    /// the caller's own tuning.
    /// </summary>
    public static AIController Fly(SceneObject plane, EnemyKind kind, bool missiles, int attackRate,
                                   UnitHealth health)
    {
        Scene scene = plane.Scene;
        FightTuning? fight = DifficultyChoice.FightOf(scene.Session);
        // the harder difficulties' enemies take their kind's hit points of gun fire
        if (fight is not null && health is DamageManager oneHit)
            health = new ArmouredHealth { Effect = oneHit.Effect, Cam = oneHit.Cam, HP = kind.Fight.HitPoints };
        if (plane.GetComponent<EnemyUnit>() is null)
            plane.Add(new EnemyUnit { Kind = kind });
        var launchers = new List<WeaponLauncher?> { Guns(scene, plane, kind.Guns) };
        // the guns' source is on the airframe: it carries the rush of a close pass too
        plane.Add(new FlyBy
        {
            Source = launchers[0]!.GetComponent<AudioSource>(), Clip = kind.FlyBy, Volume = kind.FlyByVolume,
        });
        WeaponLauncher? rack = missiles ? MissileRack(scene, plane, kind.MissileRack) : null;
        if (rack is not null)
            launchers.Add(rack);
        if (fight is not null)
            FightKit.ArmEnemy(plane, fight, rack, kind.MissileRack);

        // listed here as well: a level's aircraft wake with their content, when the launchers below them are not yet
        // counted as active and the controller's own search finds none
        plane.Add(new WeaponController { TargetTag = [PlayerTag], WeaponLists = launchers });
        plane.Add(new PhysicsBody { Mass = kind.Mass, UseGravity = false, AngularDrag = 0f });
        plane.Add(new BoxCollider { Size = kind.Fuselage });
        plane.Add(new BoxCollider { Size = kind.Wings, Center = kind.WingsAt });
        plane.Add(health);
        plane.Add(new HitWatch());
        plane.Add(new FlightOnHit { Tag = [.. Scenery], SoundOnHit = [kind.Crash] });
        plane.Add(new FlightSystem
        {
            Mess = kind.Mass,
            Speed = kind.Speed,
            SpeedMax = kind.SpeedMax,
            RotationSpeed = kind.TurnRate,
            DampingTarget = 4f,
        });
        return plane.Add(new AIController
        {
            TargetTag = [PlayerTag],
            TimeToLock = 1.5f,
            AttackRate = attackRate,
            AttackDirection = 0.6f,
            DistanceAttack = kind.AttackDistance,
            FlyDistance = LeashRadius,
        });
    }

    private static WeaponLauncher Guns(Scene scene, SceneObject plane, EnemyGuns guns)
    {
        // the mount lays the guns on a target close to the nose; its outlets fire in turn
        SceneObject mount = scene.CreateObject(guns.Mount, plane);
        mount.Frame.LocalPosition = guns.At;
        // flexible mounts: they reach a car on the road below a pass at the battle floor
        mount.Add(new GunLaying { Cone = 40f });
        var outlets = new List<SceneObject>();
        foreach (float x in guns.Outlets)
        {
            SceneObject muzzle = scene.CreateObject("Muzzle", mount);
            muzzle.Frame.LocalPosition = new Vector3(x, 0f, 0.5f);
            outlets.Add(muzzle);
        }
        // no projectile: the ray gun beside the launcher strikes along the line and draws the tracer
        WeaponLauncher launcher = mount.Add(new WeaponLauncher
        {
            MissileOuter = outlets,
            FireRate = guns.FireRate,
            Spread = guns.Spread,
            InfinityAmmo = true,
            MaxAimRange = guns.Range,
            ShowHUD = false,
            SoundGun = [guns.Sound],
        });
        PlacedSource(mount, GunVolume);
        mount.Add(new RayGun { Damage = guns.Damage, Range = guns.Range });
        return launcher;
    }

    private static WeaponLauncher MissileRack(Scene scene, SceneObject plane, EnemyMissileRack r)
    {
        SceneObject rack = scene.CreateObject("Missile rack", plane);
        rack.Frame.LocalPosition = r.At;
        var pylons = new List<SceneObject>();
        foreach (float x in r.Pylons)
        {
            SceneObject pylon = scene.CreateObject(x < 0f ? "Pylon L" : x > 0f ? "Pylon R" : "Pylon", rack);
            pylon.Frame.LocalPosition = new Vector3(x, 0f, 0f);
            pylons.Add(pylon);
        }
        foreach (SceneObject pylon in pylons)
        {
            scene.CreateObject("Missile", pylon).Add(new ModelRenderer
            {
                Shape = ShapeKind.Cylinder, Size = new Vector3(0.3f, 1.8f, 0.3f), Color = new Rgba(220, 220, 224),
                Rotation = MathX.FromEuler(90f, 0f, 0f),
            });
        }
        PlacedSource(rack, MissileVolume);
        return rack.Add(new WeaponLauncher
        {
            Missile = EnemyMissile,
            MissileOuter = pylons,
            Seeker = true,
            FireRate = r.FireRate,
            Ammo = r.Ammo,
            AmmoMax = r.Ammo,
            ReloadTime = r.ReloadTime,
            DistanceLock = r.LockDistance,
            TimeToLock = r.TimeToLock,
            AimDirection = r.AimDirection,
            MaxAimRange = r.Range,
            ShowHUD = false,
            SoundGun = [r.Sound],
        });
    }

    /// <summary>
    /// Lets the player feel enemy fire on <paramref name="player"/>: sparks, a thud and a kick of the main camera's
    /// view, no loss of health.
    /// </summary>
    public static void ShowHitsOn(Scene scene, SceneObject player)
    {
        player.Add(new UnderFire { Sound = Sounds.Cannon, Volume = 0.7f });
        if (scene.FindWithTag(GameplayScene.CameraTag) is { } camera && camera.GetComponent<ViewShake>() is null)
            camera.Add(new ViewShake());
    }

    /// <summary>
    /// The tutorial's practice raiders fly too: slowly, round a circuit where they appear, without hunting or firing,
    /// so a newcomer can line one up. <paramref name="raider"/> keeps its tutorial health.
    /// </summary>
    public static void FlyPracticeRaider(SceneObject raider, UnitHealth health)
    {
        raider.Add(new PhysicsBody { Mass = 30f, UseGravity = false, AngularDrag = 0f });
        raider.Add(new BoxCollider { Size = new Vector3(1.4f, 1.4f, 8f) });
        raider.Add(new BoxCollider { Size = new Vector3(9.4f, 0.5f, 2.2f), Center = new Vector3(0f, -0.1f, 0.3f) });
        raider.Add(health);
        raider.Add(new HitWatch());
        raider.Add(new FlightOnHit { Tag = [.. Scenery], SoundOnHit = [Sounds.Explosion] });
        raider.Add(new WeaponController());
        raider.Add(new FlightSystem { Mess = 30f, Speed = 8f, SpeedMax = 12f, RotationSpeed = 60f, DampingTarget = 4f });
        raider.Add(new PracticeCircuit());
    }

    // ---- the battle area of a level ------------------------------------------------------------------------------

    /// <summary>
    /// Puts a level's enemies into play under its content object: the aircraft placed there (each marked with its
    /// <see cref="EnemyUnit"/>) take to the air as their kinds, a battle centre marks their middle, a spawner keeps the level's number aloft from its kinds, and the
    /// level's turrets stand round the centre. Everything belongs to the content, so it works only while the level is
    /// played.
    /// </summary>
    public static BattleCenter Deploy(Scene scene, SceneObject content, LevelEnemies forces, int spread = SpawnSpread,
                                      Terrain? terrain = null)
    {
        terrain ??= valley;
        Vector3 middle = Vector3.Zero;
        int placed = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            SceneObject enemy = content.GetChild(i);
            if (enemy.Tag != EnemyTag || enemy.GetComponent<FlightSystem>() is not null)
                continue;
            if (enemy.GetComponent<EnemyUnit>() is not { } unit)
                continue;
            Fly(enemy, unit.Kind, forces.Missiles, forces.AttackRate,
                new DamageManager { Effect = unit.Kind.Wreck, Cam = Effects.WreckCamera });
            middle += enemy.Position;
            placed++;
        }
        middle = placed > 0 ? middle / placed : content.Position;
        middle.Y = terrain.Height(middle.X, middle.Z) + FloorHeight;

        SceneObject area = scene.CreateObject("Battle area", content);
        area.Position = middle;
        BattleCenter centre = area.Add(new BattleCenter());

        var kinds = new List<Template>();
        foreach (EnemyKind kind in forces.Kinds)
            kinds.Add(Aircraft(kind, forces.Missiles, forces.AttackRate));
        SceneObject spawner = scene.CreateObject("Reinforcements", area);
        spawner.Frame.LocalPosition = new Vector3(0f, SpawnHeight, 0f);
        spawner.Add(new EnemySpawner
        {
            Objectman = kinds,
            // the turrets carry the enemy tag too, and the spawner counts them
            enemyCount = forces.Aircraft + forces.Turrets,
            timeSpawn = forces.SpawnSeconds,
            radius = spread,
            Tag = EnemyTag,
        });
        for (int i = 0; i < forces.Turrets; i++)
        {
            float angle = MathF.Tau * (i + 0.25f) / forces.Turrets;
            float x = middle.X + MathF.Cos(angle) * TurretRing;
            float z = middle.Z + MathF.Sin(angle) * TurretRing;
            // keep off the road
            if (MathF.Abs(x) < 45f)
                x = x < 0f ? -45f : 45f;
            Turret(scene, area, new Vector3(x, terrain.Height(x, z), z));
        }
        return centre;
    }

    /// <summary>A flak gun on the ground: a base, a head that swings toward the player, a barrel that always
    /// fires.</summary>
    public static SceneObject Turret(Scene scene, SceneObject? parent, Vector3 groundPoint)
    {
        SceneObject turret = scene.CreateObject("Turret", parent, EnemyTag);
        turret.Position = groundPoint;
        Look(scene, turret, "Base", EnemyModels.TurretBase);
        // the head turns and lifts as one: cupola and twin barrels
        SceneObject head = scene.CreateObject("Head", turret);
        head.Frame.LocalPosition = new Vector3(0f, 2.6f, 0f);
        Look(scene, head, "Housing", EnemyModels.TurretHead);
        SceneObject muzzle = scene.CreateObject("Muzzle", head);
        muzzle.Frame.LocalPosition = new Vector3(0f, 0.2f, 4.6f);
        head.Add(new TurretTraverse { TargetTag = [PlayerTag], Range = 520f });
        WeaponLauncher gun = head.Add(new WeaponLauncher
        {
            MissileOuter = [muzzle],
            FireRate = 0.12f,
            Spread = 2.5f,
            InfinityAmmo = true,
            MaxAimRange = 600,
            ShowHUD = false,
            SoundGun = [Sounds.Flak],
        });
        PlacedSource(head, GunVolume);
        head.Add(new RayGun { Damage = RoundDamage, Range = 600f });
        turret.Add(new WeaponController { TargetTag = [PlayerTag], WeaponLists = [gun] });
        turret.Add(new AILook());
        turret.Add(new BoxCollider { Size = new Vector3(5f, 4f, 5f), Center = new Vector3(0f, 2f, 0f) });
        turret.Add<UnitHealth>(DifficultyChoice.FightOf(scene.Session) is { } fight
            ? new ArmouredHealth { Effect = Effects.TurretWreck, Cam = Effects.WreckCamera, HP = fight.TurretHitPoints }
            : new DamageManager { Effect = Effects.TurretWreck, Cam = Effects.WreckCamera });
        turret.Add(new HitWatch());
        return turret;
    }

    // ---- sounds --------------------------------------------------------------------------------------------------

    /// <summary>How loud the enemies' guns are up close, against the player's own at full volume.</summary>
    public const float GunVolume = 0.7f;

    public const float MissileVolume = 0.8f;

    /// <summary>The source a launcher plays its shots from (it takes the one on its object): placed in the world, so
    /// a shot is heard from where it is fired and fades with the distance.</summary>
    private static AudioSource PlacedSource(SceneObject launcher, float volume) =>
        launcher.Add(new AudioSource { SpatialBlend = 1f, Volume = volume });

    // ---- looks ---------------------------------------------------------------------------------------------------

    private static void Look(Scene scene, SceneObject parent, string name, MeshData mesh) =>
        scene.CreateObject(name, parent).Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = mesh, Color = Rgba.White });
}
