using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// One library body and the colliders it carries: a <see cref="Rigidbody"/>'s, or a single static collider's.
/// The body's frame sits at <see cref="offset"/> inside its object's unscaled frame (at the centre of mass for
/// a rigid body). Owned by <see cref="PhysicsWorld"/>; main thread only. Its phases: shapes (.Shapes), the
/// drive before each step (.Kinematic), the pose written back and interpolated after it (.Interpolation).
/// </summary>
internal sealed partial class PhysicsBody
{
    public readonly PhysicsWorld world;
    public readonly JBody jbody;
    public readonly Rigidbody? rb;
    public readonly Transform transform;
    public readonly int seq;
    public readonly List<Collider> colliders = new(1);

    public ShapeFrame offset = ShapeFrame.Identity;
    public int syncedVersion = int.MinValue;
    public Vector3 builtScale;
    public bool shapesDirty = true, dirtyQueued, removed;
    /// <summary>Kept for its rigid body's next enable: out of the body list, static and without shapes.</summary>
    public bool parked;
    /// <summary>In the world's body list (a parked or removed body stays there until the list is next compacted).</summary>
    public bool listed = true;
    public bool hasChildColliders;
    /// <summary>Bodies this one never collides with (joined by a joint).</summary>
    public List<PhysicsBody>? ignore;
    public int depth;
    public Vector3 preVelocity, preAngular, preCentre;
    /// <summary>A kinematic body driven by MovePosition/MoveRotation during the current step.</summary>
    public bool driven;
    public Vector3 prevPos, currPos;
    public Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    public bool interpWritten;
    (float, float) damping = (-1f, -1f);
    /// <summary>A non-finite pose was refused and reported; reported again only after a finite one came back.</summary>
    bool refusedPose;
    /// <summary>Smallest extent of the solid shapes, and the farthest a shape point lies from the body's centre (metres).</summary>
    public float thickness = float.PositiveInfinity, reach;

    public PhysicsBody(PhysicsWorld world, Rigidbody? rb, Transform transform, int seq)
    {
        this.world = world;
        this.rb = rb;
        this.transform = transform;
        this.seq = seq;
        jbody = world.world.CreateRigidBody();
        jbody.Tag = this;
        jbody.BeginCollide += a => world.OnBeginCollide(this, a);
        jbody.EndCollide += a => world.OnEndCollide(this, a);
        if (rb is null) jbody.MotionType = MotionType.Static;
    }

    /// <summary>Back to a new body's state, for a parked body taken up again (its library body keeps its own settings until the rebuild).</summary>
    public void ResetForReuse()
    {
        parked = false;
        offset = ShapeFrame.Identity;
        syncedVersion = int.MinValue;
        builtScale = default;
        shapesDirty = true;
        hasChildColliders = false;
        depth = 0;
        preVelocity = preAngular = preCentre = Vector3.Zero;
        driven = false;
        prevPos = currPos = Vector3.Zero;
        prevRot = currRot = Quaternion.Identity;
        interpWritten = false;
        damping = (-1f, -1f);
        refusedPose = false;
        thickness = float.PositiveInfinity;
        reach = 0f;
    }

    public bool IsStatic => rb is null;
    public bool IsDynamic => rb is not null && !rb.isKinematic;
    public bool DetectsCollisions => rb is null || rb.detectCollisions;

    public void MarkShapesDirty()
    {
        shapesDirty = true;
        world.QueueDirty(this);
    }

    public Vector3 ObjectPosition()
    {
        var rot = ObjectRotation();
        return (Vector3)jbody.Position - Vector3.Transform(offset.position, rot);
    }

    public Quaternion ObjectRotation() => Quaternion.Normalize((Quaternion)jbody.Orientation * Quaternion.Inverse(offset.rotation));

    void BodyPoseOf(Vector3 objPos, Quaternion objRot, out Vector3 pos, out Quaternion rot)
    {
        pos = objPos + Vector3.Transform(offset.position, objRot);
        rot = Quaternion.Normalize(objRot * offset.rotation);
    }

    /// <summary>
    /// False, with one error naming the object, when <paramref name="pos"/>, <paramref name="rot"/> or
    /// <paramref name="scale"/> is not finite (code's maths gone NaN or infinite): such a pose never reaches
    /// the solver, which cannot step it.
    /// </summary>
    public bool AcceptPose(Vector3 pos, Quaternion rot, Vector3 scale, string what)
    {
        if (Finite(pos) && Finite(scale) && float.IsFinite(rot.X) && float.IsFinite(rot.Y) && float.IsFinite(rot.Z) && float.IsFinite(rot.W))
        {
            refusedPose = false;
            return true;
        }
        if (!refusedPose)
        {
            refusedPose = true;
            Debug.LogError($"Physics: the {what} of \"{transform.gameObject.name}\" is not finite (position {pos}, rotation {rot}, scale {scale}); its body stays where it was.");
        }
        return false;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    bool AcceptTransform() => AcceptPose(transform.position, transform.rotation, transform.lossyScale, "transform");

    /// <summary>Places the body where its transform is now (no sweep: contacts on the way are skipped).</summary>
    public void TeleportToTransform()
    {
        syncedVersion = transform.version;
        if (!AcceptTransform()) return;
        BodyPoseOf(transform.position, transform.rotation, out var p, out var r);
        // Each pose setter refits the body's boxes in the tree: the turn goes in unannounced, the move refits once.
        jbody.Data.Orientation = r;
        jbody.Position = p;
        syncedVersion = transform.version;
        ResetInterpolation();
    }

    public void ApplyMotionSettings()
    {
        if (rb is null) return;
        var want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var had = jbody.MotionType;
        if (had != want)
        {
            jbody.MotionType = want;
            if (want == MotionType.Dynamic)
            {
                jbody.Velocity = rb.heldVelocity;
                jbody.AngularVelocity = rb.ClampSpin(rb.heldAngularVelocity);
                rb.heldVelocity = rb.heldAngularVelocity = Vector3.Zero;
            }
            else
            {
                jbody.Velocity = JVector.Zero;
                jbody.AngularVelocity = JVector.Zero;
            }
            jbody.SetActivationState(true);
            ResetInterpolation();
            // The tree keeps no pairs between bodies that are not dynamic; its pairs for these shapes are found again.
            foreach (var s in jbody.Shapes) world.world.DynamicTree.Update(s);
        }
        jbody.AffectedByGravity = rb.useGravity;
        // Sweeping is switched on step by step, only while the body is fast (see ChooseSweep).
        if (rb.collisionDetectionMode == CollisionDetectionMode.Discrete || rb.isKinematic) jbody.EnableCcd = false;
    }

    /// <summary>Inverse world inertia times <paramref name="v"/>: the spin an angular impulse gives.</summary>
    public Vector3 InverseInertiaTimes(Vector3 v)
    {
        var inv = jbody.InverseInertia; // body-local
        var q = (Quaternion)jbody.Orientation;
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var r = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    public Vector3 ClosestPointOnColliders(Vector3 p, Vector3 fallback)
    {
        bool any = false;
        Vector3 best = fallback;
        float bestSq = float.MaxValue;
        foreach (var c in colliders)
        {
            foreach (var s in c.shapes)
            {
                var bb = s.WorldBoundingBox;
                var q = Vector3.Clamp(p, bb.Min, bb.Max);
                float d = Vector3.DistanceSquared(q, p);
                if (d < bestSq) { bestSq = d; best = q; any = true; }
            }
        }
        return any ? best : fallback;
    }

    public bool Ignores(PhysicsBody other)
    {
        var l = ignore;
        if (l is null) return false;
        for (int i = 0; i < l.Count; i++)
            if (ReferenceEquals(l[i], other)) return true;
        return false;
    }
}
