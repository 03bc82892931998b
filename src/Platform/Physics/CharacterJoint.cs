using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// A ball and socket for shoulders, hips, spine and neck: the parts may tilt away from <see cref="Joint.axis"/>
/// by up to <see cref="swingLimit"/> degrees (a cone) and twist about it between <see cref="lowTwistLimit"/>
/// and <see cref="highTwistLimit"/> degrees, measured from the pose the joint was built in.
/// </summary>
public sealed class CharacterJoint : Joint
{
    public float swingLimit = 45f;
    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;

    internal override void Build(Jitter2.World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var ball = world.CreateConstraint<BallSocket>(b1, b2);
        ball.Initialize(worldAnchor);
        constraints.Add(ball);

        // The cone cannot close fully or open to a half turn.
        float swing = System.Math.Clamp(swingLimit, 0.5f, 179.5f);
        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, swing));
        constraints.Add(cone);

        float lo = System.Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -179.5f, 179.5f);
        float hi = System.Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -179.5f, 179.5f);
        var twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(lo, hi));
        constraints.Add(twist);

        if (softness > 0f)
        {
            cone.Softness = softness;
            twist.Softness = softness;
        }
    }
}
