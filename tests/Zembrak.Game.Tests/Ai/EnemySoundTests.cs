/*
 * Checks enemy sound without playing any: a shot or a fly-by leaves a command in its AudioSource's
 * PendingCommands, and the tests read clip, volume and mute from there. Launchers are forced ready
 * by setting nextFireTime and Ammo, so the result does not depend on what the pilot did before.
 * Single units are tested in an Arena, while the sound switch needs a whole GameplayRun with its
 * stored setting.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Assets;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Ai;

/// <summary>What the enemies' weapons sound like to the player: each shot from where it was fired, and never
/// against the sound switch.</summary>
public class EnemySoundTests
{
    /// <summary>
    /// Names a launcher rather than a unit: FighterGuns and MissileRack both come from a fighter,
    /// built without and with missiles.
    /// </summary>
    public enum Weapon
    {
        FighterGuns,
        GunshipCannon,
        MissileRack,
        Turret,
    }

    private static SceneObject Make(Scene scene, Weapon weapon, Vector3 at) => weapon switch
    {
        Weapon.FighterGuns => scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Fighter, false), at, Quaternion.Identity),
        Weapon.GunshipCannon => scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Gunship, false), at, Quaternion.Identity),
        Weapon.MissileRack => scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Fighter, true), at, Quaternion.Identity),
        _ => EnemyForces.Turret(scene, null, at),
    };

    /// <summary>
    /// Slot 0 holds the guns and slot 1 the missile rack. Slot 1 can be read only because Make
    /// builds the MissileRack unit with missiles on.
    /// </summary>
    private static WeaponLauncher LauncherOf(SceneObject unit, Weapon weapon)
    {
        List<WeaponLauncher?> all = unit.GetComponent<WeaponController>()!.WeaponLists;
        return (weapon == Weapon.MissileRack ? all[1] : all[0])!;
    }

    [Theory]
    [InlineData(Weapon.FighterGuns, "enemy-gun")]
    [InlineData(Weapon.GunshipCannon, "cannon")]
    [InlineData(Weapon.MissileRack, "missile")]
    [InlineData(Weapon.Turret, "flak")]
    public void EveryEnemyShot_IsHeardFromWhereItIsFired(Weapon weapon, string clip)
    {
        SceneObject unit = null!;
        Arena arena = Arena.Start(scene => unit = Make(scene, weapon, new Vector3(200f, 300f, -150f)));
        arena.Frames(30);
        WeaponLauncher launcher = LauncherOf(unit, weapon);
        AudioSource source = launcher.audioSource!;
        // Drops whatever was queued during the 30 frames, so that Assert.Single below sees this
        // shot alone.
        source.PendingCommands.Clear();
        // past the fire-rate gate and loaded, whatever the pilot did meanwhile
        launcher.nextFireTime = -10;
        launcher.Ammo = launcher.AmmoMax;

        launcher.Shoot();

        // No frame runs between the shot and this read, so the queue holds just what Shoot itself
        // put there.
        AudioCommand shot = Assert.Single(source.PendingCommands);
        Assert.Equal(AudioCommandKind.OneShot, shot.Kind);
        Assert.Equal(clip, shot.Clip!.Name);
        // placed in the world, on the weapon: it fades with the distance to the listener
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Same(launcher.Owner, source.Owner);
        Assert.True(shot.Clip.Reach >= 1.5f, $"{clip} carries only {shot.Clip.Reach}x");
        // up close no louder than the player's own guns, which play at full volume
        Assert.InRange(shot.Volume, 0.3f, 0.9f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheSoundSwitch_ReachesTheEnemiesOfTheLevel_AndThoseThatComeInPlay(int sound, bool muted)
    {
        // The setting is written to the store as the run starts, before the level's enemies are
        // looked at.
        GameplayRun run = GameplayRun.Start(9, store => store.SetInt(ProgressKeys.Sound, sound));
        run.Begin();
        run.Host.Frame();
        var levelGuns = new List<WeaponLauncher>();
        var enemies = new List<SceneObject>();
        run.Scene.FindAllWithTag(EnemyForces.EnemyTag, enemies);
        foreach (SceneObject enemy in enemies)
        {
            // Enemies without a WeaponController are passed over, and OfType drops the null slots
            // that WeaponLists may hold.
            if (enemy.GetComponent<WeaponController>() is { } weapons)
                levelGuns.AddRange(weapons.WeaponLists.OfType<WeaponLauncher>());
        }
        // Guards the loop at the end: with no level guns it would prove nothing about the level's
        // own enemies.
        Assert.NotEmpty(levelGuns);
        // a reinforcement arriving after the frame's switch pass, as the spawner's do
        SceneObject reinforcement = run.Scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Gunship, true),
            new Vector3(0f, 400f, 0f), Quaternion.Identity);
        var newGuns = new List<WeaponLauncher>();
        reinforcement.GetComponentsInChildren(newGuns);

        // Read before another frame runs, so the newcomer's sources must already have the right
        // mute state on arrival and not wait for the next pass.
        foreach (AudioSource source in newGuns.Select(l => l.GetComponent<AudioSource>()!))
            Assert.Equal(muted, source.Mute);
        run.Host.Frame();
        foreach (WeaponLauncher gun in levelGuns.Concat(newGuns))
        {
            gun.audioSource!.PendingCommands.Clear();
            gun.nextFireTime = -10;
            gun.Ammo = gun.AmmoMax;
            gun.Shoot();
            // A muted gun still queues its shot; silence comes from the source's Mute flag and not
            // from leaving the command out.
            Assert.NotEmpty(gun.audioSource.PendingCommands);
            Assert.Equal(muted, gun.audioSource.Mute);
        }
    }

    /// <summary>
    /// Values are the sideways miss distance, the speed and the expected whooshes. Rows three and
    /// four each fail one condition: 80 is too far at full speed, and 12 is too slow at close
    /// range.
    /// </summary>
    [Theory]
    [InlineData(15f, 70f, 1)]   // a fighter tearing past the nose
    [InlineData(30f, 60f, 1)]
    [InlineData(80f, 70f, 0)]   // too far off to be heard rushing by
    [InlineData(10f, 12f, 0)]   // drifting by
    public void AnAircraftPassingClose_Whooshes_OncePerPass(float miss, float speed, int whooshes)
    {
        FlyBy flyBy = null!;
        Arena arena = Arena.Start(scene =>
        {
            scene.CreateObject("Ear").Add(new AudioListener());
            SceneObject plane = scene.CreateObject("Plane");
            flyBy = plane.Add(new FlyBy { Source = plane.Add(new AudioSource { SpatialBlend = 1f }) });
        });
        // from 400 m out, past the ear, and 400 m beyond it
        float seconds = 800f / speed;
        // The position is worked out from the frame number, so the plane moves at exactly the
        // given speed with no physics involved. At 70 the 800 long path takes about 11.4 seconds.
        for (int frame = 0; frame * Arena.FrameTime < seconds; frame++)
        {
            flyBy.Owner.Frame.Position = new Vector3(miss, 0f, -400f + speed * frame * Arena.FrameTime);
            arena.Frames(1);
        }

        Assert.Equal(whooshes, flyBy.Passes);
        // The test leaves the queue uncleared, so a second whoosh anywhere along the path would
        // raise this count.
        Assert.Equal(whooshes, flyBy.Source!.PendingCommands.Count(c => c.Clip == Sounds.Whoosh));
    }

    [Fact]
    public void EveryEnemyAircraft_CarriesTheRushOfItsPass_OnItsGunsSource()
    {
        SceneObject plane = null!;
        Arena arena = Arena.Start(scene =>
            plane = scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Gunship, true), Vector3.Zero, Quaternion.Identity));
        arena.Frames(1);

        FlyBy flyBy = plane.GetComponent<FlyBy>()!;
        // The fly-by must share the first launcher's audio source, not bring one of its own.
        Assert.Same(plane.GetComponent<WeaponController>()!.WeaponLists[0]!.audioSource, flyBy.Source);
    }
}
