using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

// Contacts: the library reports shape pairs that begin and end touching inside the step; one enter per touching episode is queued with its points.
internal sealed partial class PhysicsWorld
{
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
        if (!TryResolvePair(raiser, arbiter, out var b2, out var c1, out var c2, out long key)) return;
        var b1 = raiser;
        ref var cd = ref arbiter.Handle.Data;
        cd.Friction = 0.5f * (FrictionOf(c1) + FrictionOf(c2));
        cd.Restitution = 0.5f * (BouncinessOf(c1) + BouncinessOf(c2));
        // One enter per touching episode: a pair that parts by less than the contact offset and meets again
        // (a body settling, a fast body's predicted contact) is still the same episode.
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
        if (!TryResolvePair(raiser, arbiter, out _, out _, out _, out long key)) return;
        ref var cd = ref arbiter.Handle.Data;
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

    /// <summary>
    /// The colliders of a library contact in its order (and the second body), with the pair's episode key. False
    /// for the second body's copy of the event (both bodies raise it) or when a side is no collider of ours.
    /// </summary>
    bool TryResolvePair(PhysicsBody raiser, Arbiter arbiter, out PhysicsBody b2, out Collider c1, out Collider c2, out long key)
    {
        b2 = null!;
        c1 = c2 = null!;
        key = 0;
        if (!ReferenceEquals(arbiter.Body1, raiser.jbody) || BodyOf(arbiter.Body2) is not { } other) return false;
        ref var cd = ref arbiter.Handle.Data;
        if (ColliderOf(raiser, cd.Key.Key1) is not { } a || ColliderOf(other, cd.Key.Key2) is not { } b) return false;
        (b2, c1, c2) = (other, a, b);
        key = PairOrder(a, b);
        return true;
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
}
