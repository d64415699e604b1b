using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Thrusts a missile forward with a little jitter every physics step and detonates it half a second before its
/// lifetime ends. It turns toward <see cref="Target"/> when it has one; the missile camera that will choose the
/// target does not exist yet, so until then missiles fly straight.
/// </summary>
public sealed class MoverMissile : Component
{
    /// <summary>The missile goes off this long before its lifetime ends.</summary>
    public const float DetonationLead = 0.5f;

    /// <summary>Each frame the missile turns by frame time times this share of the way left to its target.</summary>
    public float Damping = 3f;

    /// <summary>Thrust speed; multiplied by the step length, so it is larger than a bullet's.</summary>
    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;
    public Vector3 Noise = new(20f, 20f, 20f);
    public float LifeTime = 5f;
    public double timeCount;
    public SceneObject? Target;

    // looked up once, not every step
    private PhysicsBody? body;

    protected override void OnFirstFrame()
    {
        timeCount = Session.Clock.Time;
        Owner.Remove(LifeTime);
    }

    protected override void OnPhysicsStep()
    {
        if (body is null || !body.IsActive)
            body = GetComponent<PhysicsBody>();
        if (body is null)
            return;
        const float h = GameClock.PhysicsStep;
        body.Velocity = Frame.Forward * (Speed * h) + Session.Random.Within(Noise);
        if (Speed < SpeedMax)
            Speed += SpeedMult * h;
    }

    protected override void OnFrame()
    {
        if (Session.Clock.HasReached(timeCount + LifeTime - DetonationLead))
            GetComponent<Damage>()?.Active();
        if (Target is not null && !Target.IsRemoved)
        {
            Quaternion toward = MathX.LookRotation(Target.Position - Frame.Position, Frame.Up);
            Frame.Rotation = MathX.Slerp(Frame.Rotation, toward, Session.Clock.DeltaTime * Damping);
        }
    }
}
