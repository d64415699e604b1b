using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The templates of everything the weapons spawn: projectiles, muzzle flashes, shell cases, smoke, blasts, the wreck
/// of a downed enemy with its debris, and the camera that watches the wreck fall. Each removes itself or is removed
/// by whoever spawns it. What comes again and again (rounds, cases, flashes, puffs, debris, blasts, wrecks and their
/// camera) is pooled: a removed copy is kept and handed out again, so combat and kills feed the garbage collector
/// nothing.
/// </summary>
public static class Effects
{
    public const string BulletTag = Tags.Bullet;
    public const string MissileTag = Tags.Missile;

    public const string EnemyMissileTag = Tags.EnemyMissile;
    public const string ParticleTag = Damage.ParticleTag;

    /// <summary>The wreck camera outranks the chase camera while it lives.</summary>
    /// <summary>Below the chase view's: the wreck is seen only while the chase camera is hidden for it.</summary>
    public const int WreckCameraDepth = -1;

    private static readonly Rgba tracerYellow = new(255, 226, 120);
    private static readonly Rgba flashOrange = new(255, 170, 60);
    // a mid grey: white smoke vanishes against a hazy sky, black looks like soot
    private static readonly Rgba smokeGrey = new(176, 176, 182, 210);
    private static readonly Rgba sootBlack = new(40, 38, 36, 190);
    private static readonly Rgba fireOrange = new(255, 120, 30, 220);
    private static readonly Rgba brass = new(214, 170, 70);

    // ---- small things first: the larger templates use them -------------------------------------------------------

    public static readonly Template HitSpark = new("Hit spark", ParticleTag, o =>
        Glow(o, ShapeKind.Billboard, new Vector3(0.6f), flashOrange).Owner.Add(new Billow
        {
            LifeTime = 0.25f, StartSize = 0.6f, EndSize = 2.2f,
        })) { Pooled = true };

    public static readonly Template SmokePuff = new("Smoke puff", ParticleTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Billboard, Size = new Vector3(1.2f), Color = smokeGrey });
        o.Add(new Billow { LifeTime = 1.4f, StartSize = 1.2f, EndSize = 4.5f });
    }) { Pooled = true };

    public static readonly Template BlackSmoke = new("Black smoke", ParticleTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Billboard, Size = new Vector3(1.5f), Color = sootBlack });
        o.Add(new Billow { LifeTime = 2f, StartSize = 1.5f, EndSize = 6f, Rise = 2f });
    }) { Pooled = true };

    public static readonly Template GunFlash = new("Gun flash", ParticleTag, o =>
    {
        SceneObject cone = Glow(o, ShapeKind.Cone, new Vector3(0.35f, 0.9f, 0.35f), tracerYellow).Owner;
        cone.GetComponent<ModelRenderer>()!.Rotation = MathX.FromEuler(90f, 0f, 0f);
        cone.GetComponent<ModelRenderer>()!.Offset = new Vector3(0f, 0f, 0.45f);
        // the star round the muzzle that makes a burst read from behind the car; on the same object, so a pooled
        // copy has nothing more to hand out
        Glow(o, ShapeKind.Billboard, new Vector3(1.1f), flashOrange with { A = 200 }).Offset = new Vector3(0f, 0f, 0.3f);
    }) { Pooled = true };

    public static readonly Template CannonFlash = new("Cannon flash", ParticleTag, o =>
    {
        Glow(o, ShapeKind.Billboard, new Vector3(0.9f), flashOrange).Owner.Add(new Billow
        {
            LifeTime = 0.12f, StartSize = 0.9f, EndSize = 1.8f,
        });
    }) { Pooled = true };

    /// <summary>A spent case thrown clear of the gun; it bounces and lies until its launcher removes it.</summary>
    public static readonly Template ShellCase = new("Shell case", ParticleTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Cylinder, Size = new Vector3(0.06f, 0.16f, 0.06f), Color = brass });
        o.Add(new PhysicsBody { Mass = 0.02f, AngularDrag = 0.5f });
        o.Add(new BoxCollider { Size = new Vector3(0.06f, 0.16f, 0.06f), Restitution = 0.3f,
            Layer = CollisionLayers.Shell });
    }) { Pooled = true };

    /// <summary>A torn, bent piece of skin thrown out of a wreck.</summary>
    public static readonly Template Debris = new("Debris", ParticleTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = EnemyModels.Shard, Color = Rgba.White });
        o.Add(new PhysicsBody { Mass = 4f, AngularDrag = 0.2f });
        o.Add(new BoxCollider { Size = new Vector3(0.8f, 0.2f, 0.6f) });
    }) { Pooled = true };

    /// <summary>A tongue of flame that shrinks as it fades: a burning wreck leaves a string of them.</summary>
    public static readonly Template Flame = new("Flame", ParticleTag, o =>
    {
        // blended: added light would wash out to white against a daylight sky
        o.Add(new ModelRenderer { Shape = ShapeKind.Billboard, Size = new Vector3(2.6f), Color = new(255, 120, 28, 230) });
        o.Add(new Billow { LifeTime = 0.5f, StartSize = 2.6f, EndSize = 0.8f, Rise = 3f });
    }) { Pooled = true };

    /// <summary>A small blast with a push, where a cannon round goes off.</summary>
    public static readonly Template CannonBlast = new("Cannon blast", ParticleTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Billboard, Size = new Vector3(1.5f), Color = fireOrange,
            Emissive = true });
        o.Add(new Billow { LifeTime = 0.45f, StartSize = 1.5f, EndSize = 6f });
        o.Add(new Explosion { Force = 400, Radius = 6, Sounds = [Sounds.Cannon] });
    }) { Pooled = true };

    /// <summary>A hot spark thrown out of a blast, dimming as it falls.</summary>
    public static readonly Template Spark = new("Spark", ParticleTag, o =>
    {
        Glow(o, ShapeKind.Billboard, new Vector3(0.7f), new Rgba(255, 210, 120));
        o.Add(new Billow { LifeTime = 0.7f, StartSize = 0.7f, EndSize = 0.2f });
        o.Add(new Fling { Speed = 30f, Spin = 0f });
    }) { Pooled = true };

    /// <summary>A scrap of metal thrown out of a blast: no body, so it cannot knock a light car about.</summary>
    public static readonly Template Shrapnel = new("Shrapnel", ParticleTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = EnemyModels.Shard, Color = Rgba.White });
        o.Add(new Fling { Speed = 16f });
    }) { Pooled = true };

    /// <summary>
    /// A missile's blast: a white flash, a fireball of three lobes, smoke that rolls up and hangs a while, sparks and
    /// scraps of metal thrown out, a bang and a push. It removes itself once the smoke has gone.
    /// </summary>
    public static readonly Template MissileBlast = new("Missile blast", ParticleTag, o =>
    {
        Puff(o, "Flash", Vector3.Zero, new Rgba(255, 246, 220), glows: true, 0.15f, 10f, 26f);
        // the lobes are blended, not added, so they stay orange against a bright sky; the core glows
        Puff(o, "Fireball", Vector3.Zero, new Rgba(255, 128, 30, 240), glows: false, 0.8f, 3f, 14f);
        Puff(o, "Fireball", new Vector3(1.8f, 1.2f, -1f), new Rgba(255, 186, 60, 235), glows: false, 0.6f, 2f, 10f);
        Puff(o, "Fireball", new Vector3(-1.6f, 0.6f, 1.4f), new Rgba(220, 70, 20, 235), glows: false, 0.7f, 2f, 11f);
        Puff(o, "Core", Vector3.Zero, fireOrange, glows: true, 0.45f, 4f, 9f);
        Puff(o, "Smoke", new Vector3(0f, 1.5f, 0f), sootBlack, glows: false, 2.2f, 4f, 20f, rise: 3f);
        Puff(o, "Smoke", new Vector3(1.5f, 2.5f, 0.8f), smokeGrey with { A = 150 }, glows: false, 2.4f, 3f, 16f,
            rise: 4f);
        o.Add(new Explosion { Force = 1500, Radius = 14, Sounds = [Sounds.Explosion] });
        o.Add(new ExplosionObject { Template = Shrapnel, Num = 8, Scale = 0, LifeTimeObject = 1.6f });
        o.Scene.CreateObject("Sparks", o).Add(new ExplosionObject
        {
            Template = Spark, Num = 12, Scale = 0, LifeTimeObject = 0.7f,
        });
        o.Add(new DeadTime { LifeTime = BlastSeconds });
    }) { Pooled = true };

    /// <summary>How long a missile's blast lasts, smoke and all.</summary>
    public const float BlastSeconds = 2.5f;

    /// <summary>The car going up: a missile's blast, then a fire that burns on where it was, under a column of
    /// smoke.</summary>
    public static readonly Template CarCrash = new("Car crash", ParticleTag, o =>
    {
        MissileBlast.Build(o);
        o.GetComponent<DeadTime>()!.LifeTime = 8f;
        Fire(o, new Vector3(0f, 0.5f, 0f), flames: 14f, smoke: 8f);
    });

    // ---- projectiles ----------------------------------------------------------------------------------------------

    /// <summary>A machine-gun round: a glowing streak that flies straight and dies on what it meets.</summary>
    public static readonly Template Tracer = new("Tracer", BulletTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.14f, 0.14f, 5f), Color = tracerYellow,
            Emissive = true });
        // a glow round the streak, so a round shows at combat range where the streak is under a pixel
        Glow(o, ShapeKind.Billboard, new Vector3(1.6f), tracerYellow with { A = 170 });
        Projectile(o, new Vector3(0.3f, 0.3f, 4f));
        o.Add(new MoverBullet { Lifetime = 2, Speed = 320f, SpeedMax = 380f, SpeedMult = 60f });
        o.Add(new Damage { Damage = 20, Effect = HitSpark, LifeTimeEffect = 0.3f });
    }) { Pooled = true };

    /// <summary>A cannon round: slower and heavier, it bursts on impact.</summary>
    public static readonly Template CannonRound = new("Cannon round", BulletTag, o =>
    {
        o.Add(new ModelRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.22f, 0.22f, 2.4f), Color = flashOrange,
            Emissive = true });
        Projectile(o, new Vector3(0.5f, 0.5f, 3.2f));
        o.Add(new MoverBullet { Lifetime = 3, Speed = 240f, SpeedMax = 260f, SpeedMult = 20f });
        o.Add(new Damage
        {
            Damage = 40, Explosive = true, ExplosionRadius = 6f, ExplosionForce = 400f, Effect = CannonBlast,
            LifeTimeEffect = 0.5f,
        });
    }) { Pooled = true };

    /// <summary>A missile with its smoke trail; it goes off on contact or at the end of its flight.</summary>
    public static readonly Template Missile = new("Missile", MissileTag, o =>
    {
        Scene scene = o.Scene;
        SceneObject hull = scene.CreateObject("Hull", o);
        hull.Add(new ModelRenderer { Shape = ShapeKind.Cylinder, Size = new Vector3(0.32f, 2f, 0.32f),
            Color = new Rgba(230, 232, 236), Rotation = MathX.FromEuler(90f, 0f, 0f) });
        SceneObject nose = scene.CreateObject("Nose", o);
        nose.Frame.LocalPosition = new Vector3(0f, 0f, 1.2f);
        nose.Add(new ModelRenderer { Shape = ShapeKind.Cone, Size = new Vector3(0.32f, 0.45f, 0.32f),
            Color = new Rgba(200, 40, 36), Rotation = MathX.FromEuler(90f, 0f, 0f) });
        SceneObject fins = scene.CreateObject("Fins", o);
        fins.Frame.LocalPosition = new Vector3(0f, 0f, -0.85f);
        fins.Add(new ModelRenderer { Shape = ShapeKind.Box, Size = new Vector3(0.8f, 0.06f, 0.35f),
            Color = new Rgba(90, 94, 100) });
        SceneObject flame = scene.CreateObject("Exhaust", o);
        flame.Frame.LocalPosition = new Vector3(0f, 0f, -1.15f);
        flame.Add(new ModelRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(0.35f, 0.35f, 0.7f),
            Color = flashOrange, Emissive = true });

        SceneObject smoke = scene.CreateObject("Smoke trail", o);
        smoke.Frame.LocalPosition = new Vector3(0f, 0f, -1.3f);
        smoke.Add(new ParticleTrail { Particle = SmokePuff, EmissionRate = 40f, ParticleLifeTime = 1.4f });

        Projectile(o, new Vector3(0.5f, 0.5f, 2.4f));
        o.Add(new MoverMissile
        {
            // turns hard enough to stay inside a dodging enemy's turn instead of circling it
            Damping = 8f, Speed = 6000f, SpeedMax = 9500f, SpeedMult = 2500f, Noise = new Vector3(1.5f), LifeTime = 5f,
        });
        o.Add(new Damage
        {
            Damage = 100, Kind = HitKind.Missile, Explosive = true, ExplosionRadius = 14f, ExplosionForce = 1500f,
            Effect = MissileBlast,
            LifeTimeEffect = BlastSeconds, DestroyAfterObject = smoke, DestryAfterDuration = 2f,
        });
        o.Add(new MissileWatch());
    });

    // ---- a downed enemy -------------------------------------------------------------------------------------------

    /// <summary>What is left of a fighter: its broken, burnt airframe, falling in flames, throwing debris.</summary>
    public static readonly Template Wreck = FallingWreck(EnemyModels.FighterWreckHull, [new(0.6f, 0.3f, 0.2f)],
        new Vector3(1.2f, 1f, 6.4f));

    /// <summary>What is left of a gunship: its airframe without a wing, an engine and the wing root on fire.</summary>
    public static readonly Template GunshipWreck = FallingWreck(EnemyModels.GunshipWreckHull,
        [new(-2f, 1.2f, 0.3f), EnemyModels.GunshipEngines[1] with { Z = -0.8f }], new Vector3(1.8f, 1.8f, 9f));

    /// <summary>The wrecks an enemy kind's record may name.</summary>
    public static IReadOnlyDictionary<string, Template> Wrecks { get; } = new Dictionary<string, Template>
    {
        ["fighter"] = Wreck,
        ["gunship"] = GunshipWreck,
    };

    /// <summary>What is left of a turret: the pad with its head knocked off, burning where it stood.</summary>
    public static readonly Template TurretWreck = new("Wreck", ParticleTag, o =>
    {
        o.Scene.CreateObject("Hull", o).Add(new ModelRenderer
        {
            Shape = ShapeKind.Mesh, Mesh = EnemyModels.TurretWreck, Color = Rgba.White,
        });
        Fire(o, new Vector3(0f, 1.6f, 0f), flames: 10f, smoke: 8f);
        Blown(o, pieces: 8);
    }) { Pooled = true };

    /// <summary>A burning airframe with the weight and fall of a wreck; the death step gives it the unit's pose,
    /// speed and a tumble.</summary>
    private static Template FallingWreck(MeshData hull, Vector3[] fires, Vector3 size) => new("Wreck", ParticleTag, o =>
    {
        o.Scene.CreateObject("Hull", o).Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = hull, Color = Rgba.White });
        foreach (Vector3 at in fires)
            Fire(o, at, flames: 24f / fires.Length, smoke: 14f / fires.Length);
        // a new body each life: the world's other bodies are solved in the order they would be without the pool
        o.Add(new PhysicsBody { Mass = 800f, Drag = 0.05f, AngularDrag = 0.3f, KeepsBodyWhenPooled = false });
        o.Add(new BoxCollider { Size = size });
        Blown(o, pieces: 12);
    }) { Pooled = true };

    /// <summary>A fire on a wreck: a glowing core, flames that trail behind it and black smoke above.</summary>
    private static void Fire(SceneObject wreck, Vector3 at, float flames, float smoke)
    {
        SceneObject fire = wreck.Scene.CreateObject("Fire", wreck);
        fire.Frame.LocalPosition = at;
        fire.Add(new ModelRenderer { Shape = ShapeKind.Billboard, Size = new Vector3(3.2f), Color = fireOrange,
            Emissive = true });
        fire.Add(new ParticleTrail { Particle = Flame, EmissionRate = flames, ParticleLifeTime = 0.5f });
        SceneObject soot = wreck.Scene.CreateObject("Smoke", fire);
        soot.Frame.LocalPosition = new Vector3(0f, 0.8f, 0f);
        soot.Add(new ParticleTrail { Particle = BlackSmoke, EmissionRate = smoke, ParticleLifeTime = 2f });
    }

    private static void Blown(SceneObject wreck, int pieces)
    {
        wreck.Add(new ExplosionObject
        {
            Template = Debris, Num = pieces, Force = new Vector3(900f, 1400f, 900f), Scale = 3, RandomScale = true,
            LifeTimeObject = 4f, Sounds = [Sounds.Explosion],
        });
        wreck.Add(new DeadTime { LifeTime = 8f });
    }

    /// <summary>Looks down on a wreck for a moment, over the chase camera.</summary>
    public static readonly Template WreckCamera = new("Wreck camera", o =>
    {
        o.Add(new CameraView { FieldOfView = 55f, Near = 0.5f, Far = 3000f, Depth = WreckCameraDepth });
        // hides the chase camera for half a second, then goes
        o.Add(new Camera.cameradestroy { LifeTime = 1.8f });
    }) { Pooled = true };

    // ---- made ahead ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Copies of what a fight's kills and missiles make, built while the scene loads and parked in their pools, so
    /// the first kill and the first missile hand out ready copies as later ones do: about what two kills in quick
    /// succession and a missile's blast leave alive at once (a wreck burns 8 s, its debris lie 4 s, flames and
    /// smoke trail it meanwhile).
    /// </summary>
    public static void Stock(Scene scene)
    {
        scene.Stock(Wreck, 3);
        scene.Stock(GunshipWreck, 2);
        scene.Stock(TurretWreck, 1);
        scene.Stock(WreckCamera, 2);
        scene.Stock(MissileBlast, 4);
        scene.Stock(Debris, 36);
        scene.Stock(Shrapnel, 32);
        scene.Stock(Spark, 48);
        scene.Stock(Flame, 48);
        scene.Stock(BlackSmoke, 64);
        // a missile's trail leaves some fifty puffs alive; the enemies have several in the air at once
        scene.Stock(SmokePuff, 256);
        scene.Stock(Tracer, 48);
        scene.Stock(ShellCase, 48);
        scene.Stock(HitSpark, 16);
        scene.Stock(GunFlash, 4);
        scene.Stock(CannonRound, 16);
        scene.Stock(CannonFlash, 4);
        scene.Stock(CannonBlast, 8);
    }

    // ---- helpers --------------------------------------------------------------------------------------------------

    /// <summary>A projectile flies by its mover, not by gravity, and is checked between steps so it does not skip
    /// through what it meets; other projectiles and shell cases it passes through.</summary>
    private static void Projectile(SceneObject o, Vector3 colliderSize)
    {
        o.Add(new PhysicsBody { Mass = 0.1f, UseGravity = false, ContinuousCollision = true, AngularDrag = 0f });
        o.Add(new BoxCollider { Size = colliderSize, Layer = CollisionLayers.Projectile });
    }

    /// <summary>One puff of a blast: a sprite under <paramref name="blast"/> that grows and fades on its own.</summary>
    private static void Puff(SceneObject blast, string name, Vector3 at, Rgba color, bool glows, float seconds,
                             float from, float to, float rise = 0f)
    {
        SceneObject puff = blast.Scene.CreateObject(name, blast);
        puff.Frame.LocalPosition = at;
        puff.Add(new ModelRenderer { Shape = ShapeKind.Billboard, Size = new Vector3(from), Color = color,
            Emissive = glows });
        puff.Add(new Billow { LifeTime = seconds, StartSize = from, EndSize = to, Rise = rise });
    }

    private static ModelRenderer Glow(SceneObject o, ShapeKind shape, Vector3 size, Rgba color) =>
        o.Add(new ModelRenderer { Shape = shape, Size = size, Color = color, Emissive = true });
}
