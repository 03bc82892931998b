using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

// Triggers: after the step every trigger is overlapped exactly against what its box touches; enters and exits are queued.
internal sealed partial class PhysicsWorld
{
    struct TriggerPair
    {
        public Collider trigger, other;
        public int stamp;
    }

    struct TriggerEvent
    {
        public Collider trigger, other;
        public bool enter;
    }

    readonly List<TriggerPair> triggerPairs = new();
    readonly Dictionary<long, int> triggerPairIndex = new();
    readonly List<TriggerEvent> triggerEvents = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    static long PairKey(Collider a, Collider b) => ((long)a.id << 32) | (uint)b.id;

    /// <summary>The key of an unordered pair: the lower id first.</summary>
    static long PairOrder(Collider a, Collider b) => a.id < b.id ? PairKey(a, b) : PairKey(b, a);

    /// <summary>
    /// Exact overlap of every trigger against what its box touches, so bodies asleep, kinematic or moved by code
    /// are seen too. A pair needs a rigid body on at least one side.
    /// </summary>
    void UpdateTriggers()
    {
        if (triggers.Count == 0 && triggerPairs.Count == 0) return;
        int stamp = ++stepStamp;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trig = triggers[t];
            var tb = trig.body;
            if (tb is null || !tb.DetectsCollisions) continue;
            int tLayer = trig.owner!.layer;
            foreach (var ts in trig.shapes)
            {
                candidates.Clear();
                var box = ts.WorldBoundingBox;
                world.DynamicTree.Query(candidates, box);
                SortByCollider(candidates);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape os || os is not IColliderShape tagged) continue;
                    var other = tagged.Collider;
                    var ob = other.body;
                    if (ob is null || ob == tb || !ob.DetectsCollisions) continue;
                    if (tb.rb is null && ob.rb is null) continue;
                    if (tagged.IsTrigger && other.id < trig.id) continue; // trigger pairs once, from the lower id
                    if (!LayersCollide(tLayer, other.owner!.layer)) continue;
                    long key = PairKey(trig, other);
                    bool known = triggerPairIndex.TryGetValue(key, out int idx);
                    if (known && triggerPairs[idx].stamp == stamp) continue;
                    if (!Overlaps(ts, os)) continue;
                    if (known)
                    {
                        var p = triggerPairs[idx];
                        p.stamp = stamp;
                        triggerPairs[idx] = p;
                    }
                    else
                    {
                        triggerPairIndex[key] = triggerPairs.Count;
                        triggerPairs.Add(new TriggerPair { trigger = trig, other = other, stamp = stamp });
                        triggerEvents.Add(new TriggerEvent { trigger = trig, other = other, enter = true });
                    }
                }
            }
        }
        bool removedAny = false;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.stamp == stamp) continue;
            triggerEvents.Add(new TriggerEvent { trigger = p.trigger, other = p.other, enter = false });
            p.trigger = null!;
            triggerPairs[i] = p;
            removedAny = true;
        }
        if (removedAny) CompactPairs();
    }

    /// <summary>
    /// The tree's walk order follows its history; collider order makes enters (and what the game does on
    /// them, such as a water zone's list of floaters) come in the same order in every run.
    /// </summary>
    static void SortByCollider(List<IDynamicTreeProxy> list)
    {
        if (list.Count > 1) list.Sort(compareByCollider);
    }

    static readonly Comparison<IDynamicTreeProxy> compareByCollider = static (a, b) =>
    {
        int ia = a is IColliderShape ca ? ca.Collider.id : int.MaxValue;
        int ib = b is IColliderShape cb ? cb.Collider.id : int.MaxValue;
        if (ia != ib) return ia.CompareTo(ib);
        ulong sa = a is RigidBodyShape ra ? ra.ShapeId : ulong.MaxValue;
        ulong sb = b is RigidBodyShape rb ? rb.ShapeId : ulong.MaxValue;
        return sa.CompareTo(sb);
    };

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    void CompactPairs()
    {
        int w = 0;
        for (int r = 0; r < triggerPairs.Count; r++)
        {
            var p = triggerPairs[r];
            if (p.trigger is null) continue;
            triggerPairs[w++] = p;
        }
        triggerPairs.RemoveRange(w, triggerPairs.Count - w);
        triggerPairIndex.Clear();
        for (int i = 0; i < triggerPairs.Count; i++) triggerPairIndex[PairKey(triggerPairs[i].trigger, triggerPairs[i].other)] = i;
    }

    /// <summary>A collider left the world: its overlaps end now, and their exits go out with the next callbacks.</summary>
    void EndTriggerPairs(Collider c)
    {
        bool any = false;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.trigger is null || (p.trigger != c && p.other != c)) continue;
            triggerEvents.Add(new TriggerEvent { trigger = p.trigger, other = p.other, enter = false });
            p.trigger = null!;
            triggerPairs[i] = p;
            any = true;
        }
        if (any) CompactPairs();
    }
}
