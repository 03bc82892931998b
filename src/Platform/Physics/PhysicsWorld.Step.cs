using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    int stepStamp;

    /// <summary>One physics step, after FixedUpdate: transforms in, solve, transforms out, then callbacks.</summary>
    public override void FixedStep(float dt)
    {
        if (disposed) return;
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.removed) b.PreStep(dt);
        }
        // Code may have reshaped bodies (a scale change) in the pass above.
        Flush();

        world.Step(dt, false);

        SortMoving();
        for (int i = 0; i < moving.Count; i++) moving[i].PostStep();
        UpdateParting();
        UpdateTriggers();
        DeliverEvents();
    }

    /// <summary>After Update and routines: interpolated bodies show the pose between the last two steps.</summary>
    public override void Animate(float deltaTime)
    {
        if (disposed || moving.Count == 0) return;
        var t = EngineHost.Current.Time;
        float step = t.fixedDeltaTimeField;
        float alpha = (float)((t.time - t.fixedTime) / step);
        alpha = alpha < 0f ? 0f : alpha > 1f ? 1f : alpha;
        for (int i = 0; i < moving.Count; i++) moving[i].Interpolate(alpha, step);
    }

    /// <summary>Parents before children, so a body's write never shifts a body written before it.</summary>
    void SortMoving()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            int d = 0;
            for (var p = moving[i].transform.parent; p is not null; p = p.parent) d++;
            moving[i].depth = d;
        }
        for (int i = 1; i < moving.Count; i++)
        {
            var x = moving[i];
            int j = i - 1;
            while (j >= 0 && (moving[j].depth > x.depth || (moving[j].depth == x.depth && moving[j].seq > x.seq)))
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = x;
        }
    }

    // ---------- contacts ----------

    struct ContactEvent
    {
        public Collider a, b;
        public Vector3 velocityOfBRelativeToA;
        public int start, count;
    }

    struct RawContact
    {
        public Vector3 point, normalAtoB;
        public float separation;
    }

    readonly List<ContactEvent> contactEvents = new();
    readonly List<RawContact> rawContacts = new();
    readonly Collision collision = new();

    /// <summary>Called by the library when a shape pair starts touching, inside the step (main thread).</summary>
    internal void OnBeginCollide(PhysicsBody raiser, Arbiter arbiter)
    {
        // Both bodies raise the event; take it once.
        if (!ReferenceEquals(arbiter.Body1, raiser.jbody)) return;
        var b1 = raiser;
        var b2 = BodyOf(arbiter.Body2);
        if (b2 is null) return;
        ref var cd = ref arbiter.Handle.Data;
        var c1 = ColliderOf(b1, cd.Key.Key1);
        var c2 = ColliderOf(b2, cd.Key.Key2);
        if (c1 is null || c2 is null) return;
        cd.Friction = 0.5f * (FrictionOf(c1) + FrictionOf(c2));
        cd.Restitution = 0.5f * (BouncinessOf(c1) + BouncinessOf(c2));
        // One enter per touching episode: a pair that parts by less than the contact offset and meets again
        // (a body settling, a fast body's predicted contact) is still the same episode.
        long key = c1.id < c2.id ? PairKey(c1, c2) : PairKey(c2, c1);
        if (touching.TryGetValue(key, out var st))
        {
            st.arbiters++;
            touching[key] = st;
            return;
        }
        touching[key] = new Touch { a = c1, b = c2, arbiters = 1 };
        if (!ListensForCollision(c1) && !ListensForCollision(c2)) return;

        int start = rawContacts.Count;
        var p1 = (Vector3)arbiter.Body1.Position;
        var p2 = (Vector3)arbiter.Body2.Position;
        uint mask = cd.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var ct = ref Contact(ref cd, i);
            var w1 = p1 + (Vector3)ct.RelativePosition1;
            var w2 = p2 + (Vector3)ct.RelativePosition2;
            var n = (Vector3)ct.Normal;
            // The library's normal points from body 1 into body 2 for touching shapes.
            rawContacts.Add(new RawContact { point = 0.5f * (w1 + w2), normalAtoB = n, separation = -Vector3.Dot(w1 - w2, n) });
        }
        if (rawContacts.Count == start) return;
        // Velocities from before the step: continuous collision has already slowed fast bodies by now.
        var at = rawContacts[start].point;
        var v1 = b1.preVelocity + Vector3.Cross(b1.preAngular, at - b1.preCentre);
        var v2 = b2.preVelocity + Vector3.Cross(b2.preAngular, at - b2.preCentre);
        contactEvents.Add(new ContactEvent { a = c1, b = c2, velocityOfBRelativeToA = v2 - v1, start = start, count = rawContacts.Count - start });
    }

    /// <summary>Called by the library when a shape pair stops touching, inside the step.</summary>
    internal void OnEndCollide(PhysicsBody raiser, Arbiter arbiter)
    {
        if (!ReferenceEquals(arbiter.Body1, raiser.jbody)) return;
        var b2 = BodyOf(arbiter.Body2);
        if (b2 is null) return;
        ref var cd = ref arbiter.Handle.Data;
        var c1 = ColliderOf(raiser, cd.Key.Key1);
        var c2 = ColliderOf(b2, cd.Key.Key2);
        if (c1 is null || c2 is null) return;
        long key = c1.id < c2.id ? PairKey(c1, c2) : PairKey(c2, c1);
        if (!touching.TryGetValue(key, out var st)) return;
        st.arbiters--;
        if (st.arbiters <= 0)
        {
            st.arbiters = 0;
            st.shapeA = ShapeById(cd.Key.Key1);
            st.shapeB = ShapeById(cd.Key.Key2);
            if (!parting.Contains(key)) parting.Add(key);
        }
        touching[key] = st;
    }

    /// <summary>Contact offset: pairs closer than this after their contact ends are still touching.</summary>
    const float ContactOffset = 0.01f;

    struct Touch
    {
        public Collider a, b;
        public int arbiters;
        public RigidBodyShape? shapeA, shapeB;
    }

    readonly Dictionary<long, Touch> touching = new();
    readonly List<long> parting = new();

    /// <summary>Ends the episodes of pairs whose shapes have moved apart by more than the contact offset.</summary>
    void UpdateParting()
    {
        for (int i = parting.Count - 1; i >= 0; i--)
        {
            long key = parting[i];
            if (!touching.TryGetValue(key, out var st) || st.arbiters > 0) { parting.RemoveAt(i); continue; }
            bool near = st.shapeA is { } sa && st.shapeB is { } sb && st.a.body is not null && st.b.body is not null
                        && BoxesNear(sa.WorldBoundingBox, sb.WorldBoundingBox);
            if (near) continue;
            touching.Remove(key);
            parting.RemoveAt(i);
        }
    }

    static bool BoxesNear(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X - ContactOffset <= b.Max.X && a.Max.X + ContactOffset >= b.Min.X &&
        a.Min.Y - ContactOffset <= b.Max.Y && a.Max.Y + ContactOffset >= b.Min.Y &&
        a.Min.Z - ContactOffset <= b.Max.Z && a.Max.Z + ContactOffset >= b.Min.Z;

    /// <summary>A collider's shapes were removed or rebuilt (no end events then): its episodes end.</summary>
    internal void ForgetTouches(Collider c)
    {
        if (touching.Count == 0) return;
        forgetScratch.Clear();
        foreach (var kv in touching)
            if (kv.Value.a == c || kv.Value.b == c) forgetScratch.Add(kv.Key);
        foreach (var k in forgetScratch) touching.Remove(k);
        forgetScratch.Clear();
    }

    readonly List<long> forgetScratch = new();

    static ref ContactData.Contact Contact(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static bool ListensForCollision(Collider c)
    {
        if (Listens(c.owner, HookKind.Collision)) return true;
        var rb = c.body?.rb;
        return rb is not null && rb.owner != c.owner && Listens(rb.owner, HookKind.Collision);
    }

    enum HookKind { Collision, TriggerEnter, TriggerExit }

    static bool Listens(GameObject? go, HookKind kind)
    {
        if (go is null) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            var h = b.hooks;
            if (kind switch { HookKind.Collision => h.CollisionEnter, HookKind.TriggerEnter => h.TriggerEnter, _ => h.TriggerExit }) return true;
        }
        return false;
    }

    // ---------- triggers ----------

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

    // ---------- delivery ----------

    readonly List<Behaviour> receivers = new();

    void DeliverEvents()
    {
        // Callbacks may disable colliders, which queues more exits: the loops read the growing lists.
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            DeliverCollision(e.a, e.b, e.velocityOfBRelativeToA, e.start, e.count, flip: false);
            DeliverCollision(e.b, e.a, -e.velocityOfBRelativeToA, e.start, e.count, flip: true);
        }
        contactEvents.Clear();
        rawContacts.Clear();

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            var kind = e.enter ? HookKind.TriggerEnter : HookKind.TriggerExit;
            DeliverTrigger(e.trigger, e.other, kind);
            DeliverTrigger(e.other, e.trigger, kind);
        }
        triggerEvents.Clear();
    }

    void DeliverCollision(Collider self, Collider other, Vector3 relVel, int start, int count, bool flip)
    {
        if (!self || !other) return;
        var col = collision;
        col.collider = other;
        col.relativeVelocity = relVel;
        col.points.Clear();
        for (int i = 0; i < count; i++)
        {
            var r = rawContacts[start + i];
            // Seen from self: the normal points from the other collider towards self.
            var n = flip ? r.normalAtoB : -r.normalAtoB;
            col.points.Add(new ContactPoint { point = r.point, normal = n, separation = r.separation, thisCollider = self, otherCollider = other });
        }
        Gather(self, HookKind.Collision);
        foreach (var b in receivers)
        {
            if (!b.isActiveAndEnabled) continue;
            try { b.OnCollisionEnter(col); }
            catch (Exception ex) { EngineHost.LogHookFailure(b, "OnCollisionEnter", ex); }
        }
        receivers.Clear();
    }

    void DeliverTrigger(Collider self, Collider other, HookKind kind)
    {
        if (!self || !other) return;
        Gather(self, kind);
        foreach (var b in receivers)
        {
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (kind == HookKind.TriggerEnter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex) { EngineHost.LogHookFailure(b, kind == HookKind.TriggerEnter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
        }
        receivers.Clear();
    }

    /// <summary>The behaviours of the collider's object and of its body's object that take the callback.</summary>
    void Gather(Collider c, HookKind kind)
    {
        receivers.Clear();
        Add(c.owner, kind);
        var rb = c.body?.rb ?? PhysicsWorld.OwnerOf(c);
        if (rb is not null && rb.owner != c.owner) Add(rb.owner, kind);
    }

    void Add(GameObject? go, HookKind kind)
    {
        if (go is null) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed) continue;
            var h = b.hooks;
            bool wants = kind switch { HookKind.Collision => h.CollisionEnter, HookKind.TriggerEnter => h.TriggerEnter, _ => h.TriggerExit };
            if (wants) receivers.Add(b);
        }
    }
}
