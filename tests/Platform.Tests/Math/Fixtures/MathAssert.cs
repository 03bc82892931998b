/*
 * Supplies the tolerant comparisons that the maths tests use in place of exact equality. Each
 * helper reduces the two values to a single error and asserts that it is at most the tolerance,
 * with the limit itself passing.
 */
namespace ZentryStrike.Platform.Tests.Math.Fixtures;

/// <summary>Tolerant comparisons for float maths, with the values in the failure message.</summary>
public static class MathAssert
{
    /// <summary>
    /// A NaN error fails the comparison, so NaN never passes. Two equal infinities fail too,
    /// because their difference is NaN.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R} (tolerance {tolerance})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Color expected, Color actual, float tolerance = 1e-5f)
    {
        // The error is the largest single channel difference, not a sum, and alpha counts like the
        // rest.
        float d = MathF.Max(MathF.Max(MathF.Abs(expected.r - actual.r), MathF.Abs(expected.g - actual.g)),
                            MathF.Max(MathF.Abs(expected.b - actual.b), MathF.Abs(expected.a - actual.a)));
        Assert.True(d <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Same rotation (q and -q are the same), compared by the angle between them in degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-3f)
    {
        // The conjugate undoes a rotation only at unit length, hence the normalising. The product
        // is the turn left over between the two.
        var r = Quaternion.Conjugate(Quaternion.Normalize(expected)) * Quaternion.Normalize(actual);
        double s = System.Math.Sqrt((double)r.X * r.X + (double)r.Y * r.Y + (double)r.Z * r.Z);
        // Atan2 stays accurate for tiny angles, where an arc cosine would not. The absolute W
        // makes q and -q agree.
        double degrees = 2 * System.Math.Atan2(s, System.Math.Abs((double)r.W)) * 180 / System.Math.PI;
        Assert.True(degrees <= toleranceDegrees, $"rotations {expected} and {actual} differ by {degrees} degrees");
    }

    /// <summary>Two angles in degrees equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // The remainder keeps its sign, so 540 is added before the second one. From 350 to 10:
        // -340 + 540 = 200, minus 180 gives 20.
        double d = ((actual - expected) % 360.0 + 540.0) % 360.0 - 180.0;
        Assert.True(System.Math.Abs(d) <= tolerance, $"angle expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
