/*
 * Checks the geometry of SplineComputer: end points, even spacing by distance, tangents, banking,
 * transforms, edits and degenerate inputs. Tests build a curve on a new GameObject, mostly through
 * the Spline helper, then compare sampled positions and lengths with values worked out by hand or
 * by finite differences. Percentages here are fractions of the curve's length, not of its point
 * count, and many expected numbers rest on that.
 */
using ZentryStrike.Platform.Splines;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Splines;

public sealed class SplineComputerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no engine state is carried in this field from one case to the next.
    /// </summary>
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Leaves the new object's transform untouched, so the given points are also world positions
    /// until a test moves it. The follower tests build their paths with it too.
    /// </summary>
    internal static SplineComputer Spline(params Vector3[] positions)
    {
        var s = new GameObject("Path").AddComponent<SplineComputer>();
        s.SetPoints(positions.Select(p => new SplinePoint(p)).ToArray());
        return s;
    }

    /// <summary>Unevenly spaced, bending both ways.</summary>
    static readonly Vector3[] Winding = { new(0, 0, 0), new(1, 0, 0), new(1.5f, 0, 2), new(6, 0, 3), new(6.2f, 0.5f, 9) };

    public static TheoryData<Vector3[]> PointSets => new()
    {
        new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 30) },
        new[] { new Vector3(2, 1, 0), new Vector3(3, 1, 4), new Vector3(-1, 2, 7) },
        Winding,
    };

    [Theory]
    [MemberData(nameof(PointSets))]
    public void Evaluate_AtZeroAndOne_GivesTheFirstAndLastPoints(Vector3[] points)
    {
        var s = Spline(points);
        Assert.True(Vector3.Distance(points[0], s.Evaluate(0f).position) < 1e-5f);
        Assert.True(Vector3.Distance(points[^1], s.Evaluate(1f).position) < 1e-5f);
        // Out-of-range fractions clamp to the ends.
        Assert.Equal(s.Evaluate(1f).position, s.EvaluatePosition(1.5f));
        // The first point has no length before it, so its percent is exactly 0. The last is a
        // ratio of measured lengths and is compared to five decimals.
        Assert.Equal(0f, s.GetPointPercent(0));
        Assert.Equal(1f, s.GetPointPercent(points.Length - 1), 5);
    }

    [Fact]
    public void Curve_PassesThroughEveryPoint()
    {
        var s = Spline(Winding);
        // GetPointPercent turns an index into a length fraction and EvaluatePosition turns it back
        // into a place, so an error in either direction shows up here.
        for (int i = 0; i < Winding.Length; i++)
            Assert.True(Vector3.Distance(Winding[i], s.EvaluatePosition(s.GetPointPercent(i))) < 1e-3f, $"point {i}");
    }

    [Fact]
    public void EvenFractions_AreEvenDistancesAlongTheCurve()
    {
        var s = Spline(Winding);
        const int steps = 200;
        float length = s.CalculateLength();
        var prev = s.EvaluatePosition(0f);
        float min = float.MaxValue, max = 0f, sum = 0f;
        for (int i = 1; i <= steps; i++)
        {
            var p = s.EvaluatePosition(i / (float)steps);
            float d = Vector3.Distance(prev, p);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
            sum += d;
            prev = p;
        }
        // Equal fractions must give nearly equal chords, although the points are between 1 and
        // about 6 units apart. The 2% allowance covers chords cutting slightly across bends.
        Assert.True(max / min < 1.02f, $"steps from {min} to {max}");
        Assert.Equal(length, sum, 1);
        Assert.Equal(length / 2f, s.CalculateLength(0.25f, 0.75f), 3);
        // A quarter of the way plus a quarter of the length is 0.5. Going back a whole length from
        // 0.25 would pass the start, so the next line expects 0.
        Assert.Equal(0.5f, s.Travel(0.25f, length / 4f), 4);
        Assert.Equal(0f, s.Travel(0.25f, -length));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.77f)]
    [InlineData(1f)]
    public void Direction_IsTheUnitTangent_AndRotationLooksAlongItWithWorldUp(float at)
    {
        var s = Spline(Winding);
        var sample = new SplineSample();
        s.Evaluate(at, sample);
        const float e = 1e-3f;
        // Central difference over 0.002 of the path. At 0 and 1 the clamping makes it one-sided,
        // which keeps both samples on the curve.
        var tangent = Vector3.Normalize(s.EvaluatePosition(MathF.Min(1f, at + e)) - s.EvaluatePosition(MathF.Max(0f, at - e)));

        Assert.Equal(1f, sample.direction.Length(), 4);
        Assert.True(Vector3.Angle(tangent, sample.direction) < 0.5f);
        Assert.True(Vector3.Angle(sample.direction, Vector3.Transform(Vector3.UnitZ, sample.rotation)) < 0.01f);
        // Up stays as near world up as the slope allows.
        Assert.True(Vector3.Dot(sample.up, Vector3.UnitY) > 0.99f);
        Assert.Equal(at, sample.percent);
    }

    [Fact]
    public void PointNormals_TiltTheRotation()
    {
        var s = new GameObject("Banked").AddComponent<SplineComputer>();
        // Tilted 45 degrees about the path's Z direction and perpendicular to it, so the sample
        // can keep this exact up vector without correcting it.
        var bank = Vector3.Normalize(new Vector3(1, 1, 0));
        s.SetPoints(new[] { new SplinePoint(Vector3.Zero, bank), new SplinePoint(new Vector3(0, 0, 10), bank) });

        var sample = s.Evaluate(0.5f);
        Assert.True(Vector3.Angle(bank, sample.up) < 0.01f);
        Assert.True(Vector3.Angle(bank, Vector3.Transform(Vector3.UnitY, sample.rotation)) < 0.01f);
    }

    [Fact]
    public void Results_FollowTheNode_AndItsScale()
    {
        var s = Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, s.CalculateLength(), 4);
        var parent = new GameObject("Level").transform;
        s.transform.SetParent(parent, false);
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        // The 90 degree turn about Y carries local +Z to +X, so the end at 10 lands at x = 10,
        // plus the parent's 5.
        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), s.EvaluatePosition(1f)) < 1e-4f);

        s.transform.localScale = new Vector3(2, 2, 2);
        // Length is measured in world units: doubling the node's scale turns 10 into 20 without
        // touching the points.
        Assert.Equal(20f, s.CalculateLength(), 3);
    }

    [Fact]
    public void EditingPoints_ChangesTheCurve_RebuildCanMeasureAhead()
    {
        var s = Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, s.CalculateLength(), 4);
        s.SetPoint(1, new SplinePoint(new Vector3(0, 0, 4)));
        s.Rebuild(immediate: true);
        Assert.Equal(4f, s.CalculateLength(), 4);
        // Two points in the same place make a segment of no length. The total is the 3-4-5
        // distance of 5, and the second point sits at percent 0 with no division by zero.
        s.SetPoints(new[] { new SplinePoint(Vector3.Zero), new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(3, 0, 4)) });
        Assert.Equal(5f, s.CalculateLength(), 4);
        Assert.Equal(0f, s.GetPointPercent(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TooFewPoints_GiveAPointWithNoLength(int count)
    {
        var s = Spline(Enumerable.Repeat(new Vector3(1, 2, 3), count).ToArray());
        s.transform.position = new Vector3(7, 0, 0);
        var sample = s.Evaluate(0.5f);
        Assert.Equal(0f, s.CalculateLength());
        // With no points the sample falls back to the object's own position. With one it is that
        // point moved by the transform: (1, 2, 3) + (7, 0, 0) = (8, 2, 3).
        Assert.Equal(count == 0 ? new Vector3(7, 0, 0) : new Vector3(8, 2, 3), sample.position);
        Assert.Equal(Vector3.UnitZ, sample.direction);
    }

    [Fact]
    public void ArgumentChecks()
    {
        var s = Spline(Winding);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Evaluate(float.NaN));
        // Winding has five points, so 5 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.GetPoint(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Travel(0f, float.PositiveInfinity));
    }
}
