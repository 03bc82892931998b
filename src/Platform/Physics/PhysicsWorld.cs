using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using ZentryStrike.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// The physics world of one host: registers colliders, bodies and joints as they are enabled, steps the
/// library world single-threaded once per fixed step (so a run repeats exactly), writes moving bodies back to
/// their transforms and then delivers contact and trigger callbacks. Main thread only.
/// </summary>
internal sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter
{
    internal readonly World world;
    bool disposed;
    int nextSeq, nextColliderId;

    readonly List<PhysicsBody> bodies = new();        // every body in the world, in creation order
    readonly HashSet<PhysicsBody> parkedBodies = new(); // kept for disabled rigid bodies
    readonly List<Collider> unregistering = new();
    readonly List<PhysicsBody> moving = new();        // rigid bodies, parents before children
    readonly List<PhysicsBody> dirty = new();
    readonly List<Collider> triggers = new();
    readonly List<Joint> pendingJoints = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    internal readonly List<RigidBodyShape> shapeScratch = new();
    readonly uint[] layerCollides = new uint[32];
    int removedBodies;

    public PhysicsWorld()
    {
        world = new World();
        // Ragdoll joints hold within a centimetre through a hard landing only with substeps.
        world.SubstepCount = DefaultSubsteps;
        world.SolverIterations = (DefaultSolverIterations, 4);
        // A run repeats exactly: the solver in its repeatable order, and the tree's box padding from a fixed seed.
        world.SolveMode = SolveMode.Deterministic;
        SeedTree(world.DynamicTree);
        world.BroadPhaseFilter = this;
        world.DynamicTree.Filter = TreeFilter;
        Array.Fill(layerCollides, uint.MaxValue);
        InitQueries();
    }

    internal const int DefaultSubsteps = 3, DefaultSolverIterations = 8;

    /// <summary>
    /// The library's tree pads each moving box by a random share of its velocity, from a generator seeded
    /// differently in every process; that changes which pairs it finds first and so the whole simulation.
    /// Its generator is replaced with one of a fixed seed (left alone if the library no longer has it).
    /// </summary>
    static void SeedTree(DynamicTree tree)
    {
        var field = typeof(DynamicTree).GetField("random", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field?.FieldType == typeof(System.Random)) field.SetValue(tree, new System.Random(TREE_SEED));
    }

    const int TREE_SEED = 1;

    /// <summary>Runs before animation so animators and late updates see the shown poses.</summary>
    public override int Order => -1000;

    internal bool queriesHitTriggers = true;

    internal Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        // The library frees its body memory here: nothing may reach a body afterwards, or a stale reference
        // (a component outliving its host, a static instance in a later host) writes into freed memory.
        foreach (var b in bodies)
        {
            if (b.rb is not null && b.rb.body == b) b.rb.body = null;
            foreach (var c in b.colliders)
                if (c.body == b) c.body = null;
        }
        foreach (var b in parkedBodies)
            if (b.rb is not null && b.rb.parked == b) b.rb.parked = null;
        foreach (var j in builtJoints)
        {
            j.constraints.Clear();
            j.libraryJoint = null;
            j.body1 = j.body2 = null;
        }
        world.Dispose();
    }

    // ---------- layers ----------

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
        }
        else
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
    }

    internal bool LayersCollide(int a, int b) => (layerCollides[a] & (1u << b)) != 0;

    /// <summary>Pairs of shapes the solver should consider; called by the library during the step (single-threaded).</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Collider;
        var cb = sb.Collider;
        if ((layerCollides[ca.owner!.layer] & (1u << cb.owner!.layer)) == 0) return false;
        var ba = ca.body;
        var bb = cb.body;
        if (ba is null || bb is null) return false;
        if (!ba.DetectsCollisions || !bb.DetectsCollisions) return false;
        // Without a dynamic body the pair has nothing to solve and reports no collision (animated parts
        // brushing each other, a wall or the floor): skipping it spares the narrow phase most of a fight.
        if (!ba.IsDynamic && !bb.IsDynamic) return false;
        return !ba.Ignores(bb);
    }

    /// <summary>
    /// Pairs the tree keeps and hands to the solver each step. Triggers never make contact pairs; nor do two
    /// bodies of which neither is dynamic (an animated character's limbs and the level around them), which
    /// <see cref="Filter"/> would drop every step anyway: kept out of the tree's pair set, they cost no upkeep.
    /// A body turning dynamic has its shapes looked at again (<see cref="PhysicsBody.ApplyMotionSettings"/>).
    /// The rest is the library's own rule (no pairs within one body).
    /// </summary>
    static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is IColliderShape { IsTrigger: true } || b is IColliderShape { IsTrigger: true }) return false;
        if (a is IColliderShape ca && b is IColliderShape cb && ca.Collider.body is { } ba && cb.Collider.body is { } bb
            && !ba.IsDynamic && !bb.IsDynamic) return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    // ---------- registration ----------

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.lifecycleEnabled) return rb;
        }
        return null;
    }

    internal void Register(Collider c)
    {
        if (disposed) return;
        if (c.body is not null) return;
        c.world = this;
        if (c.id == 0) c.id = ++nextColliderId;
        var rb = OwnerOf(c);
        if (rb is not null && rb.body is not null && rb.world == this) Attach(c, rb.body);
        else
        {
            var b = NewBody(null, c.transform);
            Attach(c, b);
        }
    }

    internal void Unregister(Collider c)
    {
        var b = c.body;
        if (b is null || disposed) return;
        EndTriggerPairs(c);
        Detach(c);
        if (b.IsStatic) RemoveBody(b);
    }

    void Attach(Collider c, PhysicsBody b)
    {
        c.body = b;
        b.colliders.Add(c);
        b.MarkShapesDirty();
    }

    void Detach(Collider c)
    {
        var b = c.body!;
        ForgetTouches(c);
        foreach (var s in c.shapes)
        {
            ForgetShape(s);
            b.jbody.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        b.colliders.Remove(c);
        c.body = null;
        if (c.inTriggerList) { triggers.Remove(c); c.inTriggerList = false; }
        if (!b.IsStatic) b.MarkShapesDirty();
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.body is not null) return;
        rb.world = this;
        var b = rb.parked is { } kept && kept.world == this && parkedBodies.Remove(kept) ? Unpark(kept) : NewBody(rb, rb.transform);
        rb.parked = null;
        rb.body = b;
        moving.Add(b);
        b.ApplyMotionSettings();
        if (!rb.isKinematic)
        {
            b.jbody.Velocity = rb.heldVelocity;
            b.jbody.AngularVelocity = rb.ClampSpin(rb.heldAngularVelocity);
            rb.heldVelocity = rb.heldAngularVelocity = Vector3.Zero;
        }
        // Claim the colliders below whose nearest body is now this one.
        claiming.Clear();
        rb.gameObject.GetComponentsInChildren(true, claiming);
        foreach (var c in claiming)
        {
            if (c.body is null || c.world != this || OwnerOf(c) != rb) continue;
            var old = c.body;
            Detach(c);
            if (old.IsStatic) RemoveBody(old);
            Attach(c, b);
        }
        claiming.Clear();
        b.MarkShapesDirty();
    }

    readonly List<Collider> claiming = new();

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null || disposed) return;
        if (!rb.isKinematic)
        {
            rb.heldVelocity = b.jbody.Velocity;
            rb.heldAngularVelocity = b.jbody.AngularVelocity;
        }
        rb.body = null;
        DetachJoints(b);
        var list = unregistering;
        int from = list.Count; // a re-registration below may come back here for another body
        list.AddRange(b.colliders);
        for (int i = from; i < list.Count; i++) Detach(list[i]);
        moving.Remove(b);
        Park(b);
        // Colliders still in the world fall to the next body up, or become static.
        for (int i = from; i < list.Count; i++)
        {
            var c = list[i];
            if (c.lifecycleEnabled && c.owner is not null && c.gameObject.activeInHierarchy) Register(c);
        }
        list.RemoveRange(from, list.Count - from);
    }

    /// <summary>
    /// A disabled rigid body's body is kept, static and without shapes, and taken up again by its next enable:
    /// pooled objects (bullets, casings, characters) come back without a new library body, whose contact and
    /// island sets would grow again from nothing. Its colliders' shapes wait on the colliders (see
    /// <see cref="Collider.TakeKeptShapes"/>).
    /// </summary>
    void Park(PhysicsBody b)
    {
        if (b.ignore is not null)
        {
            foreach (var o in b.ignore) o.ignore?.Remove(b);
            b.ignore.Clear();
        }
        b.jbody.EnableCcd = false;
        b.jbody.MotionType = Jitter2.Dynamics.MotionType.Static;
        b.parked = true;
        removedBodies++;
        parkedBodies.Add(b);
        b.rb!.parked = b;
    }

    PhysicsBody Unpark(PhysicsBody b)
    {
        b.ResetForReuse();
        if (b.listed) return b; // parked and taken up again before the list was compacted
        // Back in creation order, as the other bodies are stepped.
        int i = bodies.Count;
        while (i > 0 && bodies[i - 1].seq > b.seq) i--;
        bodies.Insert(i, b);
        b.listed = true;
        return b;
    }

    /// <summary>A destroyed rigid body's kept body leaves the world.</summary>
    internal void Release(Rigidbody rb)
    {
        if (disposed || rb.parked is not { } b || b.world != this) return;
        rb.parked = null;
        if (!parkedBodies.Remove(b)) return;
        b.parked = false;
        b.removed = true;
        world.Remove(b.jbody);
    }

    PhysicsBody NewBody(Rigidbody? rb, Transform t)
    {
        var b = new PhysicsBody(this, rb, t, ++nextSeq);
        bodies.Add(b);
        return b;
    }

    void RemoveBody(PhysicsBody b)
    {
        if (b.removed) return;
        b.removed = true;
        foreach (var c in b.colliders) ForgetTouches(c);
        foreach (var s in b.jbody.Shapes) ForgetShape(s);
        if (b.ignore is not null)
            foreach (var o in b.ignore) o.ignore?.Remove(b);
        world.Remove(b.jbody);
        removedBodies++;
    }

    internal void QueueDirty(PhysicsBody b)
    {
        if (b.dirtyQueued) return;
        b.dirtyQueued = true;
        dirty.Add(b);
    }

    readonly Dictionary<ulong, RigidBodyShape> shapesById = new();

    internal void RememberShape(RigidBodyShape s, Collider c)
    {
        shapeOwners[s.ShapeId] = c;
        shapesById[s.ShapeId] = s;
    }

    internal void ForgetShape(RigidBodyShape s)
    {
        shapeOwners.Remove(s.ShapeId);
        shapesById.Remove(s.ShapeId);
    }

    internal RigidBodyShape? ShapeById(ulong id) => shapesById.TryGetValue(id, out var s) ? s : null;

    internal Collider? ColliderOf(PhysicsBody b, ulong shapeId)
    {
        if (b.colliders.Count == 1) return b.colliders[0];
        return shapeOwners.TryGetValue(shapeId, out var c) ? c : null;
    }

    internal void SyncTriggerMembership(Collider c)
    {
        bool want = c.isTrigger;
        if (want == c.inTriggerList) return;
        c.inTriggerList = want;
        if (want) InsertBySeq(triggers, c);
        else
        {
            triggers.Remove(c);
            EndTriggerPairs(c);
        }
    }

    static void InsertBySeq(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].id > c.id) i--;
        list.Insert(i, c);
    }

    /// <summary>Applies pending registrations: rebuilt shapes, joints waiting for their bodies. Queries call it too.</summary>
    internal void Flush()
    {
        if (disposed) return;
        if (removedBodies > 0)
        {
            bodies.RemoveAll(static b =>
            {
                if (!b.removed && !b.parked) return false;
                b.listed = false;
                return true;
            });
            removedBodies = 0;
        }
        if (dirty.Count > 0)
        {
            // Creation order keeps rebuilds (and so the library's internal order) repeatable.
            dirty.Sort(static (a, b) => a.seq.CompareTo(b.seq));
            for (int i = 0; i < dirty.Count; i++)
            {
                var b = dirty[i];
                b.dirtyQueued = false;
                if (!b.removed && !b.parked && b.shapesDirty) b.Rebuild();
            }
            dirty.Clear();
        }
        if (pendingJoints.Count > 0) BuildPendingJoints();
    }

    internal static float FrictionOf(Collider? c) => c?.sharedMaterial is { } m ? m.dynamicFriction : PhysicsMaterial.DefaultFriction;

    internal static float BouncinessOf(Collider? c) => c?.sharedMaterial is { } m ? m.bounciness : 0f;

    internal static PhysicsBody? BodyOf(JBody jb) => jb.Tag as PhysicsBody;

    /// <summary>Takes code's transform moves into the bodies now (the step does this itself).</summary>
    internal void SyncTransforms()
    {
        if (disposed) return;
        Flush();
        foreach (var b in bodies)
        {
            if (!b.removed && !b.parked && b.transform.version != b.syncedVersion) b.SyncToTransform();
        }
    }
}
