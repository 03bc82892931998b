using Jitter2.LinearMath;

namespace ZentryStrike.Platform.Physics;

// Before each step: following code's moves, kinematic drive and queued forces.
internal sealed partial class PhysicsBody
{
    /// <summary>Before the step: take code's transform moves, queued forces and kinematic drives.</summary>
    public void PreStep(float dt)
    {
        if (hasChildColliders && ChildMoved() && !MoveChildShapes()) Rebuild();
        bool follow = false;
        if (transform.version != syncedVersion)
        {
            follow = rb is not null && rb.isKinematic && CanFollow();
            if (follow) syncedVersion = transform.version;
            else SyncToTransform();
        }
        if (rb is null)
        {
            preCentre = jbody.Position;
            return;
        }
        prevPos = currPos;
        prevRot = currRot;
        if (rb.isKinematic) Drive(rb, dt, follow);
        else
        {
            TakeForces(rb, dt);
            ChooseSweep(rb, dt);
        }
        preVelocity = jbody.Velocity;
        preAngular = jbody.AngularVelocity;
        preCentre = jbody.Position;
    }

    /// <summary>Code moved the object: a new scale rebuilds the shapes, anything else puts the body there.</summary>
    public void SyncToTransform()
    {
        if (!AcceptTransform())
        {
            syncedVersion = transform.version;
            return;
        }
        if (transform.lossyScale != builtScale) Rebuild();
        else TeleportToTransform();
    }

    /// <summary>Farthest a kinematic body follows its transform by moving (per step); a longer jump is a teleport.</summary>
    const float FOLLOW_METRES = 1f, FOLLOW_COS_HALF_TURN = 0.866f; // 60 degrees

    /// <summary>
    /// Whether a kinematic body whose transform moved (an animated bone) can be carried there by the step
    /// rather than teleported: the same shape, and a move no longer than one a limb makes. The step then moves
    /// it once, keeping its contacts, where a teleport would refit it in the tree and drop them.
    /// </summary>
    bool CanFollow()
    {
        if (shapesDirty || transform.lossyScale != builtScale) return false;
        BodyPoseOf(transform.position, transform.rotation, out var p, out var r);
        if (Vector3.DistanceSquared(p, jbody.Position) > FOLLOW_METRES * FOLLOW_METRES) return false;
        return MathF.Abs(Quaternion.Dot(r, jbody.Orientation)) >= FOLLOW_COS_HALF_TURN;
    }

    /// <summary>
    /// A kinematic body moved by MovePosition/MoveRotation this step, or following its moved transform, gets the
    /// velocities that carry it there, so what it pushes feels the push; one left alone stands still. Only
    /// MovePosition/MoveRotation write the pose back after the step: a followed transform is already there.
    /// </summary>
    void Drive(Rigidbody rb, float dt, bool follow)
    {
        driven = rb.hasMovePosition || rb.hasMoveRotation;
        if (!driven && !follow)
        {
            if (!jbody.Velocity.Equals(JVector.Zero) || !jbody.AngularVelocity.Equals(JVector.Zero))
            {
                jbody.Velocity = JVector.Zero;
                jbody.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var objPos = rb.hasMovePosition ? rb.movePosition : follow ? transform.position : ObjectPosition();
        var objRot = rb.hasMoveRotation ? rb.moveRotation : follow ? transform.rotation : ObjectRotation();
        rb.hasMovePosition = rb.hasMoveRotation = false;
        if (!AcceptPose(objPos, objRot, Vector3.One, "move target"))
        {
            driven = false;
            jbody.Velocity = JVector.Zero;
            jbody.AngularVelocity = JVector.Zero;
            return;
        }
        BodyPoseOf(objPos, objRot, out var tp, out var tr);
        // A resting body is not moved by the step; a teleport would have woken it too.
        if (!jbody.IsActive) jbody.SetActivationState(true);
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
    }

    // A dynamic body: drag for this step's length, and the forces and impulses queued since the last step.
    void TakeForces(Rigidbody rb, float dt)
    {
        var want = (MathF.Min(1f, rb.drag * dt), MathF.Min(1f, rb.angularDrag * dt));
        if (want != damping)
        {
            damping = want;
            jbody.Damping = want;
        }
        if (!rb.hasPending) return;
        rb.hasPending = false;
        // Only a sleeping body needs waking; asking an awake one restarts its rest count, so it would never sleep.
        if (!jbody.IsActive) jbody.SetActivationState(true);
        jbody.Velocity += rb.pendingLinear;
        if (rb.pendingAngular != Vector3.Zero) jbody.AngularVelocity += rb.pendingAngular;
        rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
    }

    /// <summary>Share of its own thickness a body may cover in one step before it is swept.</summary>
    const float SWEEP_SHARE = 0.5f;

    /// <summary>
    /// Sweeping costs a good part of a step, so a body asks for it only when, with gravity's pull over the step
    /// counted in, its fastest point could cover half its thickness in one step: slower than that, its centre
    /// cannot get past a surface it meets, and the contacts hold it.
    /// </summary>
    void ChooseSweep(Rigidbody rb, float dt)
    {
        bool sweep = false;
        if (rb.collisionDetectionMode != CollisionDetectionMode.Discrete && jbody.IsActive)
        {
            float gravity = jbody.AffectedByGravity ? world.Gravity.Length() * dt : 0f;
            float speed = ((Vector3)jbody.Velocity).Length() + gravity + ((Vector3)jbody.AngularVelocity).Length() * reach;
            sweep = speed * dt > SWEEP_SHARE * thickness;
        }
        if (jbody.EnableCcd != sweep) jbody.EnableCcd = sweep;
    }
}
