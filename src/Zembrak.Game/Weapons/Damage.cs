using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// The damage a projectile carries. It detonates on contact or on a timer: the object hit, or with an explosive
/// everything within the blast radius, receives the hit; an effect is left where it went off; a smoke trail is let go
/// to fade; and the projectile is removed at the end of the frame. It detonates once: a second contact in the same
/// step, or the timer in the frame of a hit, finds it spent.
/// </summary>
public sealed class Damage : DamageBase
{
    /// <summary>Debris and effect pieces carry this tag; projectiles fly through them.</summary>
    public const string ParticleTag = "Particle";

    /// <summary>How far below the blast centre the push seems to come from, so that it lifts what it throws.</summary>
    public const float BlastLift = 3f;

    public bool Explosive;
    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;
    public bool HitedActive = true;
    public float TimeActive;
    public bool RandomTimeActive;
    public double timetemp;
    public SceneObject? DestroyAfterObject;
    public float DestryAfterDuration = 10f;

    /// <summary>Units of this tag (the shooter's side) are passed through and left unhurt by the blast; null: the
    /// blast spares nobody.</summary>
    public string? Spares;

    private readonly List<ColliderBase> reached = new();
    private readonly List<ColliderBase> mine = new();
    private readonly List<ColliderBase> theirs = new();

    /// <summary>Gone off already; the projectile is on its way out.</summary>
    public bool Detonated { get; private set; }

    protected override void OnFirstFrame()
    {
        timetemp = Session.Clock.Time;
        if (RandomTimeActive)
            TimeActive = Session.Random.Range(TimeActive / 2f, TimeActive);
        IgnoreShooter();
    }

    protected override void OnFrame()
    {
        if (TimeActive > 0f && Session.Clock.HasReached(timetemp + TimeActive))
            Active();
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (!HitedActive || Detonated)
            return;
        SceneObject other = contact.Other;
        if (other.Tag == ParticleTag || other.Tag == Owner.Tag || IsSpared(other))
            return;
        // the part struck answers, or the unit it belongs to
        if (!Explosive)
            contact.OtherPart.SendDamageToPart(new DamagePackage(Damage, Shooter, Kind));
        Active();
    }

    /// <summary>Detonates now (also the missile's mover calls this at the end of its flight).</summary>
    public void Active()
    {
        if (Detonated)
            return;
        Detonated = true;
        Vector3 position = Frame.Position;
        if (Effect is not null)
            Scene.Spawn(Effect, position, Frame.Rotation).Remove(LifeTimeEffect);
        if (Explosive)
            Blast(position);
        if (DestroyAfterObject is not null && !DestroyAfterObject.IsRemoved)
        {
            DestroyAfterObject.SetParent(null);
            if (DestroyAfterObject.GetComponent<ParticleTrail>() is { } trail)
                trail.EmissionRate = 0f;
            DestroyAfterObject.Remove(DestryAfterDuration);
        }
        Owner.Remove();
    }

    /// <summary>Everything within the radius is hit and pushed, the shooter and other projectiles too.</summary>
    private void Blast(Vector3 centre)
    {
        PhysicsWorld.Of(Scene).OverlapSphere(centre, ExplosionRadius, reached);
        for (int i = 0; i < reached.Count; i++)
        {
            ColliderBase collider = reached[i];
            if (IsSpared(collider.Owner))
                continue;
            collider.Owner.SendDamageToPart(new DamagePackage(Damage, Shooter, Kind));
            collider.AttachedBody?.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, BlastLift);
        }
        reached.Clear();
    }

    /// <summary>Whether <paramref name="o"/> is, or is part of, a unit of the side spared.</summary>
    private bool IsSpared(SceneObject o)
    {
        if (Spares is null)
            return false;
        for (SceneObject? at = o; at is not null; at = at.Parent)
        {
            if (at.Tag == Spares)
                return true;
        }
        return false;
    }

    /// <summary>The projectile passes through the unit that fired it.</summary>
    private void IgnoreShooter()
    {
        if (Shooter is null || Shooter.IsRemoved)
            return;
        mine.Clear();
        theirs.Clear();
        Owner.GetComponentsInChildren(mine);
        Shooter.GetComponentsInChildren(theirs);
        if (mine.Count > 0 && theirs.Count > 0)
        {
            PhysicsWorld world = PhysicsWorld.Of(Scene);
            foreach (ColliderBase a in mine)
            {
                foreach (ColliderBase b in theirs)
                    world.IgnoreCollision(a, b);
            }
        }
        mine.Clear();
        theirs.Clear();
    }
}
