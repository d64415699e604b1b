using System.Numerics;
using Zembrak.Game.Level;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// The health of a unit and its death: the kill is counted and paid for the level controller, the wreck is spawned
/// with a camera looking down on it, and the unit is removed at the end of the frame. A unit dies once: hits that
/// reach it later in the frame of its death (a blast touching two of its colliders, a blast and a bullet) find it
/// dead already.
/// </summary>
public abstract class UnitHealth : Component, IDamageReceiver
{
    /// <summary>Coins the level pays for each kill.</summary>
    public const int RewardPerKill = 100;

    /// <summary>How far above the wreck its camera is placed.</summary>
    public const float WreckCameraHeight = 30f;

    /// <summary>The wreck or explosion spawned at death.</summary>
    public Template? Effect;

    /// <summary>Spawned above the wreck, looking straight down.</summary>
    public Template? Cam;

    /// <summary>Armour points.</summary>
    public int HP = 100;

    public bool IsDead { get; private set; }

    public abstract void ApplyDamage(DamagePackage package);

    /// <summary>Adds one kill and its reward to the level controller's count.</summary>
    protected abstract void CountKill();

    /// <summary>The death step: counted, wrecked and removed, once.</summary>
    public void Dead()
    {
        if (IsDead)
            return;
        IsDead = true;
        if (Effect is not null)
        {
            CountKill();
            Vector3 position = Frame.Position;
            SceneObject wreck = Scene.Spawn(Effect, position, Frame.Rotation);
            if (Cam is not null)
            {
                Scene.Spawn(Cam, wreck.Position + Vector3.UnitY * WreckCameraHeight,
                    MathX.AngleAxis(90f, Vector3.UnitX));
            }
            if (GetComponent<PhysicsBody>() is { } body && wreck.GetComponent<PhysicsBody>() is { } wreckBody)
            {
                IRandomSource random = Session.Random;
                wreckBody.Velocity = body.Velocity;
                var tumble = new Vector3(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
                wreckBody.AddTorque(tumble * random.Range(100, 2000));
            }
        }
        if (!StaysAfterDeath)
            Owner.Remove();
    }

    /// <summary>A unit that flies again after its death (a player of the shared arena) keeps its object: its rules
    /// hide it, and <see cref="Revive"/> brings it back.</summary>
    protected virtual bool StaysAfterDeath => false;

    /// <summary>Alive again with <paramref name="hp"/> armour points, for a unit that stays after its death.</summary>
    protected void Revive(int hp)
    {
        HP = hp;
        IsDead = false;
    }

    protected static SceneObject? FindManager(Scene scene) => scene.FindWithTag(LevelRules.ManagerTag);

    /// <summary>A unit without its level controller is a fault of the scene: it dies uncounted.</summary>
    protected static void Count(LevelController? manager)
    {
        if (manager is null)
            return;
        manager.Enemiescount += 1f;
        manager.totalRewardCount += RewardPerKill;
    }
}

/// <summary>The health component of a unit in the gameplay levels: any hit, whatever its amount, destroys it.</summary>
public sealed class DamageManager : UnitHealth
{
    public GameManagerGP? manager;

    protected override void OnFirstFrame() => manager = FindManager(Scene)?.GetComponent<GameManagerGP>();

    public override void ApplyDamage(DamagePackage package) => Dead();

    protected override void CountKill()
    {
        // a unit hit before its first frame has not looked for the controller yet
        manager ??= FindManager(Scene)?.GetComponent<GameManagerGP>();
        Count(manager);
    }
}

/// <summary>The health component of a unit in the tutorial level: hits wear its armour down, and it dies at 0 or
/// below.</summary>
public sealed class DamageManagerDemo : UnitHealth
{
    /// <summary>The tutorial's level controller.</summary>
    public GameManagerDemo? manager;

    protected override void OnFirstFrame() => manager = FindManager(Scene)?.GetComponent<GameManagerDemo>();

    public override void ApplyDamage(DamagePackage package)
    {
        if (HP < 0)
            return;
        HP -= package.Damage;
        if (HP <= 0)
            Dead();
    }

    protected override void CountKill()
    {
        manager ??= FindManager(Scene)?.GetComponent<GameManagerDemo>();
        Count(manager);
    }
}
