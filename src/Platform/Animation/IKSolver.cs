using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Animation;

/// <summary>Closed-form solvers the IK pass runs on world poses of bones. No allocation.</summary>
internal static class IKSolver
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so <paramref name="end"/> lands on
    /// <paramref name="target"/> (or as near as the limb's lengths allow), bending in the plane the limb already
    /// bends in; a straight limb bends toward <paramref name="bendHint"/>.
    /// </summary>
    public static void TwoBone(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.position, b = lower.position, c = end.position;
        float la = Vector3.Distance(a, b), lb = Vector3.Distance(b, c);
        if (la < 1e-6f || lb < 1e-6f) return;
        var toTarget = target - a;
        float d = toTarget.Length();
        if (d < 1e-6f) return;
        var dir = toTarget / d;
        float reach = System.Math.Clamp(d, MathF.Abs(la - lb) + 1e-5f, la + lb - 1e-5f);

        var bend = Perpendicular(b - a, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(bendHint, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        float cosA = System.Math.Clamp((la * la + reach * reach - lb * lb) / (2f * la * reach), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var elbow = a + dir * (la * cosA) + bend * (la * sinA);

        upper.rotation = Quaternion.FromToRotation(b - a, elbow - a) * upper.rotation;
        Vector3 b1 = lower.position, c1 = end.position;
        var endGoal = a + dir * reach;
        lower.rotation = Quaternion.FromToRotation(c1 - b1, endGoal - b1) * lower.rotation;
    }

    /// <summary>Turns <paramref name="joint"/> by <paramref name="weight"/> of the way that makes the head's facing axis point at <paramref name="point"/>.</summary>
    public static void Aim(Transform joint, Transform head, Vector3 headAxis, Vector3 point, float weight)
    {
        var facing = Vector3.Transform(headAxis, head.rotation);
        var to = point - head.position;
        if (to.LengthSquared() < 1e-10f || facing.LengthSquared() < 1e-10f) return;
        var turn = Quaternion.FromToRotation(facing, to);
        if (weight < 1f) turn = Quaternion.Slerp(Quaternion.Identity, turn, weight);
        joint.rotation = turn * joint.rotation;
    }

    /// <summary>Where to look so the head turns at most <paramref name="maxDegrees"/> away from its animated facing.</summary>
    public static Vector3 ClampLook(Transform head, Vector3 headAxis, Vector3 target, float maxDegrees)
    {
        var origin = head.position;
        var to = target - origin;
        float dist = to.Length();
        var facing = Vector3.Transform(headAxis, head.rotation);
        if (dist < 1e-6f || maxDegrees >= 180f) return target;
        float angle = Vector3.Angle(facing, to);
        if (angle <= maxDegrees) return target;
        var dir = Vector3.Slerp(Vector3.Normalize(facing), to / dist, maxDegrees / angle);
        return origin + Vector3.Normalize(dir) * dist;
    }

    static Vector3 Perpendicular(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);
}
