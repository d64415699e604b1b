/*
 * Drives enemy aircraft, turrets and their ray guns through a small test world and checks what
 * they hit and what kills them. Each test builds its objects in the callback given to Arena.Start,
 * lets time pass with Frames or RunFor, then reads the objects it caught in locals; those locals
 * hold null until the callback has run. Gunfire is judged from both ends: RayGun.Fired and Struck
 * on the shooter, UnderFire.Hits on the victim. Kills are read from the arena level's
 * Enemiescount.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Flight;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Ai;

public class EnemyAircraftTests
{
    /// <summary>A target standing in the sky, solid, that counts the hits it takes.</summary>
    private static UnderFire Target(Scene scene, Vector3 at)
    {
        // The player tag is what ties this box to the enemies: neither the pilot nor the turret is
        // handed the target, so both have to find it for themselves.
        SceneObject o = scene.CreateObject("Car", null, EnemyForces.PlayerTag);
        o.Position = at;
        // Without a collider a ray would have nothing to meet, and the hit counter would stay at
        // zero.
        o.Add(new BoxCollider { Size = new Vector3(4f, 2f, 6f) });
        return o.Add(new UnderFire());
    }

    /// <summary>
    /// The last value is the expected number of launchers: one for the guns, and a second when
    /// missiles are asked for.
    /// </summary>
    [Theory]
    [InlineData("fighter", false, 1)]
    [InlineData("fighter", true, 2)]
    [InlineData("gunship", false, 1)]
    [InlineData("gunship", true, 2)]
    public void EachKindIsADynamicFlyingArmedMortalAircraft_MissilesOnlyWhereAsked(string kind, bool missiles,
                                                                                 int launchers)
    {
        SceneObject plane = null!;
        Arena arena = Arena.Start(scene =>
            plane = scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Table[kind], missiles), new Vector3(0f, 300f, 0f),
                Quaternion.Identity));
        arena.Frames(2);

        Assert.Equal("Enemy", plane.Tag);
        PhysicsBody body = plane.GetComponent<PhysicsBody>()!;
        Assert.False(body.IsKinematic);
        // The body's mass has to match the flight system's Mess, so changing one without the other
        // fails here.
        Assert.Equal(plane.GetComponent<FlightSystem>()!.Mess, body.Mass);
        Assert.NotNull(plane.GetComponent<AIController>());
        Assert.NotNull(plane.GetComponent<DamageManager>());
        Assert.NotNull(plane.GetComponent<FlightOnHit>());
        WeaponController weapons = plane.GetComponent<WeaponController>()!;
        Assert.Equal(launchers, weapons.WeaponLists.Count);
        // Checks both directions: a seeker must be present when missiles are asked for and absent
        // when they are not.
        Assert.Equal(missiles, weapons.WeaponLists.Any(l => l!.Seeker));
        // The spawn call passes no velocity, so a speed above 30 after only two frames has to come
        // from the aircraft's own setup and flight code.
        Assert.True(body.Velocity.Length() > 30f);
    }

    [Fact]
    public void AFighterChasesTheCarFiresHitsItBreaksOffAndComesBack()
    {
        UnderFire car = null!;
        AIController pilot = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The car stands 900 straight ahead along Z, while the fighter spawns at the same
            // height yawed 60 degrees off that line, so it has to turn before its guns can bear.
            car = Target(scene, new Vector3(0f, 300f, 900f));
            pilot = scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Fighter, false), new Vector3(0f, 300f, 0f),
                MathX.FromEuler(0f, 60f, 0f)).GetComponent<AIController>()!;
        });
        // Holds state changes, not one entry per frame: Patrol, Patrol, Attacking becomes Patrol,
        // Attacking. The empty check comes first because an empty list has no last element to
        // compare with.
        var states = new List<AIState>();
        for (int i = 0; i < 40 * 50; i++)
        {
            arena.Frames(1);
            if (states.Count == 0 || states[^1] != pilot.AIstate)
                states.Add(pilot.AIstate);
        }
        RayGun guns = pilot.Owner.GetComponentInChildren<RayGun>()!;

        Assert.False(pilot.Owner.IsRemoved);
        Assert.Same(car.Owner, pilot.Target);
        Assert.True(guns.Fired > 3, "it never fired");
        Assert.True(car.Hits > 0, "it never hit");
        // Equal counts mean that each strike the gun claims was felt by the car once; a strike on
        // anything else, or a hit delivered twice, breaks the match.
        Assert.Equal(guns.Struck, car.Hits);
        // patrol, attack, break away, attack again
        Assert.Equal([AIState.Patrol, AIState.Attacking, AIState.TurnPosition, AIState.Attacking], states.Take(4));
    }

    [Fact]
    public void OneHitShootsItDown_CountedForTheLevel()
    {
        SceneObject plane = null!;
        Arena arena = Arena.Start(scene =>
            plane = scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Gunship, true), new Vector3(0f, 300f, 0f),
                Quaternion.Identity));
        arena.Frames(2);
        // One package of 20 has to be enough even for a gunship. The second argument is null here,
        // and the kill must still reach the level's count.
        plane.SendDamage(new DamagePackage(20, null));
        arena.Frames(1);
        Assert.True(plane.IsRemoved);
        Assert.Equal(1f, arena.Level.Enemiescount);
        // Exactly one particle-tagged object named Wreck may exist, so both a missing wreck and a
        // doubled one fail.
        Assert.Single(arena.Tagged(Effects.ParticleTag), o => o.Name == "Wreck");
    }

    [Fact]
    public void FlyingIntoTheGroundDestroysIt()
    {
        SceneObject plane = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject ground = scene.CreateObject("Terrain");
            // The box is 2 thick and centred on its object, so its top lies 1 above the object's
            // position and the fighter starts only about 7 above it.
            ground.Add(new BoxCollider { Size = new Vector3(4000f, 2f, 4000f) });
            // too low and too steep for the pilot to pull out
            plane = scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Fighter, false), new Vector3(0f, 8f, 0f),
                MathX.FromEuler(60f, 0f, 0f));
        });
        // At 30 per second a 60 degree dive loses about 26 of height each second, so two seconds
        // are ample for the crash.
        arena.RunFor(2f);
        Assert.True(plane.IsRemoved);
        Assert.Equal(1f, arena.Level.Enemiescount);
    }

    [Fact]
    public void ATurretSwingsToThePlayerInRangeAndKeepsFiring()
    {
        SceneObject turret = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The target is 200 to the side and 150 up, 250 away in a straight line, so the turret
            // must both turn and raise its head.
            Target(scene, new Vector3(200f, 150f, 0f));
            turret = EnemyForces.Turret(scene, null, Vector3.Zero);
        });
        arena.RunFor(3f);
        ObjectFrame head = turret.FindChild("Head")!.Frame;
        // Measured from the head rather than from the turret's origin, since the head is the part
        // that aims.
        Vector3 to = Vector3.Normalize(new Vector3(200f, 150f, 0f) - head.Position);
        // A dot product above 0.99 between unit vectors means the head points within about 8
        // degrees of the target.
        Assert.True(Vector3.Dot(head.Forward, to) > 0.99f);
        Assert.True(turret.GetComponentInChildren<RayGun>()!.Fired > 5);
        Assert.Equal("Enemy", turret.Tag);
    }

    [Fact]
    public void ARayGunRoundPassesItsOwnUnitRoundsAndSmoke_StrikesThePartItMeets_AndItsUnitTakesTheHit()
    {
        WeaponLauncher launcher = null!;
        RayGun gun = null!;
        SceneObject target = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject shooter = scene.CreateObject("Shooter");
            // This box spans 4 to 8 along Z, in front of the guns at the origin, so a round fired
            // forward crosses its own unit first.
            shooter.Add(new BoxCollider { Size = new Vector3(4f, 4f, 4f), Center = new Vector3(0f, 0f, 6f) });
            SceneObject mount = scene.CreateObject("Guns", shooter);
            // With zero spread the round flies straight down the Z axis, through the obstacles
            // lined up below: own unit, smoke at 30, another round at 40, then the wing.
            launcher = mount.Add(new WeaponLauncher { InfinityAmmo = true, Spread = 0f });
            gun = mount.Add(new RayGun());
            SceneObject smoke = scene.CreateObject("Smoke", null, "Particle");
            smoke.Position = new Vector3(0f, 0f, 30f);
            smoke.Add(new BoxCollider { Size = new Vector3(6f, 6f, 1f) });
            SceneObject round = scene.CreateObject("Round", null, Effects.BulletTag);
            round.Position = new Vector3(0f, 0f, 40f);
            round.Add(new BoxCollider { Size = new Vector3(6f, 6f, 1f) });
            target = Arena.Enemy(scene, new Vector3(0f, 0f, 200f), body: false);
            // The wing is a child with its own collider, 5 nearer than its parent's centre, around
            // Z 195. It gets no damage component here, so a hit on it has to be passed on to the
            // parent unit for the target to die.
            SceneObject wing = scene.CreateObject("Wing", target);
            wing.Frame.LocalPosition = new Vector3(0f, 0f, -5f);
            wing.Add(new BoxCollider { Size = new Vector3(8f, 1f, 1f) });
        });
        // past the launcher's fire-rate gate
        arena.Frames(10);
        launcher.Shoot();
        arena.Frames(1);

        Assert.Equal(1, gun.Fired);
        // One strike from one round: the colliders it passed must not be counted.
        Assert.Equal(1, gun.Struck);
        Assert.True(target.IsRemoved);
        Assert.Equal(1f, arena.Level.Enemiescount);
    }

    [Fact]
    public void EnemiesDoNotShootEachOtherDown()
    {
        WeaponLauncher launcher = null!;
        RayGun gun = null!;
        SceneObject wingman = null!;
        UnderFire car = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The enemy tag is given to the parent, while the launcher and gun sit on its Guns
            // child, so the gun has to learn its side from the unit it belongs to.
            SceneObject shooter = scene.CreateObject("Shooter", null, "Enemy");
            launcher = scene.CreateObject("Guns", shooter).Add(new WeaponLauncher { InfinityAmmo = true, Spread = 0f });
            gun = launcher.Owner.Add(new RayGun());
            // The wingman stands at 50, directly between the guns and the car at 150, so the round
            // must go through it to score.
            wingman = Arena.Enemy(scene, new Vector3(0f, 0f, 50f), "Wingman", body: false);
            SceneObject target = scene.CreateObject("Car", null, EnemyForces.PlayerTag);
            target.Position = new Vector3(0f, 0f, 150f);
            target.Add(new BoxCollider { Size = new Vector3(4f, 2f, 6f) });
            car = target.Add(new UnderFire());
        });
        arena.Frames(10);
        launcher.Shoot();
        arena.Frames(1);
        Assert.False(wingman.IsRemoved);
        Assert.Equal(1, car.Hits);
        Assert.Equal(1, gun.Struck);
    }

    [Fact]
    public void SteadyEnemyFire_AllocatesNothing()
    {
        WeaponLauncher launcher = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject mount = scene.CreateObject("Guns");
            // The tiny fire rate lets Shoot get past its gate on each frame, so the measured
            // frames really contain shots.
            launcher = mount.Add(new WeaponLauncher { InfinityAmmo = true, FireRate = 0.001f });
            mount.Add(new RayGun());
            SceneObject wall = scene.CreateObject("Wall", null, EnemyForces.PlayerTag);
            wall.Position = new Vector3(0f, 0f, 100f);
            wall.Add(new BoxCollider { Size = new Vector3(50f, 50f, 1f) });
            // The wall takes its hits through UnderFire, which puts the receiving side of a shot
            // inside the measurement too.
            wall.Add(new UnderFire());
        });
        // Warm-up: first-time compilation and early list growth happen here, outside the measured
        // windows.
        for (int i = 0; i < 200; i++)
        {
            launcher.Shoot();
            arena.Frames(1);
        }
        // the quietest of three windows: a one-off growth of a list elsewhere on this thread is not steady fire
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                launcher.Shoot();
                arena.Frames(1);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The limit is 3200 bytes over 200 frames. The smallest object on 64-bit .NET takes 24
        // bytes, so a single allocation per frame would come to 4800 and fail.
        Assert.True(least < 200 * 16, $"{least} bytes in 200 frames of steady fire");
    }
}
