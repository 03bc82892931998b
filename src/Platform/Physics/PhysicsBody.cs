using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// One library body and the colliders it carries: a <see cref="Rigidbody"/>'s, or a single static collider's.
/// The body's frame sits at <see cref="offset"/> inside its object's unscaled frame (at the centre of mass for
/// a rigid body). Owned by <see cref="PhysicsWorld"/>; main thread only.
/// </summary>
internal sealed class PhysicsBody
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

    /// <summary>Places the body where its transform is now (no sweep: contacts on the way are skipped).</summary>
    public void TeleportToTransform()
    {
        BodyPoseOf(transform.position, transform.rotation, out var p, out var r);
        jbody.Position = p;
        jbody.Orientation = r;
        syncedVersion = transform.version;
        ResetInterpolation();
    }

    public void ResetInterpolation()
    {
        prevPos = currPos = transform.position;
        prevRot = currRot = transform.rotation;
        interpWritten = false;
    }

    /// <summary>Rebuilds every shape from the colliders' current sizes and poses, then mass and motion settings.</summary>
    public void Rebuild()
    {
        shapesDirty = false;
        var objPos = transform.position;
        var objRot = transform.rotation;
        var invObj = Quaternion.Inverse(objRot);
        var scale = transform.lossyScale;
        builtScale = scale;
        hasChildColliders = false;

        foreach (var c in colliders) world.ForgetTouches(c);
        foreach (var s in jbody.Shapes) world.ForgetShape(s);
        if (jbody.Shapes.Count > 0) jbody.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in colliders) c.shapes.Clear();

        var built = world.shapeScratch;
        built.Clear();
        if (colliders.Count == 1 && colliders[0].transform == transform && colliders[0] is not MeshCollider)
        {
            // One primitive on the body's own object: the body sits at the shape, so the shape needs no wrapper.
            var c = colliders[0];
            c.LocalPlacement(scale, out var p, out var r);
            offset = new ShapeFrame(p, r);
            c.BuildShapes(scale, offset.Inverse(), c.shapes);
        }
        else
        {
            offset = ShapeFrame.Identity;
            Vector3 com = Vector3.Zero;
            for (int pass = 0; pass < 2; pass++)
            {
                float total = 0f;
                Vector3 weighted = Vector3.Zero;
                foreach (var c in colliders)
                {
                    c.shapes.Clear();
                    var ct = c.transform;
                    var rel = new ShapeFrame(Vector3.Transform(ct.position - objPos, invObj) - com, Quaternion.Normalize(invObj * ct.rotation));
                    if (ct != transform)
                    {
                        hasChildColliders = true;
                        c.builtVersion = ct.version;
                        c.builtRelPos = rel.position + com;
                        c.builtRelRot = rel.rotation;
                    }
                    c.BuildShapes(ct == transform ? scale : ct.lossyScale, rel, c.shapes);
                    if (c.isTrigger || c is MeshCollider) continue;
                    foreach (var s in c.shapes)
                    {
                        s.CalculateMassInertia(out _, out var sc, out var m);
                        total += m;
                        weighted += (Vector3)sc * m;
                    }
                }
                if (rb is null || pass == 1 || total <= 0f) break;
                var found = weighted / total;
                if (found.LengthSquared() < 1e-12f) break;
                com = found;
                offset = new ShapeFrame(com, Quaternion.Identity);
            }
        }

        foreach (var c in colliders)
        {
            foreach (var s in c.shapes)
            {
                built.Add(s);
                world.RememberShape(s, c);
            }
            world.SyncTriggerMembership(c);
        }

        BodyPoseOf(objPos, objRot, out var bp, out var br);
        jbody.Position = bp;
        jbody.Orientation = br;
        if (built.Count > 0) jbody.AddShapes(built, MassInertiaUpdateMode.Preserve);
        built.Clear();
        syncedVersion = transform.version;
        ApplyMass();
        ApplyMaterial();
        ResetInterpolation();
    }

    public void ApplyMass()
    {
        if (rb is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var c in colliders)
        {
            if (c.isTrigger || c is MeshCollider) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                total += m;
            }
        }
        float mass = rb.mass;
        if (total > 0f && inertia.Trace() > 0f) inertia = inertia * (mass / total);
        else inertia = JSymmetricMatrix.Identity * (0.1f * mass); // a solid ball of 0.5 m
        jbody.SetMassInertia(inertia, mass);
    }

    /// <summary>The library keeps one friction and bounce per body; contacts get the pair's average when they begin.</summary>
    void ApplyMaterial()
    {
        var c = colliders.Count > 0 ? colliders[0] : null;
        jbody.Friction = PhysicsWorld.FrictionOf(c);
        jbody.Restitution = PhysicsWorld.BouncinessOf(c);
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
        }
        jbody.AffectedByGravity = rb.useGravity;
        jbody.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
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

    /// <summary>Before the step: take code's transform moves, queued forces and kinematic drives.</summary>
    public void PreStep(float dt)
    {
        int v = transform.version;
        if (hasChildColliders && ChildMoved())
        {
            if (!MoveChildShapes()) Rebuild();
            v = transform.version;
        }
        if (v != syncedVersion)
        {
            if (transform.lossyScale != builtScale) Rebuild();
            else TeleportToTransform();
        }
        if (rb is null)
        {
            preCentre = jbody.Position;
            return;
        }

        if (rb.isKinematic)
        {
            driven = rb.hasMovePosition || rb.hasMoveRotation;
            if (driven)
            {
                var objPos = rb.hasMovePosition ? rb.movePosition : ObjectPosition();
                var objRot = rb.hasMoveRotation ? rb.moveRotation : ObjectRotation();
                rb.hasMovePosition = rb.hasMoveRotation = false;
                BodyPoseOf(objPos, objRot, out var tp, out var tr);
                jbody.Velocity = (tp - (Vector3)jbody.Position) / dt;
                var dq = Quaternion.Normalize(tr * Quaternion.Inverse((Quaternion)jbody.Orientation));
                if (dq.W < 0f) dq = Quaternion.Negate(dq);
                float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                Vector3 w = Vector3.Zero;
                if (sinHalf > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                    w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
                }
                jbody.AngularVelocity = w;
                prevPos = currPos;
                prevRot = currRot;
            }
            else
            {
                prevPos = currPos;
                prevRot = currRot;
                if (!jbody.Velocity.Equals(JVector.Zero) || !jbody.AngularVelocity.Equals(JVector.Zero))
                {
                    jbody.Velocity = JVector.Zero;
                    jbody.AngularVelocity = JVector.Zero;
                }
            }
        }
        else
        {
            var want = (MathF.Min(1f, rb.drag * dt), MathF.Min(1f, rb.angularDrag * dt));
            if (want != damping)
            {
                damping = want;
                jbody.Damping = want;
            }
            if (rb.hasPending)
            {
                rb.hasPending = false;
                jbody.SetActivationState(true);
                jbody.Velocity += rb.pendingLinear;
                jbody.AngularVelocity += rb.pendingAngular;
                rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
            }
            prevPos = currPos;
            prevRot = currRot;
        }
        preVelocity = jbody.Velocity;
        preAngular = jbody.AngularVelocity;
        preCentre = jbody.Position;
    }

    bool ChildMoved()
    {
        var objPos = transform.position;
        var invObj = Quaternion.Inverse(transform.rotation);
        foreach (var c in colliders)
        {
            var ct = c.transform;
            if (ct == transform || ct.version == c.builtVersion) continue;
            c.builtVersion = ct.version;
            var relPos = Vector3.Transform(ct.position - objPos, invObj);
            var relRot = invObj * ct.rotation;
            if (Vector3.DistanceSquared(relPos, c.builtRelPos) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.builtRelRot)) < 1f - 1e-7f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves the shapes of child colliders that moved on a body that only follows its transform (an animated
    /// character's foot on its shin, say) in place, instead of rebuilding the body with new shapes every step.
    /// False, with nothing changed, when a rebuild is needed: a dynamic body (its mass spread changes) or a
    /// moved collider whose shape is not one placed wrapper.
    /// </summary>
    bool MoveChildShapes()
    {
        if (rb is not null && !rb.isKinematic) return false;
        foreach (var c in colliders)
            if (c.transform != transform && (c.shapes.Count != 1 || c.shapes[0] is not ColliderTransformed)) return false;
        var objPos = transform.position;
        var invObj = Quaternion.Inverse(transform.rotation);
        var com = offset.position;
        foreach (var c in colliders)
        {
            var ct = c.transform;
            if (ct == transform) continue;
            c.builtVersion = ct.version;
            var relPos = Vector3.Transform(ct.position - objPos, invObj);
            var relRot = Quaternion.Normalize(invObj * ct.rotation);
            if (Vector3.DistanceSquared(relPos, c.builtRelPos) <= 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.builtRelRot)) >= 1f - 1e-7f)
                continue;
            c.builtRelPos = relPos;
            c.builtRelRot = relRot;
            // As the rebuild places it: the collider's frame in the body's, then its own placement in that.
            c.LocalPlacement(ct.lossyScale, out var p, out var r);
            var placement = new ShapeFrame(relPos - com, relRot).Then(new ShapeFrame(p, r));
            var shape = (ColliderTransformed)c.shapes[0];
            shape.Translation = placement.position;
            shape.Transformation = JMatrix.CreateFromQuaternion(placement.rotation);
            // Queries before the step see the shape where it now is.
            world.world.DynamicTree.Update(shape);
        }
        return true;
    }

    /// <summary>After the step: a moving body writes its pose to its transform.</summary>
    public void PostStep()
    {
        if (rb is null) return;
        bool dynamic = !rb.isKinematic;
        if (!dynamic && !driven) return;
        if (dynamic)
        {
            var w = (Vector3)jbody.AngularVelocity;
            float max = rb.maxAngularVelocity;
            if (w.LengthSquared() > max * max) jbody.AngularVelocity = rb.ClampSpin(w);
        }
        else
        {
            jbody.Velocity = JVector.Zero;
            jbody.AngularVelocity = JVector.Zero;
        }
        if (!jbody.IsActive && transform.version == syncedVersion)
        {
            // Asleep and nothing above it moved: the transform already shows the body.
            prevPos = currPos;
            prevRot = currRot;
            driven = false;
            return;
        }
        var rot = ObjectRotation();
        var pos = (Vector3)jbody.Position - Vector3.Transform(offset.position, rot);
        currPos = pos;
        currRot = rot;
        if (!jbody.IsActive)
        {
            prevPos = pos;
            prevRot = rot;
            // Asleep: write only when something above moved this transform.
            if (Vector3.DistanceSquared(transform.position, pos) < 1e-12f && MathF.Abs(Quaternion.Dot(transform.rotation, rot)) > 1f - 1e-7f)
            {
                syncedVersion = transform.version;
                return;
            }
        }
        transform.SetPositionAndRotation(pos, rot);
        syncedVersion = transform.version;
        interpWritten = false;
        driven = false;
    }

    /// <summary>After the frame's steps: show the pose between the last two steps (or carried forward).</summary>
    public void Interpolate(float alpha, float dt)
    {
        if (rb is null || rb.interpolation == RigidbodyInterpolation.None) return;
        if (rb.isKinematic && prevPos == currPos && prevRot == currRot) return;
        if (interpWritten && prevPos == currPos && prevRot == currRot) return;
        if (syncedVersion != transform.version) return; // moved by code since the step: that wins
        Vector3 pos;
        Quaternion rot;
        if (rb.interpolation == RigidbodyInterpolation.Interpolate)
        {
            pos = Vector3.Lerp(prevPos, currPos, alpha);
            rot = Quaternion.Slerp(prevRot, currRot, alpha);
        }
        else
        {
            float t = alpha * dt;
            pos = currPos + (Vector3)jbody.Velocity * t;
            var w = (Vector3)jbody.AngularVelocity;
            float ang = w.Length() * t;
            rot = ang > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), ang) * currRot) : currRot;
        }
        transform.SetPositionAndRotation(pos, rot);
        syncedVersion = transform.version;
        interpWritten = true;
    }
}
