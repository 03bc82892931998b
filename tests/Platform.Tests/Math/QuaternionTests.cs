/*
 * Checks rotations against results worked out without the quaternion code, or against properties
 * any correct rotation must have. RotX, RotY and RotZ turn a vector with plain sines and cosines,
 * and the Euler tests compose them to get their expected values. Since q and its negation stand
 * for the same orientation, and several sets of angles can describe one rotation, many tests
 * compare rotations or turned vectors rather than raw components. Other tests cover looking along
 * a direction, measuring angles, and stepping or blending between two rotations.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class QuaternionTests
{
    // Independent rotations about the world axes, written from the right-hand rule matrices.
    static Vector3 RotX(Vector3 v, float deg)
    {
        // The trigonometry runs in double, so the expected value adds little error of its own.
        // Forward (0, 0, 1) turned by 90 gives Y = -1, so positive pitch looks down.
        double a = deg * System.Math.PI / 180, c = System.Math.Cos(a), s = System.Math.Sin(a);
        return new Vector3(v.X, (float)(v.Y * c - v.Z * s), (float)(v.Y * s + v.Z * c));
    }

    static Vector3 RotY(Vector3 v, float deg)
    {
        // Forward (0, 0, 1) turned by 90 gives X = sin 90 = 1, which is a yaw to the right.
        double a = deg * System.Math.PI / 180, c = System.Math.Cos(a), s = System.Math.Sin(a);
        return new Vector3((float)(v.X * c + v.Z * s), v.Y, (float)(-v.X * s + v.Z * c));
    }

    static Vector3 RotZ(Vector3 v, float deg)
    {
        double a = deg * System.Math.PI / 180, c = System.Math.Cos(a), s = System.Math.Sin(a);
        return new Vector3((float)(v.X * c - v.Y * s), (float)(v.X * s + v.Y * c), v.Z);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]    // yaw turns forward to the right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // positive pitch looks down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]    // roll turns right to up
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    public void Euler_SingleAxis_TurnsBasisVectorsAsDocumented(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var r = Vector3.Transform(new Vector3(vx, vy, vz), Quaternion.Euler(x, y, z));
        MathAssert.Near(new Vector3(ex, ey, ez), r);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-70f, 200f, 15f)]
    [InlineData(10f, -120f, -170f)]
    [InlineData(89f, 33f, -12f)]
    public void Euler_AppliesRollThenPitchThenYaw(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -2f, 1.5f) })
        {
            // The innermost call runs first: roll about Z, then pitch about X, then yaw about Y,
            // each about a fixed world axis. Another nesting order would give a different rotation
            // for these mixed angles.
            var expected = RotY(RotX(RotZ(v, z), x), y);
            MathAssert.Near(expected, Vector3.Transform(v, q), 1e-5f);
            // The operator and Transform are two routes to the same result and must agree.
            MathAssert.Near(expected, q * v, 1e-5f);
        }
        MathAssert.SameRotation(q, Quaternion.Euler(new Vector3(x, y, z)), 1e-4f);
    }

    public static TheoryData<float, float, float> EulerCases()
    {
        var data = new TheoryData<float, float, float>();
        // The fixed seed makes the cases repeatable. Pitch stays within 80 degrees either way,
        // clear of 90, where yaw and roll can no longer be told apart.
        var rng = new System.Random(1234);
        for (int i = 0; i < 40; i++)
            data.Add((float)(rng.NextDouble() * 160 - 80), (float)(rng.NextDouble() * 360 - 180), (float)(rng.NextDouble() * 360 - 180));
        return data;
    }

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAngles_AwayFromGimbalLock_GivesBackTheInputAngles(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        // The angles come back in the range 0 to 360, so a pitch of -80 reads as 280. That is why
        // they are compared as angles and not as plain numbers.
        MathAssert.SameAngle(x, e.X, 2e-3f);
        MathAssert.SameAngle(y, e.Y, 2e-3f);
        MathAssert.SameAngle(z, e.Z, 2e-3f);
        foreach (float c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line, so the input angles cannot
    /// be recovered. What must survive is the rotation they rebuild. The rows close in on the pole
    /// from below, sit on it, and pass it with 90.01.
    /// </summary>
    [Theory]
    [InlineData(90f, 40f, 25f)]
    [InlineData(-90f, 40f, 25f)]
    [InlineData(270f, -100f, 170f)]
    [InlineData(89.9f, 120f, -60f)]
    [InlineData(89.99f, 10f, 80f)]
    [InlineData(89.999f, -45f, 135f)]
    [InlineData(-89.99f, 170f, 100f)]
    [InlineData(-89.9999f, 5f, -5f)]
    [InlineData(90.01f, 60f, 30f)]
    public void EulerAngles_AtAndNearGimbalLock_RebuildTheSameRotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var e = q.eulerAngles;
        MathAssert.SameRotation(q, Quaternion.Euler(e), 2e-3f);
    }

    [Fact]
    public void EulerAngles_OfRandomRotations_RebuildTheSameRotation()
    {
        // This seeds the generator behind Random.rotation, so the 500 rotations are the same in
        // each run.
        Random.InitState(99);
        for (int i = 0; i < 500; i++)
        {
            var q = Random.rotation;
            MathAssert.SameRotation(q, Quaternion.Euler(QuaternionExtensions.ToEuler(q)), 2e-3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0.3f, -0.5f, -2f, 0f, 1f, 0f)]
    [InlineData(1f, 2f, 3f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    public void LookRotation_PointsForwardAlongTheDirection_AndUpTowardsUp(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        var q = Quaternion.LookRotation(forward, up);
        // The directions in the rows are not all of unit length; the length must not affect where
        // the rotation points.
        MathAssert.Near(Vector3.Normalize(forward), q * Vector3.UnitZ, 1e-5f);
        var qUp = q * Vector3.UnitY;
        // The rotated up lies in the plane of up and forward, on up's side.
        Assert.True(MathF.Abs(Vector3.Dot(qUp, Vector3.Cross(up, forward))) < 1e-4f);
        // The plane test above would also accept an upside-down result; the sign of this product
        // rules it out.
        Assert.True(Vector3.Dot(qUp, up) > 0f);
        // Left-handed basis: right = up x forward.
        MathAssert.Near(Vector3.Cross(qUp, q * Vector3.UnitZ), q * Vector3.UnitX, 1e-5f);
    }

    [Fact]
    public void LookRotation_WithDefaultUp_YawsToTheRight()
    {
        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right));
        // The direction (0, 1, 1) rises at 45 degrees, and looking up is a negative pitch.
        MathAssert.SameRotation(Quaternion.Euler(-45f, 0f, 0f), Quaternion.LookRotation(new Vector3(0f, 1f, 1f)));
    }

    /// <summary>
    /// In each row up lies on the same line as forward, so their cross product is zero and gives no
    /// right-hand direction. Normalizing it would spread NaN, so another up has to be found. The
    /// roll is left open and only the forward direction is checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 0f, 2f, 0f, 0f)]
    public void LookRotation_DegenerateUp_StillLooksAlongForward(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = Quaternion.LookRotation(forward, new Vector3(ux, uy, uz));
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
        MathAssert.Near(Vector3.Normalize(forward), q * Vector3.UnitZ, 1e-5f);
    }

    [Fact]
    public void LookRotation_ZeroDirection_IsIdentity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(45f)]
    [InlineData(179.9f)]
    [InlineData(180f)]
    public void Angle_IsTheTurnBetweenRotations(float degrees)
    {
        var axis = Vector3.Normalize(new Vector3(1f, 2f, -0.5f));
        var a = Quaternion.Euler(20f, 30f, 40f);
        // The extra turn is multiplied on the left, so it is applied after a, and the angle
        // between a and b is the turn itself.
        var b = Quaternion.AngleAxis(degrees, axis) * a;
        // The tolerance is 0.001 for small turns and grows to 0.018 at 180. A float formula based
        // on the cosine alone would read the 0.01 degree row as 0 and miss it.
        float tolerance = MathF.Max(1e-3f, degrees * 1e-4f);
        MathAssert.Near(degrees, Quaternion.Angle(a, b), tolerance);
        MathAssert.Near(degrees, Quaternion.Angle(b, a), tolerance);
    }

    [Fact]
    public void Angle_OfAQuaternionAndItsNegation_IsZero()
    {
        var q = Quaternion.Euler(10f, 200f, -30f);
        // The last argument is the number of decimal places compared.
        Assert.Equal(0f, Quaternion.Angle(q, Quaternion.Negate(q)), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Slerp_TurnsAtAnEvenRate_AlongTheShortWay(float t)
    {
        var a = Quaternion.Euler(0f, 10f, 0f);
        var b = Quaternion.Euler(0f, 110f, 0f);
        // The negated target is the same orientation; the path must still be the 100-degree one.
        foreach (var target in new[] { b, Quaternion.Negate(b) })
        {
            var s = Quaternion.Slerp(a, target, t);
            MathAssert.Near(100f * t, Quaternion.Angle(a, s), 1e-2f);
            // The angles to both ends must add up to 100: at t = 0.25 they are 25 and 75. Going
            // the long way round would break one of them.
            MathAssert.Near(100f * (1f - t), Quaternion.Angle(s, b), 1e-2f);
        }
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(30f, 30f)]
    [InlineData(500f, 90f)]
    public void RotateTowards_TurnsAtMostTheStep_AndStopsOnTheTarget(float step, float expectedTurn)
    {
        var from = Quaternion.identity;
        var to = Quaternion.Euler(0f, 90f, 0f);
        // A step of 500 is more than the 90 degrees available, so it ends on the target with
        // nothing left to turn.
        var r = Quaternion.RotateTowards(from, to, step);
        MathAssert.Near(expectedTurn, Quaternion.Angle(from, r), 1e-2f);
        MathAssert.Near(90f - expectedTurn, Quaternion.Angle(r, to), 1e-2f);
    }

    [Fact]
    public void RotateTowards_ReachesTheTargetInWholeSteps()
    {
        var q = Quaternion.Euler(0f, 0f, 0f);
        var to = Quaternion.Euler(30f, 60f, 10f);
        float start = Quaternion.Angle(q, to);
        int steps = 0;
        // The cap of 100 ends the loop if the target is never hit.
        while (q != to && steps < 100) { q = Quaternion.RotateTowards(q, to, 5f); steps++; }
        Assert.Equal(to, q);
        // The last step is usually a partial one, so the count is the whole turn divided by 5,
        // rounded up.
        Assert.Equal((int)MathF.Ceiling(start / 5f), steps);
    }

    /// <summary>
    /// For the two opposite pairs the cross product is zero and any perpendicular axis would do, so
    /// the test names no axis. It checks where the direction lands.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 5f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0.2f, 0.9f, -0.3f, -0.5f, 0.1f, 0.8f)]
    public void FromToRotation_TurnsTheFirstDirectionOntoTheSecond(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = Quaternion.FromToRotation(from, to);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(q * from), 1e-5f);
        // The turn must be no larger than the angle between the directions, which rules out an
        // added spin about either of them.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 1e-2f);
    }

    [Fact]
    public void AngleAxis_TurnsAboutTheAxisByDegrees_AnyAxisLength()
    {
        // An axis of length 5 must not scale the turn: 30 degrees stay 30.
        MathAssert.SameRotation(Quaternion.Euler(0f, 30f, 0f), Quaternion.AngleAxis(30f, new Vector3(0f, 5f, 0f)));
    }
}
