/*
 * Checks the vector helpers: angles, blending, damping, clamping, projection and the named
 * directions. Results are compared by length, angle or distance where the exact components are not
 * the point, and by value where they are known. Several tests feed in the inputs on which a plain
 * formula divides by zero or loses its precision, such as zero vectors, opposite directions and a
 * zero time step. The SmoothDamp tests carry position and ref velocity through a loop, so each
 * step depends on the last.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class VectorTests
{
    /// <summary>
    /// Length plays no part, so (2, 0, 0) and (5, 0, 0) are 0 apart. A zero vector has no direction
    /// and gives 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_IsUnsignedDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        MathAssert.Near(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);

    /// <summary>
    /// The cosine of 0.001 degrees rounds to exactly 1 in float, so a plain arccosine of the dot
    /// product would return 0. Angles near 180 suffer in the same way.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.001f)]
    [InlineData(179.99f)]
    public void Angle_IsExactForTinyAndNearlyOppositeTurns(float degrees)
    {
        var b = Vector3.Transform(Vector3.UnitX, Quaternion.AngleAxis(degrees, Vector3.UnitZ));
        MathAssert.Near(degrees, Vector3.Angle(Vector3.UnitX, b), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]   // forward to right is a positive turn about up
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    public void SignedAngle_TakesItsSignFromTheAxis(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        MathAssert.Near(expected, Vector3.SignedAngle(a, b, Vector3.up), 1e-4f);
        // Seen from the other end of the axis, the same turn has the opposite sign.
        MathAssert.Near(-expected, Vector3.SignedAngle(a, b, Vector3.down), 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Slerp_TurnsEvenly_AndBlendsLength(float t)
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(0f, 0f, 4f);
        var s = Vector3.Slerp(a, b, t);
        // Length and direction blend separately: at t = 0.3 the length is 2.6 and the turn 27
        // degrees. A straight-line blend would cut the corner and come out shorter.
        MathAssert.Near(2f + 2f * t, s.Length(), 1e-4f);
        MathAssert.Near(90f * t, Vector3.Angle(a, s), 1e-3f);
        // Both ends lie in the XZ plane, so the path must not leave it.
        Assert.True(MathF.Abs(s.Y) < 1e-5f);
    }

    [Fact]
    public void Slerp_ClampsT()
    {
        var a = Vector3.right;
        var b = Vector3.forward;
        MathAssert.Near(b, Vector3.Slerp(a, b, 3f));
        MathAssert.Near(a, Vector3.Slerp(a, b, -1f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(0.6f, 0f, -0.8f)]
    public void Slerp_BetweenOppositeDirections_KeepsTheLengthAndTurnsHalfWay(float x, float y, float z)
    {
        var a = new Vector3(x, y, z);
        // A straight blend would be zero half way. Opposite directions do not define a plane to
        // turn in, so any perpendicular direction is accepted, and only the length and the 90
        // degrees are checked.
        var s = Vector3.Slerp(a, -a, 0.5f);
        MathAssert.Near(a.Length(), s.Length(), 1e-4f);
        MathAssert.Near(90f, Vector3.Angle(a, s), 1e-3f);
    }

    [Fact]
    public void SmoothDamp_CapsTheSpeedAlongThePath_NotPerAxis()
    {
        var x = Vector3.zero;
        var v = Vector3.zero;
        // The target lies on the diagonal, so a cap applied to each axis alone would let the speed
        // reach 2 * √3, about 3.46, and fail the check below.
        var target = new Vector3(100f, 100f, 100f);
        const float dt = 1f / 30f, maxSpeed = 2f;
        for (int i = 0; i < 60; i++)
        {
            var next = Vector3.SmoothDamp(x, target, ref v, 0.5f, maxSpeed, dt);
            float speed = (next - x).Length() / dt;
            Assert.True(speed <= maxSpeed * 1.001f, $"step {i} moved at {speed} units per second");
            x = next;
        }
    }

    [Fact]
    public void SmoothDamp_ArrivesWithoutOvershoot_AndStopsDead()
    {
        var x = new Vector3(5f, -2f, 1f);
        // The starting velocity does not point straight at the target, so the damping also has to
        // bend the path without the distance growing.
        var v = new Vector3(0f, 3f, 0f);
        var target = new Vector3(-1f, 4f, 2f);
        for (int i = 0; i < 600; i++)
        {
            var next = Vector3.SmoothDamp(x, target, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(Vector3.Distance(next, target) <= Vector3.Distance(x, target) + 1e-4f);
            x = next;
        }
        MathAssert.Near(target, x, 1e-3f);
        // Being at the target is not enough; leftover velocity would carry into the next call and
        // move the point off again.
        Assert.True(v.Length() < 1e-2f);
    }

    [Fact]
    public void SmoothDamp_PausedFrameAtTheTarget_KeepsVelocityANumber()
    {
        float v = 0f;
        // With no distance to cover and no time passed, working the velocity out as distance over
        // time would be 0 / 0, which is NaN. Once stored in the ref velocity, it would spoil each
        // later call.
        float x = Mathf.SmoothDamp(3f, 3f, ref v, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(3f, x);
        Assert.False(float.IsNaN(v));
        var vv = Vector3.zero;
        var p = Vector3.SmoothDamp(Vector3.one, Vector3.one, ref vv, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(Vector3.one, p);
        Assert.False(float.IsNaN(vv.X));
    }

    /// <summary>
    /// The vector (3, 4, 0) has length 5. A limit of 10 leaves it alone, while 2.5 halves it.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 10f, 3f, 4f, 0f)]
    [InlineData(3f, 4f, 0f, 2.5f, 1.5f, 2f, 0f)]
    public void ClampMagnitude_ShortensOnlyLongVectors(float x, float y, float z, float max, float ex, float ey, float ez) =>
        MathAssert.Near(new Vector3(ex, ey, ez), Vector3.ClampMagnitude(new Vector3(x, y, z), max));

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(10f, 5f)]
    public void MoveTowards_StepsAlongTheLine_AndStopsOnTheTarget(float step, float expectedDistance)
    {
        var a = Vector3.zero;
        var b = new Vector3(0f, 3f, 4f);
        var r = Vector3.MoveTowards(a, b, step);
        MathAssert.Near(expectedDistance, Vector3.Distance(a, r));
        // A zero cross product means the point is still on the line from the origin to b. Its
        // distance from the start is capped at 5, the length of b.
        MathAssert.Near(0f, Vector3.Cross(r, b).Length());
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(-1f, 0f)]
    public void LerpClamped_StaysBetweenTheEnds(float t, float expectedX) =>
        Assert.Equal(new Vector3(expectedX, 0f, 0f), Vector3.LerpClamped(Vector3.zero, new Vector3(2f, 0f, 0f), t));

    [Fact]
    public void Project_AndProjectOnPlane_SplitAVector()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The normal has length 2 on purpose: the projection has to divide by its squared length,
        // 8 / 4 * 2 = 4. Treating it as a unit vector would give 16.
        var n = new Vector3(0f, 2f, 0f);
        MathAssert.Near(new Vector3(0f, 4f, 0f), Vector3.Project(v, n));
        MathAssert.Near(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, n));
        // A zero direction would make that divisor zero, and the result is the zero vector
        // instead.
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
    }

    /// <summary>
    /// Scaled up, the tiny vector of 1e-7 would become a full unit vector. It is treated as zero
    /// instead, so rounding noise does not turn into a direction.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-7f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_IsUnitOrZero(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        MathAssert.Near(new Vector3(ex, ey, ez), v.normalized);
        // Z is zero in each row, so the 2D form can share the expected X and Y.
        MathAssert.Near(new Vector2(ex, ey), new Vector2(x, y).normalized);
        MathAssert.Near(v.Length(), v.magnitude);
    }

    [Fact]
    public void NamedDirections_FollowTheWorldBasis()
    {
        Assert.Equal(Vector3.UnitZ, Vector3.forward);
        Assert.Equal(Vector3.UnitX, Vector3.right);
        Assert.Equal(Vector3.UnitY, Vector3.up);
        // Each direction and its opposite must cancel out exactly.
        Assert.Equal(Vector3.zero, Vector3.forward + Vector3.back);
        Assert.Equal(Vector3.zero, Vector3.right + Vector3.left);
        Assert.Equal(Vector3.zero, Vector3.up + Vector3.down);
        Assert.Equal(Vector2.zero, Vector2.up + Vector2.down);
        Assert.Equal(Vector2.zero, Vector2.right + Vector2.left);
        // Left-handed: up x forward = right.
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
    }
}
