/*
 * Checks how hits travel from projectiles, blasts and crashes to the objects that receive them,
 * and what a kill leaves behind. A test builds a small scene through Arena.Start, lets physics or
 * a direct SendDamage deliver the hit, and then reads the outcome from the scene. The outcome
 * shows in removed objects, in the level controller's kill and reward counters, and in the tags of
 * spawned wrecks, cameras and flashes. HitLog sits beside the real damage components to record the
 * packages themselves, so a test can tell how many hits arrived from how many kills were counted.
 */
using System.Numerics;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

/// <summary>Writes down every hit its object receives.</summary>
internal sealed class HitLog : Component, IDamageReceiver
{
    /// <summary>
    /// Packages are kept in the order of arrival, and nothing clears them, so a count covers the
    /// whole run.
    /// </summary>
    public readonly List<DamagePackage> Hits = new();

    public void ApplyDamage(DamagePackage package) => Hits.Add(package);
}

public class DamageTests
{
    /// <summary>
    /// Builds a projectile template. A speed of zero leaves out the mover, so the round stays where
    /// it is spawned and only contact or its timer can set it off. setUp runs last and can
    /// therefore override the values given here.
    /// </summary>
    private static Template Round(string tag = "Bullet", float speed = 40f, Action<Damage>? setUp = null) =>
        new("Round", tag, o =>
        {
            o.Add(new PhysicsBody { Mass = 0.1f, UseGravity = false, ContinuousCollision = true });
            o.Add(new BoxCollider { Size = new Vector3(0.3f) });
            if (speed > 0f)
                o.Add(new MoverBullet { Lifetime = 10, Speed = speed, SpeedMax = speed });
            Damage damage = o.Add(new Damage { Effect = Arena.Blast, LifeTimeEffect = 5f });
            setUp?.Invoke(damage);
        });

    [Fact]
    public void ABulletDestroysALevelEnemyAtOnce_CountingItsKillAndReward_WithAWreckAndACameraAbove()
    {
        SceneObject enemy = null!, bullet = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The target is two units deep around z = 10, so the bullet meets its near face at z =
            // 9.
            enemy = Arena.Enemy(scene, new Vector3(0f, 0f, 10f));
            bullet = scene.Spawn(Round(), Vector3.Zero, Quaternion.Identity);
        });

        arena.RunFor(1f);

        Assert.True(enemy.IsRemoved);
        Assert.True(bullet.IsRemoved);
        Assert.Equal(1f, arena.Level.Enemiescount);
        Assert.Equal(100, arena.Level.totalRewardCount);
        Assert.Single(arena.Tagged("Flash"));
        SceneObject wreck = Assert.Single(arena.Tagged("Wreckage"));
        Assert.Equal(new Vector3(0f, 0f, 10f), wreck.Position);
        SceneObject camera = Assert.Single(arena.Tagged("WreckCam"));
        // The wreck camera hangs 30 units straight above the wreck; the next check has it looking
        // down the negative y axis, with a small tolerance for rotation rounding.
        Assert.Equal(new Vector3(0f, 30f, 10f), camera.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitY, camera.Frame.Forward) < 1e-5f);
    }

    [Fact]
    public void InTheTutorialAHundredPointsOfArmourTakeFourBulletsAndFallToTheFifth_CountedOnce()
    {
        SceneObject enemy = null!;
        // The tutorial has its own controller with its own counters, so the kill is read from this
        // object and not from arena.Level.
        var rules = new GameManagerDemo { Enabled = false };
        Arena arena = Arena.Start(scene =>
        {
            enemy = scene.CreateObject("Drone", null, "Enemy");
            // The drone has neither body nor collider, because its hits are sent to it directly.
            enemy.Add(new DamageManagerDemo { Effect = Arena.Wreck, HP = 100 });
        }, levelIndex: 0, manager: m => m.Add(rules));
        arena.Frames(1);
        var bullet = new DamagePackage(20, null);

        // Four hits of 20 take 80 of the 100 points, which leaves the 20 checked below.
        for (int hit = 0; hit < 4; hit++)
            enemy.SendDamage(bullet);
        arena.Frames(1);
        Assert.False(enemy.IsRemoved);
        Assert.Equal(20, enemy.GetComponent<DamageManagerDemo>()!.HP);

        // The fifth hit brings the armour to zero. The sixth comes before another frame has run,
        // so it reaches a unit that is already beaten and must not add a second kill, reward or
        // wreck.
        enemy.SendDamage(bullet);
        enemy.SendDamage(bullet);
        arena.Frames(1);
        Assert.True(enemy.IsRemoved);
        Assert.Equal(1f, rules.Enemiescount);
        Assert.Equal(100, rules.totalRewardCount);
        Assert.Single(arena.Tagged("Wreckage"));
    }

    [Fact]
    public void ABlastReachingTwoCollidersOfOneEnemy_KillsAndCountsItOnce()
    {
        SceneObject enemy = null!;
        Arena arena = Arena.Start(scene =>
        {
            enemy = Arena.Enemy(scene, new Vector3(0f, 0f, 3f));
            // A second collider on the same object: wide and flat, with its near face at z = 2.5,
            // while the first one begins at z = 2. Both lie within the blast radius of 5 around
            // the origin.
            enemy.Add(new BoxCollider { Size = new Vector3(6f, 0.4f, 1f) });
            enemy.Add(new HitLog());
            scene.Spawn(Round(speed: 0f, setUp: d =>
            {
                d.Explosive = true;
                d.ExplosionRadius = 5f;
                // The round touches nothing at the origin, so this 0.1 s timer is what sets it
                // off, well inside the 0.3 s that are run.
                d.TimeActive = 0.1f;
            }), Vector3.Zero, Quaternion.Identity);
        });

        arena.RunFor(0.3f);

        // The blast delivers one package per collider. Two logged hits prove that the single kill
        // below comes from the health component and not from a blast that struck only once.
        Assert.Equal(2, enemy.GetComponent<HitLog>()!.Hits.Count);
        Assert.True(enemy.IsRemoved);
        Assert.Equal(1f, arena.Level.Enemiescount);
        Assert.Equal(100, arena.Level.totalRewardCount);
        Assert.Single(arena.Tagged("Wreckage"));
        Assert.Single(arena.Tagged("WreckCam"));
    }

    [Fact]
    public void AProjectileTouchingTwoCollidersInOneStep_DetonatesOnce()
    {
        SceneObject enemy = null!;
        Arena arena = Arena.Start(scene =>
        {
            enemy = Arena.Enemy(scene, new Vector3(0f, 0f, 3f));
            enemy.Add(new BoxCollider { Size = new Vector3(6f, 0.4f, 1f) });
            enemy.Add(new HitLog());
            // already inside both colliders when the first step runs
            scene.Spawn(Round(speed: 0f), new Vector3(0f, 0f, 3f), Quaternion.Identity);
        });

        arena.RunFor(0.2f);

        // Unlike a blast, a direct hit is delivered once, even though two colliders report contact
        // in the same step.
        Assert.Single(enemy.GetComponent<HitLog>()!.Hits);
        Assert.Single(arena.Tagged("Flash"));
        Assert.Equal(1f, arena.Level.Enemiescount);
    }

    [Fact]
    public void ABlastSparesNobody_NotEvenItsOwnFirer()
    {
        SceneObject firer = null!;
        Arena arena = Arena.Start(scene =>
        {
            firer = Arena.Enemy(scene, Vector3.Zero, "Firer");
            SceneObject shell = scene.Spawn(Round(speed: 0f, setUp: d =>
            {
                d.Explosive = true;
                d.ExplosionRadius = 6f;
                d.TimeActive = 0.1f;
            }), new Vector3(0f, 0f, 3f), Quaternion.Identity);
            // Naming the enemy as the shooter is the point of the test: it stands 3 units from a
            // blast of radius 6 and must fall like anyone else.
            shell.GetComponent<Damage>()!.Shooter = firer;
        });

        arena.RunFor(0.3f);

        Assert.True(firer.IsRemoved);
        Assert.Equal(1f, arena.Level.Enemiescount);
    }

    /// <summary>
    /// The first column is the tag of a wall across the bullet's path. Round uses the tag "Bullet"
    /// by default, so the second case is a projectile meeting its own kind.
    /// </summary>
    [Theory]
    [InlineData("Particle", false)]
    [InlineData("Bullet", false)]
    [InlineData("Untagged", true)]
    [InlineData("Enemy", true)]
    public void AProjectilePassesParticlesAndItsOwnKind_AndHitsAnythingElse(string wallTag, bool hits)
    {
        SceneObject wall = null!, bullet = null!;
        Arena arena = Arena.Start(scene =>
        {
            wall = scene.CreateObject("Wall", null, wallTag);
            wall.Position = new Vector3(0f, 0f, 6f);
            wall.Add(new BoxCollider { Size = new Vector3(4f, 4f, 1f) });
            // The log shows whether the wall was damaged, apart from whether the bullet was used
            // up.
            wall.Add(new HitLog());
            bullet = scene.Spawn(Round(), Vector3.Zero, Quaternion.Identity);
        });

        arena.RunFor(1f);

        Assert.Equal(hits, bullet.IsRemoved);
        Assert.Equal(hits ? 1 : 0, wall.GetComponent<HitLog>()!.Hits.Count);
        Assert.Equal(hits ? 1 : 0, arena.Tagged("Flash").Count);
        // Round sets neither a damage amount nor a shooter, so 20 and null are what Damage
        // supplies by itself.
        if (hits)
            Assert.Equal(new DamagePackage(20, null), wall.GetComponent<HitLog>()!.Hits[0]);
    }

    /// <summary>A unit whose body is on its root and whose colliders sit on child parts: a plain wing, and a turret
    /// that has a health of its own.</summary>
    private static (SceneObject Unit, SceneObject Wing, SceneObject Turret) PartedUnit(Scene scene)
    {
        SceneObject unit = scene.CreateObject("Bomber", null, "Enemy");
        // Placed before the parts are made, whose positions are local to it. The wing then spans x
        // from -6 to -2 and the turret from 3 to 5, so a round flying along x = -4 or x = 4 can
        // meet only one of them.
        unit.Position = new Vector3(0f, 0f, 12f);
        unit.Add(new PhysicsBody { IsKinematic = true, UseGravity = false });
        unit.Add(new DamageManager { Effect = Arena.Wreck, Cam = Arena.WreckCam });
        SceneObject wing = scene.CreateObject("Wing", unit);
        wing.Frame.LocalPosition = new Vector3(-4f, 0f, 0f);
        // The wing has no health component, so a hit on it has to be answered by the one on the
        // unit.
        wing.Add(new BoxCollider { Size = new Vector3(4f, 0.5f, 2f) });
        SceneObject turret = scene.CreateObject("Turret", unit);
        turret.Frame.LocalPosition = new Vector3(4f, 0f, 0f);
        turret.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        turret.Add(new DamageManager { Effect = Arena.Wreck });
        return (unit, wing, turret);
    }

    /// <summary>
    /// At -4 the wing passes the hit to the unit, and the wing goes with it. At 4 the turret
    /// answers for itself: it is removed and the unit stays.
    /// </summary>
    [Theory]
    [InlineData(-4f, true, true)]
    [InlineData(4f, false, true)]
    public void AHitOnAPartIsAnsweredByTheHealthOfThatPartOrOfItsUnit(float across, bool unitDies, bool partGone)
    {
        SceneObject unit = null!, wing = null!, turret = null!;
        Arena arena = Arena.Start(scene =>
        {
            (unit, wing, turret) = PartedUnit(scene);
            scene.Spawn(Round(), new Vector3(across, 0f, 0f), Quaternion.Identity);
        });

        arena.RunFor(1f);

        SceneObject part = across < 0f ? wing : turret;
        Assert.Equal(unitDies, unit.IsRemoved);
        Assert.Equal(partGone, part.IsRemoved);
        // a kill is counted once, whether the unit or its turret fell
        Assert.Equal(1f, arena.Level.Enemiescount);
        Assert.Single(arena.Tagged("Wreckage"));
    }

    [Fact]
    public void AUnitWithoutAWreckVanishesUncounted()
    {
        SceneObject enemy = null!;
        Arena arena = Arena.Start(scene =>
        {
            enemy = Arena.Enemy(scene, Vector3.Zero);
            // Only the wreck is taken away; the wreck camera is still set, so the empty "WreckCam"
            // check shows that it is not spawned without a wreck.
            enemy.GetComponent<DamageManager>()!.Effect = null;
        });
        arena.Frames(1);

        enemy.SendDamage(new DamagePackage(1, null));
        arena.Frames(1);

        Assert.True(enemy.IsRemoved);
        Assert.Equal(0f, arena.Level.Enemiescount);
        Assert.Empty(arena.Tagged("WreckCam"));
    }

    /// <summary>
    /// Several seeds, so that the range does not rest on one lucky draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ARandomTimerGoesOffBetweenHalfAndAllOfItsDelay(int seed)
    {
        SceneObject shell = null!;
        Arena arena = Arena.Start(scene => shell = scene.Spawn(Round(speed: 0f, setUp: d =>
        {
            d.TimeActive = 4f;
            d.RandomTimeActive = true;
        }), Vector3.Zero, Quaternion.Identity), seed: seed);
        arena.Frames(1);
        double created = arena.Now;
        // The drawn delay replaces TimeActive, so it is read after the first frame; before that
        // the field would hold the full 4 s.
        float drawn = shell.GetComponent<Damage>()!.TimeActive;

        // 300 frames are 6 s, longer than the greatest delay of 4 s.
        Assert.True(arena.Host.RunUntil(() => arena.Tagged("Flash").Count > 0, 300));

        Assert.InRange(drawn, 2f, 4f);
        // The timer is noticed on a frame, so the flash may come up to one frame late; the small
        // margin below allows for float rounding.
        Assert.InRange(arena.Now - created, drawn - 1e-4, drawn + Arena.FrameTime);
    }

    /// <summary>
    /// "Airport" is in its own list and still does no damage, while "Hurdles" does none because it
    /// is not listed.
    /// </summary>
    [Theory]
    [InlineData("Scene", new[] { "Scene" }, true)]
    [InlineData("Airport", new[] { "Scene", "Airport" }, false)]
    [InlineData("Hurdles", new[] { "Scene" }, false)]
    public void AFlyerCrashingIntoListedSceneryTakesItsDamage_TheAirportNever(string groundTag, string[] listed,
                                                                               bool damaged)
    {
        SceneObject flyer = null!, ground = null!;
        var crash = new AudioClip("crash", 5f);
        Arena arena = Arena.Start(scene =>
        {
            ground = scene.CreateObject("Ground", null, groundTag);
            // The top of the ground is at y = 0.5, and the flyer starts above it and falls onto
            // it.
            ground.Add(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            flyer = scene.CreateObject("Flyer");
            flyer.Position = new Vector3(0f, 1.5f, 0f);
            flyer.Add(new PhysicsBody());
            flyer.Add(new BoxCollider());
            flyer.Add(new FlightOnHit { Tag = [.. listed], SoundOnHit = [crash] });
            flyer.Add(new HitLog());
        });

        arena.RunFor(1f);

        List<DamagePackage> hits = flyer.GetComponent<HitLog>()!.Hits;
        // One package is expected, with the ground as its source; staying in contact must not add
        // more.
        Assert.Equal(damaged ? [new DamagePackage(100, ground)] : [], hits);
        Assert.Equal(damaged, arena.Scene.FindObject("One shot audio") is not null);
    }
}
