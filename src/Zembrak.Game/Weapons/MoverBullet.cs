using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Flies a bullet straight along its forward axis at a speed that ramps up to a maximum, or, as a physics projectile,
/// lets the launcher's push and the physics fly it while it turns to face its velocity. It expires after
/// <see cref="Lifetime"/> seconds unless its damage has removed it before.
/// </summary>
public sealed class MoverBullet : WeaponBase
{
    public int Lifetime;
    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;

    // looked up once, not every step of every round in the air
    private PhysicsBody? body;

    protected override void OnFirstFrame() => Owner.Remove(Lifetime);

    protected override void OnPhysicsStep()
    {
        if (body is null || !body.IsActive)
            body = GetComponent<PhysicsBody>();
        if (body is null)
            return;
        if (PhysicsProjectile)
        {
            Vector3 heading = MathX.SafeNormalize(body.Velocity);
            if (heading != Vector3.Zero)
                Frame.Rotation = MathX.LookRotation(heading, Frame.Up);
        }
        else
        {
            body.Velocity = Frame.Forward * Speed;
        }
        if (Speed < SpeedMax)
            Speed += SpeedMult * GameClock.PhysicsStep;
    }
}
