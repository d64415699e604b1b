/*
 * Checks how a homing missile picks its target and steers toward it. The choice depends on the
 * missile camera's position, so a scene needs both that camera and the tagged dummy object that
 * stands in when no enemy qualifies. Most tests use a missile with no speed and no noise, which
 * isolates target choice and turning. The last one fires a complete missile from a launcher and
 * follows it to the kill.
 */
using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public class HomingTests
{
    /// <summary>The missile camera and the parking frame a level scene has; the camera stands at
    /// <paramref name="cameraAt"/>.</summary>
    private static SmoothFollow MissileCamera(Scene scene, Vector3 cameraAt)
    {
        // The dummy is made first because the follow component is given its frame on creation.
        SceneObject dummy = scene.CreateObject("Dummy target", null, MoverMissile.DummyTargetTag);
        SceneObject cam = scene.CreateObject("Missile camera", null, SmoothFollow.Tag);
        cam.Position = cameraAt;
        // The view starts disabled; targeting needs only where this object stands, not what it
        // draws.
        cam.Add(new CameraView { Enabled = false });
        return cam.Add(new SmoothFollow { dummytarget = dummy.Frame });
    }

    private static SceneObject BareMissile(Scene scene, Vector3 at, Quaternion rotation, float damping = 3f)
    {
        SceneObject m = scene.CreateObject("Missile", null, "missile");
        m.Frame.SetPose(at, rotation);
        // Zero speed keeps the missile where it was placed and zero noise removes random drift, so
        // any change in its rotation comes from homing alone.
        m.Add(new MoverMissile { Damping = damping, Noise = Vector3.Zero, Speed = 0f, SpeedMax = 0f });
        return m;
    }

    /// <summary>
    /// Camera and missile both stand at the origin, so the enemy's z is its distance from either.
    /// The limit itself is excluded: 999.9 is chosen, 1000 is not.
    /// </summary>
    [Theory]
    [InlineData(999.9f, true)]
    [InlineData(1000f, false)]
    public void TheEnemyNearestTheMissileCamera_IsATargetOnlyWhenNearerThanAThousand(float away, bool targeted)
    {
        SceneObject missile = null!, enemy = null!;
        Arena arena = Arena.Start(scene =>
        {
            MissileCamera(scene, Vector3.Zero);
            enemy = Arena.Enemy(scene, new Vector3(0f, 0f, away));
            missile = BareMissile(scene, Vector3.Zero, Quaternion.Identity);
        });

        arena.Frames(2);

        SceneObject? target = missile.GetComponent<MoverMissile>()!.Target;
        // Out of range, the target is the tagged dummy and not null.
        Assert.Same(targeted ? enemy : arena.Scene.FindWithTag(MoverMissile.DummyTargetTag), target);
    }

    [Fact]
    public void TheTargetIsTheEnemyNearestTheCamera_NotTheOneNearestTheMissile()
    {
        SceneObject missile = null!, nearCamera = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The two rules give different answers here. From the camera the enemies are 100 and
            // about 502 away; from the missile they are about 510 and 50.
            MissileCamera(scene, new Vector3(500f, 0f, 0f));
            nearCamera = Arena.Enemy(scene, new Vector3(500f, 0f, 100f), "Near the camera");
            Arena.Enemy(scene, new Vector3(0f, 0f, 50f), "Near the missile");
            missile = BareMissile(scene, Vector3.Zero, Quaternion.Identity);
        });

        arena.Frames(2);

        Assert.Same(nearCamera, missile.GetComponent<MoverMissile>()!.Target);
    }

    [Fact]
    public void AMissileTurnsAroundToATargetBehindIt_FivePercentOfTheRestEachFrameAtSixtyFramesWithDampingThree()
    {
        SceneObject missile = null!;
        Arena arena = Arena.Start(scene =>
        {
            MissileCamera(scene, Vector3.Zero);
            Arena.Enemy(scene, new Vector3(0f, 0f, -200f));
            missile = BareMissile(scene, Vector3.Zero, MathX.FromEuler(0f, 90f, 0f));
        });
        // Damping times frame time is the share turned per frame: 3 / 60 = 0.05, so 90 degrees
        // becomes 90 * 0.95 = 85.5. At the arena's usual 0.02 s the share would be 0.06 and the
        // expected angle wrong.
        arena.Host.FrameTime = 1f / 60f;
        Vector3 toTarget = -Vector3.UnitZ;

        arena.Frames(1);
        // the first frame chose the target before turning: 5 % of the 90 degrees is gone
        Assert.Equal(85.5f, MathX.Angle(missile.Frame.Forward, toTarget), 2);
        // After 121 frames about 90 * 0.95^121, or 0.2 degrees, is left, well under the limit of
        // one.
        arena.Frames(120);
        Assert.True(MathX.Angle(missile.Frame.Forward, toTarget) < 1f);
    }

    [Fact]
    public void WithoutATargetTheMissileKeepsItsCourse()
    {
        SceneObject missile = null!;
        Quaternion start = MathX.FromEuler(0f, 30f, 0f);
        Arena arena = Arena.Start(scene =>
        {
            MissileCamera(scene, Vector3.Zero);
            // At 1500 this enemy lies beyond the thousand-unit range, so its presence must not
            // bend the course.
            Arena.Enemy(scene, new Vector3(0f, 0f, 1500f));
            missile = BareMissile(scene, Vector3.Zero, start);
        });

        arena.Frames(30);

        Assert.True(MathX.Angle(start, missile.Frame.Rotation) < 1e-3f);
    }

    [Fact]
    public void AMissileFiredPastAnEnemy_CurvesIntoItAndDestroysIt()
    {
        SceneObject enemy = null!;
        WeaponLauncher rack = null!;
        Arena arena = Arena.Start(scene =>
        {
            MissileCamera(scene, Vector3.Zero);
            // forty metres off the line of fire, three hundred ahead: flown straight, the missile misses by far
            enemy = Arena.Enemy(scene, new Vector3(40f, 12f, 300f));
            SceneObject unit = scene.CreateObject("Shooter");
            unit.Add(new PhysicsBody { IsKinematic = true, UseGravity = false });
            rack = scene.CreateObject("Rack", unit).Add(new WeaponLauncher
            {
                Missile = Effects.Missile, Spread = 0f, Ammo = 1, FireRate = 0.1f,
            });
        });
        // Lets the rack's fire-rate gate open; a shot asked for at time zero could be refused.
        arena.RunFor(0.5f);

        rack.Shoot();
        // Three hundred frames allow six seconds of flight. The clock check further down is
        // stricter, at 4.5 s in all.
        Assert.True(arena.Host.RunUntil(() => enemy.IsRemoved, 300));

        Assert.Equal(1f, arena.Level.Enemiescount);
        // it went off on the enemy, long before its own end of flight
        Assert.True(arena.Now < 0.5 + 4f);
        // Exactly one wreck shows that the hit destroyed the enemy once, not twice.
        Assert.Single(arena.Tagged("Wreckage"));
    }
}
