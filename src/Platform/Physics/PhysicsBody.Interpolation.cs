using Jitter2.LinearMath;

namespace ZentryStrike.Platform.Physics;

// After each step and each frame: writing the pose back, and showing it between the last two steps.
internal sealed partial class PhysicsBody
{
    public void ResetInterpolation()
    {
        prevPos = currPos = transform.position;
        prevRot = currRot = transform.rotation;
        interpWritten = false;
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
        if (!AcceptPose(pos, rot, Vector3.One, "solved pose"))
        {
            // Forces beyond what the solver can step: back to where the transform last was, at rest.
            jbody.Velocity = JVector.Zero;
            jbody.AngularVelocity = JVector.Zero;
            BodyPoseOf(transform.position, transform.rotation, out var p, out var r);
            jbody.Position = p;
            jbody.Orientation = r;
            driven = false;
            return;
        }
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
