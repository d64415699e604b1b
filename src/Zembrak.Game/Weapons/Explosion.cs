using System.Numerics;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>The bang and the push of an explosion effect, once when it appears. It deals no damage.</summary>
public sealed class Explosion : Component
{
    public int Force;
    public int Radius;
    public List<AudioClip> Sounds = new();

    private readonly List<ColliderBase> reached = new();

    protected override void OnFirstFrame()
    {
        Vector3 centre = Frame.Position;
        PhysicsWorld.Of(Scene).OverlapSphere(centre, Radius, reached);
        RandomDraws.PlayRandomAt(Scene, Sounds, centre);
        for (int i = 0; i < reached.Count; i++)
            reached[i].AttachedBody?.AddExplosionForce(Force, centre, Radius, Damage.BlastLift);
        reached.Clear();
    }
}
