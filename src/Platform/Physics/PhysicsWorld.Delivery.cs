using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

// Delivery: queued contacts and trigger changes reach the behaviours that take them, after the step.
internal sealed partial class PhysicsWorld
{
    readonly List<Behaviour> receivers = new();

    void DeliverEvents()
    {
        // The library finds new pairs in its tree's walk order, which follows the tree's history; pair order
        // makes the callbacks (and what they draw from the game's randomness) the same in every run.
        if (contactEvents.Count > 1) contactEvents.Sort(compareContacts);
        // Callbacks may disable colliders, which queues more exits: the loops read the growing lists.
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            DeliverCollision(e.a, e.b, e.velocityOfBRelativeToA, e.start, e.count, flip: false);
            DeliverCollision(e.b, e.a, -e.velocityOfBRelativeToA, e.start, e.count, flip: true);
        }
        contactEvents.Clear();
        rawContacts.Clear();
        EngineHost.Current.FrameProbe?.Enter("fixed step", this);

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            var kind = e.enter ? HookKind.TriggerEnter : HookKind.TriggerExit;
            DeliverTrigger(e.trigger, e.other, kind);
            DeliverTrigger(e.other, e.trigger, kind);
        }
        triggerEvents.Clear();
        EngineHost.Current.FrameProbe?.Enter("fixed step", this);
    }

    static readonly Comparison<ContactEvent> compareContacts = static (x, y) => PairOrder(x.a, x.b).CompareTo(PairOrder(y.a, y.b));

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
            EngineHost.Current.FrameProbe?.Enter("collision", b);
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
            EngineHost.Current.FrameProbe?.Enter("trigger", b);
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
            if (Wants(b.hooks, kind)) receivers.Add(b);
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
            if (Wants(b.hooks, kind)) return true;
        }
        return false;
    }

    static bool Wants(HookSet h, HookKind kind) =>
        kind switch { HookKind.Collision => h.CollisionEnter, HookKind.TriggerEnter => h.TriggerEnter, _ => h.TriggerExit };
}
