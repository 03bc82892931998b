using Jitter2.LinearMath;

namespace ZentryStrike.Platform.Physics;

// Before each step: following code's moves, kinematic drive and queued forces.
internal sealed partial class PhysicsBody
{
    /// <summary>Before the step: take code's transform moves, queued forces and kinematic drives.</summary>
    public void PreStep(float dt)
    {
        if (hasChildColliders && ChildMoved() && !MoveChildShapes()) Rebuild();
        if (transform.version != syncedVersion) SyncToTransform();
        if (rb is null)
        {
            preCentre = jbody.Position;
            return;
        }
        prevPos = currPos;
        prevRot = currRot;
        if (rb.isKinematic) Drive(rb, dt);
        else TakeForces(rb, dt);
        preVelocity = jbody.Velocity;
        preAngular = jbody.AngularVelocity;
        preCentre = jbody.Position;
    }

    /// <summary>Code moved the object: a new scale rebuilds the shapes, anything else puts the body there.</summary>
    public void SyncToTransform()
    {
        if (transform.lossyScale != builtScale) Rebuild();
        else TeleportToTransform();
    }

    /// <summary>
    /// A kinematic body moved by MovePosition/MoveRotation this step gets the velocities that carry it there, so
    /// what it pushes feels the push; one left alone stands still.
    /// </summary>
    void Drive(Rigidbody rb, float dt)
    {
        driven = rb.hasMovePosition || rb.hasMoveRotation;
        if (!driven)
        {
            if (!jbody.Velocity.Equals(JVector.Zero) || !jbody.AngularVelocity.Equals(JVector.Zero))
            {
                jbody.Velocity = JVector.Zero;
                jbody.AngularVelocity = JVector.Zero;
            }
            return;
        }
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
        jbody.SetActivationState(true);
        jbody.Velocity += rb.pendingLinear;
        jbody.AngularVelocity += rb.pendingAngular;
        rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
    }
}
