/*
 * Answers ray, sphere cast and sphere overlap queries by searching the library's dynamic tree.
 * Each query first calls SetQuery, which flushes pending changes and stores the mask and trigger
 * choice in fields that Accepts reads from inside the filters. InitQueries must have made those
 * filters before the first cast. The result lists and filter settings are shared, so one query has
 * to finish before another starts.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZentryStrike.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    // The library takes filter delegates; these are made once and read the current query's settings.
    int qMask;
    bool qTriggers;
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.RayCastFilterPost rayCollect = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    readonly List<RaycastHit> collected = new();
    readonly List<Collider> overlapFound = new();
    /// <summary>
    /// Raised once per query that removes duplicates; a collider carrying the current number is
    /// already in the result, so no marks need clearing between queries.
    /// </summary>
    int queryStamp;

    void InitQueries()
    {
        rayPre = p => Accepts(p);
        // A ray that starts inside a shape does not hit that shape (the library reports it with no normal).
        rayPost = r => !r.Normal.Equals(JVector.Zero);
        rayCollect = r =>
        {
            if (!r.Normal.Equals(JVector.Zero) && r.Entity is IColliderShape s)
                collected.Add(new RaycastHit { collider = s.Collider, distance = r.Lambda, normal = r.Normal });
            return false; // keep looking: every hit is wanted
        };
        sweepPre = p => Accepts(p);
    }

    bool Accepts(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape s) return false;
        if (s.IsTrigger && !qTriggers) return false;
        // The mask has one bit per layer: layer 3 tests bit value 8, so mask 8 accepts it and mask
        // 0 accepts nothing.
        return (qMask & (1 << s.Collider.owner!.layer)) != 0;
    }

    void SetQuery(int mask, QueryTriggerInteraction q)
    {
        Flush();
        qMask = mask;
        qTriggers = q switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => queriesHitTriggers,
        };
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed) return false;
        SetQuery(mask, q);
        if (!world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.collider = s.Collider;
        hit.distance = lambda;
        hit.normal = normal;
        // Lambda counts lengths of direction, so distance is in world units when direction has
        // length 1.
        hit.point = origin + direction * lambda;
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (disposed) return Array.Empty<RaycastHit>();
        SetQuery(mask, q);
        collected.Clear();
        // The outputs are ignored because rayCollect refuses each hit after storing it, which
        // keeps the search going to maxDistance.
        world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayCollect, out _, out _, out _);
        // One hit per collider (a mesh can be crossed at several triangles): the nearest, nearest first.
        collected.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        var result = new List<RaycastHit>(collected.Count);
        int stamp = ++queryStamp;
        foreach (var h in collected)
        {
            // The list is sorted by now, so the first hit seen for a collider is its nearest: A at
            // 2, B at 3, A at 5 gives A at 2, B at 3.
            if (h.collider.queryStamp == stamp) continue;
            h.collider.queryStamp = stamp;
            var x = h;
            x.point = origin + direction * h.distance;
            result.Add(x);
        }
        collected.Clear();
        return result.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed) return false;
        SetQuery(mask, q);
        JVector o = origin, d = direction;
        // No post filter is passed, so a sphere that starts inside a shape still reports it,
        // unlike a ray.
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out var proxy, out var pointA, out _, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.collider = s.Collider;
        hit.distance = lambda;
        if (normal.Equals(JVector.Zero))
        {
            // Already overlapping at the start: no direction is known, so face back along the cast.
            hit.normal = -direction;
            hit.point = origin;
        }
        else
        {
            // The library's normal points from the sphere to the surface.
            hit.normal = -Vector3.Normalize(normal);
            // pointA belongs to the sphere at its start, so it is carried along the cast: radius
            // 0.5 from the origin along +X with lambda 2 moves (0.5, 0, 0) to (2.5, 0, 0).
            hit.point = (Vector3)pointA + direction * lambda;
        }
        return true;
    }

    internal int OverlapSphere(Vector3 position, float radius, Collider[]? into, List<Collider>? list, int mask, QueryTriggerInteraction q)
    {
        if (disposed) return 0;
        SetQuery(mask, q);
        candidates.Clear();
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        // The box only gathers candidates; with radius 1 it also covers (0.9, 0.9, 0), about 1.27
        // from the centre, so NarrowPhase decides below.
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector centre = position;
        JQuaternion none = JQuaternion.Identity;
        int stamp = ++queryStamp;
        var found = overlapFound;
        found.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || !Accepts(shape)) continue;
            var c = ((IColliderShape)shape).Collider;
            if (c.queryStamp == stamp) continue;
            var body = shape.RigidBody;
            JQuaternion ori = body.Orientation;
            JVector pos = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, none, ori, centre, pos)) continue;
            // Stamped only after a real overlap, so a miss on one shape leaves the collider's
            // other shapes to be tested.
            c.queryStamp = stamp;
            found.Add(c);
        }
        // The tree's walk order follows its history; collider order makes a capped result the same in every run.
        found.Sort(static (a, b) => a.id.CompareTo(b.id));
        // The array's length caps the result: 6 found with room for 4 gives the 4 lowest ids and
        // returns 4. A list alone takes them all.
        int count = into is null ? found.Count : System.Math.Min(found.Count, into.Length);
        for (int i = 0; i < count; i++)
        {
            if (into is not null) into[i] = found[i];
            list?.Add(found[i]);
        }
        found.Clear();
        candidates.Clear();
        return count;
    }
}
