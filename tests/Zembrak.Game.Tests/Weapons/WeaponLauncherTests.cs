/*
 * Checks a weapon launcher on its own: its rate of fire, ammunition, outlets, what it tells its
 * projectiles, reloading and the aiming ray. Rig places the launcher on a child of a unit, applies
 * the test's settings before the first frame and hands back the arena that steps time. Most tests
 * first let 0.2 s pass, since a launcher refuses shots until its fire-rate gate has opened, and
 * then call Shoot and count the tagged objects. Reloading and aiming happen in the launcher's
 * frames, so their results are read only after stepping.
 */
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public class WeaponLauncherTests
{
    private static readonly AudioClip reloading = new("reloading", 0.2f);
    private static readonly AudioClip reloaded = new("reloaded", 0.2f);

    /// <summary>
    /// setUp configures the launcher and more adds other objects to the same scene, in that order,
    /// both before the first frame.
    /// </summary>
    private static (Arena Arena, WeaponLauncher Launcher) Rig(Action<WeaponLauncher> setUp, Action<Scene>? more = null)
    {
        WeaponLauncher launcher = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject unit = scene.CreateObject("Unit");
            launcher = scene.CreateObject("Launcher", unit).Add(new WeaponLauncher { Missile = Arena.Marker() });
            setUp(launcher);
            more?.Invoke(scene);
        });
        return (arena, launcher);
    }

    /// <summary>
    /// The gap must exceed twice the fire rate, not just reach it. For 0.1 that is 0.2 s or 10
    /// frames, so the shot comes on the 11th; for 0.01 it is 1 frame, so on the 2nd.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 11)]
    [InlineData(0.05f, 6)]
    [InlineData(0.03f, 4)]
    [InlineData(0.01f, 2)]
    public void ShotsCalledEveryFrame_AreMoreThanTwiceTheFireRateApart(float fireRate, int framesBetween)
    {
        (Arena arena, WeaponLauncher launcher) = Rig(l => { l.FireRate = fireRate; l.Ammo = 1000; });
        var shotFrames = new List<int>();

        for (int frame = 1; frame <= 60; frame++)
        {
            arena.Frames(1);
            int before = launcher.Ammo;
            launcher.Shoot();
            // A drop in Ammo is the sign that the call really fired; a call refused by the gate
            // leaves it unchanged.
            if (launcher.Ammo < before)
                shotFrames.Add(frame);
        }

        // Without enough shots there would be no pairs to compare, and the check below would pass
        // on an empty list.
        Assert.True(shotFrames.Count >= 4);
        Assert.All(shotFrames.Zip(shotFrames.Skip(1)), pair => Assert.Equal(framesBetween, pair.Second - pair.First));
        Assert.Equal(shotFrames.Count, arena.Tagged("Round").Count);
    }

    [Fact]
    public void AFiniteLauncherStopsWhenEmpty_AnInfiniteOneNeverRefusesAndIsLeftAtZero()
    {
        WeaponLauncher infinite = null!;
        (Arena arena, WeaponLauncher finite) = Rig(l => l.Ammo = 2, scene =>
            infinite = scene.CreateObject("Infinite").Add(new WeaponLauncher
            {
                Missile = Arena.Marker("Other"), InfinityAmmo = true, Ammo = 7,
            }));
        arena.RunFor(0.2f);

        for (int i = 0; i < 5; i++)
        {
            finite.Shoot();
            infinite.Shoot();
            // Longer than the gate, so from here on a refusal can only come from missing
            // ammunition.
            arena.RunFor(0.3f);
        }

        Assert.Equal(0, finite.Ammo);
        Assert.Equal(2, arena.Tagged("Round").Count);
        // The 7 it began with are not counted down by one per shot; after five shots it stands at
        // 0 and has still fired each time.
        Assert.Equal(0, infinite.Ammo);
        Assert.Equal(5, arena.Tagged("Other").Count);
    }

    [Fact]
    public void OutletsFireInTurnFromTheFirst_TheFlashRidesTheNextOutlet_AndTheCaseLeavesByTheAdvancedIndex()
    {
        var outlets = new List<SceneObject>();
        var ejectors = new List<SceneObject>();
        (Arena arena, WeaponLauncher launcher) = Rig(l =>
        {
            Scene scene = l.Scene;
            for (int i = 0; i < 2; i++)
            {
                SceneObject outlet = scene.CreateObject($"Outlet {i}", l.Owner);
                // Outlets differ in X and ejectors in height, so a position alone tells which one
                // was used.
                outlet.Frame.LocalPosition = new Vector3(i == 0 ? -1f : 1f, 0f, 0f);
                outlets.Add(outlet);
                SceneObject ejector = scene.CreateObject($"Ejector {i}", l.Owner);
                ejector.Frame.LocalPosition = new Vector3(0f, 5f + i, 0f);
                ejectors.Add(ejector);
            }
            l.MissileOuter = outlets;
            l.ShellOuter = ejectors;
            l.Muzzle = new Template("Flash", "Flash", _ => { });
            l.MuzzleLifeTime = 0.1f;
            l.Shell = new Template("Case", "Case", _ => { });
            l.Ammo = 100;
        });
        arena.RunFor(0.2f);
        var xs = new List<float>();

        for (int shot = 0; shot < 4; shot++)
        {
            launcher.Shoot();
            SceneObject round = arena.Tagged("Round")[^1];
            xs.Add(round.Position.X);
            // Shoot has already moved currentOuter on when it returns. The first round leaves
            // outlet 0 at X = -1, while its flash hangs on outlet 1 and its case starts at ejector
            // 1; after the second round the index wraps to 0.
            Assert.Equal(outlets[launcher.currentOuter], arena.Tagged("Flash")[^1].Parent);
            Assert.Equal(ejectors[launcher.currentOuter].Position, arena.Tagged("Case")[^1].Position);
            arena.RunFor(0.3f);
        }

        Assert.Equal([-1f, 1f, -1f, 1f], xs);
        // each flash lives 0.1 s
        Assert.Empty(arena.Tagged("Flash"));
    }

    [Fact]
    public void AProjectileIsToldWhoFiredAndWhatIsLocked_AndFacesTheLaunchersAim()
    {
        var round = new Template("Round", "Round", o =>
        {
            o.Add(new Damage());
            o.Add(new MoverBullet { Lifetime = 5 });
        });
        SceneObject enemy = null!;
        (Arena arena, WeaponLauncher launcher) = Rig(l =>
        {
            l.Missile = round;
            l.Spread = 0f;
            // Turning the unit rather than the launcher shows that the aim follows the parent: a
            // yaw of 90 degrees makes forward +X. The zero spread set above is what allows the
            // tight tolerance on the direction.
            l.Owner.Parent!.Frame.Rotation = MathX.FromEuler(0f, 90f, 0f);
        }, scene => enemy = scene.CreateObject("Bandit", null, "Enemy"));
        arena.RunFor(0.2f);
        launcher.target = enemy;

        launcher.Shoot();

        SceneObject shot = arena.Tagged("Round")[0];
        Damage damage = shot.GetComponent<Damage>()!;
        MoverBullet mover = shot.GetComponent<MoverBullet>()!;
        // The shooter is the unit the launcher hangs on, not the launcher's own object.
        Assert.Equal(launcher.Owner.Parent, damage.Shooter);
        Assert.Equal(launcher.Owner.Parent, mover.Shooter);
        Assert.Same(launcher.TargetTag, damage.TargetTag);
        Assert.Same(launcher.TargetTag, mover.TargetTag);
        Assert.Equal(enemy, mover.Target);
        Assert.True(Vector3.Distance(Vector3.UnitX, shot.Frame.Forward) < 1e-5f);
    }

    [Fact]
    public void AnEmptyLauncherReloadsWhileActive_ForReloadTime_ThenRefillsToAmmoMax()
    {
        (Arena arena, WeaponLauncher launcher) = Rig(l =>
        {
            l.Ammo = 1;
            l.AmmoMax = 5;
            l.ReloadTime = 1f;
            l.OnActive = true;
            l.SoundReloading = reloading;
            l.SoundReloaded = reloaded;
        });
        arena.RunFor(0.2f);
        launcher.Shoot();
        Assert.Equal(0, launcher.Ammo);
        launcher.Shoot();
        Assert.Single(arena.Tagged("Round"));

        arena.Frames(1);
        Assert.True(launcher.Reloading);
        // Holds the clock time at which the reload began, not a countdown.
        double started = launcher.reloadTimeTemp;
        var shown = new List<float>();
        while (launcher.Reloading)
        {
            arena.Frames(1);
            // ReloadingProcess runs from 1 down to 0, so this turns it into a rising percentage.
            // One 0.02 s frame of a 1 s reload shows about 2, and the last frame may land slightly
            // past 100.
            shown.Add((1f - launcher.ReloadingProcess) * 100f);
        }

        Assert.Equal(1.0, arena.Now - started, 3);
        Assert.Equal(5, launcher.Ammo);
        Assert.InRange(shown[0], 0f, 3f);
        Assert.InRange(shown[^1], 99.99f, 101f);
        // Equal to its own sorted copy, so the percentage never falls back.
        Assert.Equal(shown.OrderBy(p => p), shown);
        // One sound at the start and one at the end, in that order; a sound repeated on each frame
        // of the reload would lengthen the list.
        Assert.Equal([reloading, reloaded], OneShots(launcher));
    }

    [Fact]
    public void AReloadStallsWhileTheLauncherIsNotActive_AndFinishesOnceItIsAgain()
    {
        (Arena arena, WeaponLauncher launcher) = Rig(l => { l.Ammo = 0; l.AmmoMax = 3; l.ReloadTime = 1f; });

        arena.RunFor(2f);
        // Empty from the start, yet two seconds bring no reload, because the launcher is not
        // active.
        Assert.False(launcher.Reloading);

        launcher.OnActive = true;
        arena.RunFor(0.4f);
        Assert.True(launcher.Reloading);
        launcher.OnActive = false;
        arena.RunFor(2f);
        Assert.True(launcher.Reloading);
        Assert.Equal(0, launcher.Ammo);

        launcher.OnActive = true;
        arena.Frames(1);
        // One frame is enough because the time is measured from the start of the reload, including
        // the inactive stretch: 0.4 + 2 s is already past the 1 s. Only the finishing waits for
        // the launcher to be active.
        Assert.False(launcher.Reloading);
        Assert.Equal(3, launcher.Ammo);
    }

    [Fact]
    public void AnActiveInfiniteLauncherStartsAReloadTheFrameAfterAShot_DroppingItsLock_ButKeepsFiring()
    {
        SceneObject enemy = null!;
        (Arena arena, WeaponLauncher launcher) = Rig(l =>
        {
            l.InfinityAmmo = true;
            l.OnActive = true;
            // Far longer than the rest of the test, so the second shot below falls within the
            // reload.
            l.ReloadTime = 5f;
        }, scene =>
        {
            enemy = scene.CreateObject("Bandit", null, "Enemy");
            enemy.Position = new Vector3(0f, 0f, 50f);
        });
        arena.RunFor(0.2f);
        launcher.target = enemy;

        launcher.Shoot();
        // The shot itself keeps the lock; it is the next frame, finding the ammunition at 0, that
        // starts the reload and clears the target.
        Assert.Equal(enemy, launcher.target);
        arena.Frames(1);

        Assert.True(launcher.Reloading);
        Assert.Null(launcher.target);
        arena.RunFor(0.3f);
        launcher.Shoot();
        Assert.Equal(2, arena.Tagged("Round").Count);
    }

    [Fact]
    public void TheAimingRayEndsOnWhatItHits_PassesOurOwnProjectiles_AndReachesFullRangeOtherwise()
    {
        SceneObject wall = null!;
        (Arena arena, WeaponLauncher launcher) = Rig(l => { l.OnActive = true; l.MaxAimRange = 500; }, scene =>
        {
            wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(0f, 0f, 40f);
            wall.Add(new BoxCollider { Size = new Vector3(10f, 10f, 2f) });
        });

        arena.Frames(1);
        Assert.Equal(wall, launcher.AimObject);
        // The wall is centred at 40 and is 2 deep, so its near face lies at 39.
        Assert.Equal(39f, launcher.AimPoint.Z, 3);

        wall.Tag = "Round";
        // Reset by hand so that the next check can tell a point left untouched from one written
        // again.
        launcher.AimPoint = Vector3.Zero;
        arena.Frames(1);
        Assert.Equal(wall, launcher.AimObject);
        // Something tagged like the launcher's own projectile is still reported as the AimObject,
        // but it does not move the AimPoint.
        Assert.Equal(Vector3.Zero, launcher.AimPoint);

        // a moved static collider follows in the next world step, after this frame's ray
        wall.Position = new Vector3(100f, 0f, 40f);
        arena.Frames(2);
        Assert.Null(launcher.AimObject);
        // With nothing hit, the point lies MaxAimRange along the launcher's forward, 500 from the
        // origin.
        Assert.Equal(new Vector3(0f, 0f, 500f), launcher.AimPoint);
    }

    /// <summary>
    /// Keeps only the one-shot sounds, in the order they were queued. The launcher's audioSource
    /// must already be set when this is called.
    /// </summary>
    internal static List<AudioClip?> OneShots(WeaponLauncher launcher) =>
        launcher.audioSource!.PendingCommands.Where(c => c.Kind == AudioCommandKind.OneShot).Select(c => c.Clip)
            .ToList();
}
