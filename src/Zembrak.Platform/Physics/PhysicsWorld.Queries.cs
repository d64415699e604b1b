using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

// Ray casts and overlap queries.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> candidates = new();
    private static readonly Comparison<ColliderBase> byId = static (x, y) => x.Id.CompareTo(y.Id);
    private readonly DynamicTree.RayCastFilterPre rayAccept;
    private readonly DynamicTree.RayCastFilterPost rayCollect;
    // ties (shapes of one collider, pieces side by side) go by creation order, not by the tree's
    private static readonly Comparison<RaycastHit> byDistance = static (x, y) =>
        x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Id.CompareTo(y.Collider.Id);
    private QueryFilter queryFilter;
    private List<RaycastHit>? raySink;
    private Vector3 rayOrigin;
    private Vector3 rayDirection;
    private int queryMark;

    /// <summary>Ray casts asked of this world so far, the nearest-hit and the every-hit kinds together (for the
    /// benchmarks).</summary>
    public long RayQueries { get; private set; }

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
                        QueryFilter? filter = null)
    {
        hit = default;
        RayQueries++;
        if (disposed || !TryNormalise(direction, out Vector3 dir) || !(maxDistance > 0f))
            return false;
        queryFilter = filter ?? default;
        bool found = world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, rayAccept, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        queryFilter = default;
        if (!found || proxy is not IColliderShape shape)
            return false;
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, SafeNormal(normal), lambda);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first). A mesh
    /// gives one hit each time the ray crosses it.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
                          QueryFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        RayQueries++;
        if (disposed || !TryNormalise(direction, out Vector3 dir) || !(maxDistance > 0f))
            return 0;
        queryFilter = filter ?? default;
        raySink = results;
        rayOrigin = origin;
        rayDirection = dir;
        world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, rayAccept, rayCollect,
            out _, out _, out _);
        raySink = null;
        queryFilter = default;
        results.Sort(byDistance);
        // a ray through an edge or a corner that triangles share meets each of them there: one crossing, one hit
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            RaycastHit h = results[i];
            if (kept > 0 && results[kept - 1].Collider == h.Collider && h.Distance - results[kept - 1].Distance < same_crossing)
                continue;
            results[kept++] = h;
        }
        results.RemoveRange(kept, results.Count - kept);
        return results.Count;
    }

    /// <summary>Hits of one collider nearer together than this along a ray are one crossing, metres.</summary>
    private const float same_crossing = 1e-3f;

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (raySink is not null && result.Entity is IColliderShape shape)
        {
            raySink.Add(new RaycastHit(shape.Collider, rayOrigin + rayDirection * result.Lambda,
                SafeNormal(result.Normal), result.Lambda));
        }
        return false; // refuse each hit, so the search goes on to the next
    }

    /// <summary>Every collider that overlaps a sphere, each once, into <paramref name="results"/> (cleared
    /// first).</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<ColliderBase> results, QueryFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !(radius >= 0f))
            return 0;
        QueryFilter accept = filter ?? default;
        candidates.Clear();
        var reach = new Vector3(radius);
        var box = new JBoundingBox((centre - reach).ToJitter(), (centre + reach).ToJitter());
        world.DynamicTree.Query(candidates, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = centre.ToJitter();
        int mark = ++queryMark;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape owner || owner.Collider.QueryMark == mark)
                continue;
            ColliderBase c = owner.Collider;
            if (!Accepts(c, accept))
                continue;
            var shape = (RigidBodyShape)candidates[i];
            // Distance reports false when the two overlap
            bool apart = shape.Distance(in sphere, in orientation, in position, out _, out _, out _, out float gap);
            if (apart && gap > 0f)
                continue;
            c.QueryMark = mark;
            results.Add(c);
        }
        candidates.Clear();
        // the tree's order is its own and changes as it regroups itself; creation order repeats
        results.Sort(byId);
        return results.Count;
    }

    private bool Accepts(ColliderBase c) => Accepts(c, queryFilter);

    private static bool Accepts(ColliderBase c, in QueryFilter filter) =>
        (filter.IncludeTriggers || !c.IsTrigger) && (filter.IgnoreBody is null || c.AttachedBody != filter.IgnoreBody);

    private static bool TryNormalise(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            unit = default;
            return false;
        }
        unit = v / length;
        return true;
    }

    private static Vector3 SafeNormal(JVector n)
    {
        Vector3 v = n.ToNumerics();
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}
