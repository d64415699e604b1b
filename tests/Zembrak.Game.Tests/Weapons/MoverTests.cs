/*
 * Flies bullets and missiles through a small scene frame by frame and checks their velocity, speed
 * ramp, time of removal and place of blast. A test builds its objects in the callback of
 * Arena.Start, keeps them in captured locals, steps with Frames and then reads the components. A
 * frame lasts 0.02 s, so limits in seconds become frame counts. Shots that must leave a launcher
 * in the middle of a frame go through Trigger, armed with pull and read through shots.
 */
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public partial class MoverTests
{
    [Fact]
    public void ABulletKeepsExactlyForwardTimesItsSpeed_RampingToItsMaximum_AndExpiresOnTime()
    {
        SceneObject bullet = null!;
        Arena arena = Arena.Start(scene =>
        {
            bullet = scene.CreateObject("Bullet");
            bullet.Frame.Rotation = MathX.FromEuler(0f, 90f, 0f);
            bullet.Add(new PhysicsBody());
            bullet.Add(new MoverBullet { Lifetime = 1, Speed = 10f, SpeedMax = 12f, SpeedMult = 60f });
        });
        MoverBullet mover = bullet.GetComponent<MoverBullet>()!;
        PhysicsBody body = bullet.GetComponent<PhysicsBody>()!;

        arena.Frames(1);
        // the step's velocity is set before the ramp, whose last addition may pass the maximum
        Assert.Equal(10f, body.Velocity.X, 4);
        // One frame adds 60 * 0.02 = 1.2 to the speed. Frame 2 flies at 11.2 and, still under 12,
        // ramps once more to 12.4; after that the speed stands, and frames 3 and 4 fly at 12.4.
        Assert.Equal(11.2f, mover.Speed, 4);
        arena.Frames(3);
        Assert.Equal(12.4f, mover.Speed, 4);
        Assert.Equal(12.4f, body.Velocity.X, 4);

        // removed one second after its first frame
        arena.Frames(46);
        // Frames 1 + 3 + 46 make 50, and the bullet's clock starts on frame 1, so only 49 * 0.02 =
        // 0.98 s have passed.
        Assert.False(bullet.IsRemoved);
        arena.Frames(1);
        Assert.True(bullet.IsRemoved);
    }

    [Fact]
    public void APhysicsBulletIsFlownByThePhysics_TurningToFaceItsVelocity_AndABulletWithoutABodyStaysPut()
    {
        SceneObject physical = null!, bodiless = null!;
        Arena arena = Arena.Start(scene =>
        {
            physical = scene.CreateObject("Shell");
            PhysicsBody body = physical.Add(new PhysicsBody());
            physical.Add(new MoverBullet { Lifetime = 5, Speed = 10f, PhysicsProjectile = true });
            // Set by hand to differ from the mover's Speed of 10, so a mover that wrote the
            // velocity would show.
            body.Velocity = new Vector3(30f, 0f, 0f);
            bodiless = scene.CreateObject("Dud");
            bodiless.Add(new MoverBullet { Lifetime = 5, Speed = 10f, SpeedMax = 20f });
        });

        arena.Frames(10);

        // gravity bends the path; the nose follows it, and the mover never sets the speed
        Vector3 velocity = physical.GetComponent<PhysicsBody>()!.Velocity;
        Assert.Equal(30f, velocity.X, 2);
        Assert.True(velocity.Y < -1f);
        // The shell starts facing +Z, at right angles to its velocity, so a dot product above
        // 0.999 (under about 2.6 degrees) can only come from turning it.
        Assert.True(Vector3.Dot(physical.Frame.Forward, Vector3.Normalize(velocity)) > 0.999f);
        Assert.Equal(Vector3.Zero, bodiless.Position);
        Assert.Equal(10f, bodiless.GetComponent<MoverBullet>()!.Speed);
    }

    [Fact]
    public void AMissileWithoutTargetFliesStraight_AndDetonatesOnTheFirstFrameAtHalfASecondBeforeItsLifetime()
    {
        SceneObject missile = null!;
        Arena arena = Arena.Start(scene =>
        {
            missile = scene.CreateObject("Missile", null, "missile");
            missile.Add(new PhysicsBody { UseGravity = false });
            missile.Add(new MoverMissile { Speed = 1000f, SpeedMax = 1000f, Noise = Vector3.Zero });
            missile.Add(new Damage { Effect = Arena.Blast });
        });
        arena.Frames(1);
        double launched = missile.GetComponent<MoverMissile>()!.timeCount;

        Assert.True(arena.Host.RunUntil(() => missile.IsRemoved, 400));

        Assert.Single(arena.Tagged("Flash"));
        // The blast falls on the first frame at or past 4.5 s, hence up to one frame of lateness;
        // the 1e-4 absorbs rounding in the summed time.
        Assert.InRange(arena.Now - launched, 4.5 - 1e-4, 4.5 + Arena.FrameTime);
        Vector3 blast = arena.Tagged("Flash")[0].Position;
        Assert.Equal(0f, blast.X, 3);
        Assert.Equal(0f, blast.Y, 3);
        // Covering 80 to 95 units in 4.5 s is about 20 a second, which is the speed of 1000 times
        // the 0.02 s of a frame.
        Assert.InRange(blast.Z, 80f, 95f);
    }

    [Fact]
    public void ABulletWithALifetimeOfZero_FiredDuringAFrame_IsGoneAtTheEndOfThatFrame_WithoutFlyingAStep()
    {
        var bullet = new Template("Bullet", "Round", o =>
        {
            o.Add(new PhysicsBody { UseGravity = false });
            o.Add(new MoverBullet { Lifetime = 0, Speed = 500f, SpeedMax = 500f });
        });
        Trigger trigger = null!;
        Arena arena = Arena.Start(scene =>
        {
            WeaponLauncher gun = scene.CreateObject("Gun").Add(new WeaponLauncher { Missile = bullet, Spread = 0f });
            trigger = scene.CreateObject("Trigger").Add(new Trigger { launcher = gun });
        });
        // past the launcher's fire-rate gate
        arena.Frames(10);

        trigger.pull = true;
        arena.Frames(1);

        SceneObject shot = Assert.Single(trigger.shots);
        Assert.True(shot.IsRemoved);
        // The removed object still gives out its component, whose zero velocity shows that the
        // mover never applied its speed of 500.
        Assert.Equal(Vector3.Zero, shot.GetComponent<PhysicsBody>()!.Velocity);
    }

    [Fact]
    public void AMissileFiredDuringAFrame_CountsItsLifeFromThatFrame()
    {
        var missile = new Template("Missile", "missile", o =>
        {
            o.Add(new PhysicsBody { UseGravity = false });
            o.Add(new MoverMissile { Noise = Vector3.Zero });
            o.Add(new Damage { Effect = Arena.Blast });
        });
        Trigger trigger = null!;
        Arena arena = Arena.Start(scene =>
        {
            WeaponLauncher rack = scene.CreateObject("Rack").Add(new WeaponLauncher { Missile = missile });
            trigger = scene.CreateObject("Trigger").Add(new Trigger { launcher = rack });
        });
        arena.Frames(10);

        trigger.pull = true;
        arena.Frames(1);
        double fired = arena.Now;
        SceneObject shot = Assert.Single(trigger.shots);
        // The missile's clock holds the time of the very frame it was fired in; a clock begun one
        // frame later would also delay the blast by a frame.
        Assert.Equal(fired, shot.GetComponent<MoverMissile>()!.timeCount);

        // 4.5 s of 0.02 s frames after the shot's frame, and not one frame later
        arena.Frames(224);
        Assert.False(shot.IsRemoved);
        arena.Frames(1);
        Assert.True(shot.IsRemoved);
        Assert.Single(arena.Tagged("Flash"));
    }

    /// <summary>Fires its launcher from a frame hook, as the player's fire buttons do, and keeps what came out.</summary>
    private sealed class Trigger : Component
    {
        public WeaponLauncher launcher = null!;
        public bool pull;
        public readonly List<SceneObject> shots = new();

        protected override void OnFrame()
        {
            if (!pull)
                return;
            pull = false;
            // Earlier shots may still be flying under the same tag, so the new ones are the
            // difference between the tagged objects after and before Shoot. The search runs within
            // the frame because a bullet without lifetime is gone once it ends.
            var before = new List<SceneObject>();
            Scene.FindAllWithTag(launcher.Missile!.Tag, before);
            launcher.Shoot();
            var after = new List<SceneObject>();
            Scene.FindAllWithTag(launcher.Missile.Tag, after);
            shots.AddRange(after.Except(before));
        }
    }
}
