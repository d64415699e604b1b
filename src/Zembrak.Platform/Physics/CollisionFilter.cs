using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

/// <summary>
/// The world's broad- and narrow-phase filters. The broad phase drops pairs of layers that do not meet and ignored
/// pairs before Jitter tests them, so a clump of projectiles costs no more than a spread one; the narrow phase drops
/// them again (for pairs whose boxes already overlapped when they were ignored), drops bodies with
/// detection off, reports trigger overlaps without letting them push, and passes the rest to Jitter's own triangle
/// edge filter. It may run on worker threads, so during a step it only reads, apart from the trigger report.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? inner;
    private readonly HashSet<long> ignored;
    private readonly TriggerTracker triggers;
    private readonly uint[] layerMasks;

    public CollisionFilter(INarrowPhaseFilter? inner, HashSet<long> ignored, TriggerTracker triggers, uint[] layerMasks)
    {
        this.inner = inner;
        this.ignored = ignored;
        this.triggers = triggers;
        this.layerMasks = layerMasks;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && proxyB is IColliderShape b)
        {
            if (!Meet(a.Collider, b.Collider))
                return false;
            if (ignored.Count != 0)
                return !ignored.Contains(ContactTracker.PairKey(a.Collider, b.Collider));
        }
        return true;
    }

    private bool Meet(ColliderBase a, ColliderBase b) => (layerMasks[a.Layer] & (1u << b.Layer)) != 0;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
                       ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape sa && shapeB is IColliderShape sb)
        {
            ColliderBase a = sa.Collider, b = sb.Collider;
            if (a.AttachedBody is { Detect: false } || b.AttachedBody is { Detect: false } || !Meet(a, b))
                return false;
            if (ignored.Count != 0 && ignored.Contains(ContactTracker.PairKey(a, b)))
                return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                triggers.Touch(a, b);
                return false;
            }
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
