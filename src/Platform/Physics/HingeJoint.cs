using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// A hinge for knees and elbows: the parts turn about <see cref="Joint.axis"/> only, within
/// <see cref="limits"/> (degrees from the built pose) when <see cref="useLimits"/> is set.
/// </summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits;
    public JointLimits limits = new(-90f, 90f);

    internal override void Build(Jitter2.World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var range = AngularLimit.Full;
        if (useLimits)
        {
            float lo = System.Math.Clamp(MathF.Min(limits.min, limits.max), -179.5f, 179.5f);
            float hi = System.Math.Clamp(MathF.Max(limits.min, limits.max), -179.5f, 179.5f);
            range = AngularLimit.FromDegree(lo, hi);
        }
        var j = new Jitter2.Dynamics.Constraints.HingeJoint(world, b1, b2, worldAnchor, worldAxis, range, JointDrive.None);
        libraryJoint = j;
        constraints.Add(j.HingeAngle);
        constraints.Add(j.BallSocket);
        if (softness > 0f) j.HingeAngle.LimitSoftness = softness;
    }
}
