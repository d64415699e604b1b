using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// An earned lock (Veteran and Ace only; at Classic no rack carries one): the object of <see cref="TargetTag"/>
/// nearest the nose inside the cone and the range is the candidate, and it is locked once it has stayed the
/// candidate for <see cref="LockTime"/> seconds. The candidate is kept while it stays in the cone; when it leaves
/// it, the count starts again on whatever is nearest the nose. The rack hands the lock to the missile it fires; without one the missile flies
/// straight.
/// </summary>
public sealed class SeekerLock : Component, IIndexedComponent
{
    public string TargetTag = Data.Tags.Enemy;

    /// <summary>A second tag it locks on as well (the other player in the shared arena).</summary>
    public string? OtherTag;

    /// <summary>Half the cone's angle, degrees.</summary>
    public float Cone = 20f;

    public float Range = 700f;
    public float LockTime = 1f;

    private readonly List<SceneObject> found = new();

    /// <summary>What the seeker is on now, locked or not.</summary>
    public SceneObject? Candidate { get; private set; }

    /// <summary>Seconds the candidate has been held.</summary>
    public float Held { get; private set; }

    /// <summary>How far the lock has come, 0 to 1; 0 without a candidate.</summary>
    public float Progress => Candidate is null ? 0f : LockTime > 0f ? MathF.Min(Held / LockTime, 1f) : 1f;

    /// <summary>The locked target, or null.</summary>
    public SceneObject? Locked => Candidate is not null && Held >= LockTime ? Candidate : null;

    /// <summary>Whether <paramref name="o"/> is inside the cone and the range of the seeker now.</summary>
    public bool Sees(SceneObject o)
    {
        Vector3 to = o.Position - Frame.Position;
        float distance = to.Length();
        return distance > 0f && distance < Range
            && Vector3.Dot(to, Frame.Forward) / distance >= MathF.Cos(Cone * MathF.PI / 180f);
    }

    protected override void OnFrame()
    {
        found.Clear();
        Scene.FindAllWithTag(TargetTag, found);
        if (OtherTag is not null)
            Scene.FindAllWithTag(OtherTag, found);
        float cos = MathF.Cos(Cone * MathF.PI / 180f);
        SceneObject? best = null;
        float bestDot = cos;
        Vector3 at = Frame.Position, forward = Frame.Forward;
        for (int i = 0; i < found.Count; i++)
        {
            SceneObject o = found[i];
            if (o.IsRemoved || !o.ActiveInHierarchy)
                continue;
            Vector3 to = o.Position - at;
            float distance = to.Length();
            if (!(distance > 0f) || distance >= Range)
                continue;
            float dot = Vector3.Dot(to, forward) / distance;
            // the one held keeps the lock while it stays in the cone: a second target crossing the nose steals it
            // only when the first is gone
            if (o == Candidate && dot >= cos)
            {
                best = o;
                break;
            }
            if (dot >= bestDot)
            {
                best = o;
                bestDot = dot;
            }
        }
        found.Clear();
        if (best is null || best != Candidate)
        {
            Candidate = best;
            Held = 0f;
            return;
        }
        Held += Session.Clock.DeltaTime;
    }

    /// <summary>Starts again with nothing held (the rack emptied, the level reset).</summary>
    public void Drop()
    {
        Candidate = null;
        Held = 0f;
    }
}
