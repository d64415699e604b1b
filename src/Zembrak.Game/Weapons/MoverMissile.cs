using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Platform.Diagnostics;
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

    /// <summary>Homes only on the lock its rack handed it (Veteran and Ace): without one it flies straight, it turns
    /// at most <see cref="TurnRate"/> degrees a second, goes off within <see cref="FuseDistance"/> of its target, and
    /// a flare its target drops may draw it away. False: the missile of the game's own rules.</summary>
    public bool EarnedLock;

    public float TurnRate = 120f;
    public float FuseDistance = 7f;

    /// <summary>What the rack locked when it fired; <see cref="Target"/> may become a flare instead.</summary>
    public SceneObject? Aimed { get; private set; }

    /// <summary>A flare took it off its target.</summary>
    public bool Decoyed { get; private set; }

    private readonly List<SceneObject> flares = new();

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
        if (EarnedLock)
        {
            FlyEarned();
            return;
        }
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

    private void FlyEarned()
    {
        if (Aimed is null && Target is not null)
        {
            Aimed = Target;
            Aimed.GetComponent<Ai.EnemyDefence>()?.MissileComing();
        }
        if (Session.Clock.HasReached(timeCount + LifeTime - DetonationLead))
        {
            GetComponent<Damage>()?.Active();
            return;
        }
        if (Target is null || Target.IsRemoved || !Target.ActiveInHierarchy)
            return;
        if (!Decoyed)
            LookForFlares();
        Vector3 to = Target.Position - Frame.Position;
        if (to.Length() <= FuseDistance)
        {
            GetComponent<Damage>()?.Active();
            return;
        }
        Frame.Rotation = MathX.RotateTowards(Frame.Rotation, MathX.LookRotation(to, Vector3.UnitY),
            TurnRate * Session.Clock.DeltaTime);
    }

    /// <summary>A flare its target let go, ahead of the missile and near, draws it when the flare is one that
    /// decoys.</summary>
    private void LookForFlares()
    {
        flares.Clear();
        Scene.FindAllWithTag(Flare.Tag, flares);
        for (int i = 0; i < flares.Count; i++)
        {
            SceneObject o = flares[i];
            if (o.IsRemoved || o.GetComponent<Flare>() is not { } flare || flare.DroppedBy != Target || !flare.Decoys)
                continue;
            Vector3 to = o.Position - Frame.Position;
            float distance = to.Length();
            if (distance < Flare.SeenWithin && distance > 0f && Vector3.Dot(to, Frame.Forward) / distance > 0.5f)
            {
                Target = o;
                Decoyed = true;
                Session.Log.Debug($"missile decoyed by a flare of {flare.DroppedBy?.Name}");
                break;
            }
        }
        flares.Clear();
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
