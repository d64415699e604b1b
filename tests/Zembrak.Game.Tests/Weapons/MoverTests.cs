using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public class MoverTests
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
        Assert.Equal(11.2f, mover.Speed, 4);
        arena.Frames(3);
        Assert.Equal(12.4f, mover.Speed, 4);
        Assert.Equal(12.4f, body.Velocity.X, 4);

        // removed one second after its first frame
        arena.Frames(46);
        Assert.False(bullet.IsRemoved);
        arena.Frames(1);
        Assert.True(bullet.IsRemoved);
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
        Assert.InRange(arena.Now - launched, 4.5 - 1e-4, 4.5 + Arena.FrameTime);
        Vector3 blast = arena.Tagged("Flash")[0].Position;
        Assert.Equal(0f, blast.X, 3);
        Assert.Equal(0f, blast.Y, 3);
        Assert.InRange(blast.Z, 80f, 95f);
    }
}
