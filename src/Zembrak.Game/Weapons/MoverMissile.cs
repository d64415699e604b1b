using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Flies a homing missile: every physics step it thrusts forward with a little jitter; every frame it takes the enemy
/// nearest to the missile camera as its target when that enemy is within <see cref="TargetRange"/> of it, turns
/// toward it, and detonates half a second before its lifetime ends.
/// </summary>
public sealed class MoverMissile : Component
{
    /// <summary>The missile goes off this long before its lifetime ends.</summary>
    public const float DetonationLead = 0.5f;

    /// <summary>An enemy this far from the missile or farther is no target.</summary>
    public const float TargetRange = 1000f;

    /// <summary>The object that stands for "no target", when the scene has one.</summary>
    public const string DummyTargetTag = "dummytarget";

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
    private SmoothFollow? missileCamera;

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
        ChooseTarget();
        if (Session.Clock.HasReached(timeCount + LifeTime - DetonationLead))
            GetComponent<Damage>()?.Active();
        SceneObject? dummy = Scene.FindWithTag(DummyTargetTag);
        if (Target is not null && Target != dummy && !Target.IsRemoved)
        {
            Quaternion toward = MathX.LookRotation(Target.Position - Frame.Position, Vector3.UnitY);
            Frame.Rotation = MathX.Slerp(Frame.Rotation, toward, Session.Clock.DeltaTime * Damping);
        }
    }

    private void ChooseTarget()
    {
        SmoothFollow? camera = MissileCamera();
        if (camera is not null && camera.respawns.Count > 0 &&
            camera.GetClosestEnemy(camera.respawns) is { } closest &&
            Vector3.Distance(closest.Position, Frame.Position) < TargetRange)
        {
            Target = closest.Owner;
            return;
        }
        Target = Scene.FindWithTag(DummyTargetTag);
    }

    /// <summary>The follow camera of the object tagged "missilecamera", kept while that object stays.</summary>
    private SmoothFollow? MissileCamera()
    {
        if (missileCamera is not null && !missileCamera.Owner.IsRemoved && missileCamera.Owner.ActiveInHierarchy)
            return missileCamera;
        missileCamera = Scene.FindWithTag(SmoothFollow.Tag)?.GetComponent<SmoothFollow>();
        return missileCamera;
    }
}
