/*
 * Pins down the scalar math helpers with small tables of inputs and expected results. The
 * interpolation, wrapping and rounding tests are single calls compared exactly or within a
 * tolerance. The SmoothDamp tests instead run a loop that feeds each position and the ref velocity
 * back into the next call, as a caller would frame by frame. The noise tests sweep a grid of
 * points and check properties such as range, continuity and tiling, since no single value says
 * much about noise.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// A quarter of the way from 2 to 6 is 2 + 4 * 0.25 = 3. With t at -1 or 2 the result stays on
    /// the nearer end, and the last row shows that a may be larger than b.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 0.25f, 3f)]
    [InlineData(2f, 6f, -1f, 2f)]
    [InlineData(2f, 6f, 2f, 6f)]
    [InlineData(6f, 2f, 0.5f, 4f)]
    public void Lerp_ClampsT(float a, float b, float t, float expected) => Assert.Equal(expected, Mathf.Lerp(a, b, t));

    [Theory]
    [InlineData(2f, 6f, -1f, -2f)]
    [InlineData(2f, 6f, 2f, 10f)]
    public void LerpUnclamped_Extrapolates(float a, float b, float t, float expected) => Assert.Equal(expected, Mathf.LerpUnclamped(a, b, t));

    /// <summary>
    /// A descending range works through its signs: (3 - 6) / (2 - 6) = 0.75. When both ends are 4
    /// the divisor would be zero, so the result is defined as 0 even for a value outside, such as
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 3f, 0.25f)]
    [InlineData(2f, 6f, 10f, 1f)]
    [InlineData(2f, 6f, 0f, 0f)]
    [InlineData(6f, 2f, 3f, 0.75f)]
    [InlineData(4f, 4f, 4f, 0f)]
    [InlineData(4f, 4f, 9f, 0f)]
    public void InverseLerp_IsClampedAndZeroForAnEmptyRange(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, v));

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-5f, 0f, 10f, 0f)]
    [InlineData(15f, 0f, 10f, 10f)]
    public void Clamp_KeepsTheValueInRange(float v, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(v, min, max));
        // The rows hold whole numbers, so the casts lose nothing and the int overload can share
        // them.
        Assert.Equal((int)expected, Mathf.Clamp((int)v, (int)min, (int)max));
    }

    /// <summary>
    /// Negative input wraps upwards, unlike the C# remainder operator: -10 in a length of 360 gives
    /// 350, not -10. An exact multiple such as 720 gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-2.25f, 1f, 0.75f)]
    public void Repeat_WrapsIntoTheLength(float t, float length, float expected) => MathAssert.Near(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// The motion has a period of twice the length. With length 2, an input of 2.5 is half a unit
    /// into the way back and gives 1.5, and 4 is back at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPong_BouncesBetweenZeroAndLength(float t, float length, float expected) => MathAssert.Near(expected, Mathf.PingPong(t, length));

    /// <summary>
    /// From 350 to 10 the plain difference is -340, which wraps to 20. A half turn could go either
    /// way, and the 0 to 180 row fixes it as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngle_IsTheShortestSignedTurn(float current, float target, float expected) =>
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target), 1e-4f);

    /// <summary>
    /// From 10 to 350 the short turn is -20, so a quarter of it lands on 10 - 5 = 5. A plain Lerp
    /// would give 95.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    public void LerpAngle_GoesTheShortWay(float a, float b, float t, float expected) => MathAssert.SameAngle(expected, Mathf.LerpAngle(a, b, t));

    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    public void MoveTowardsAngle_StepsTheShortWay(float a, float b, float step, float expected) =>
        MathAssert.SameAngle(expected, Mathf.MoveTowardsAngle(a, b, step));

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    public void MoveTowards_StepsAndStopsOnTheTarget(float a, float b, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(a, b, step));

    /// <summary>
    /// Neighbouring floats near 1000000 are 0.0625 apart, so the third row differs by one such unit
    /// and must pass. The margin must therefore grow with the values, yet stay below 1e-30 around
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_AllowsAFewUnitsOfRounding(float a, float b, bool expected) => Assert.Equal(expected, Mathf.Approximately(a, b));

    [Theory]
    [InlineData(2.5f, 2, 2, 3)]      // halves round to even
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-1.5f, -2, -2, -1)]
    [InlineData(-0.2f, 0, -1, 0)]
    [InlineData(7f, 7, 7, 7)]
    public void RoundFloorCeil_ToInt(float v, int round, int floor, int ceil)
    {
        Assert.Equal((round, floor, ceil), (Mathf.RoundToInt(v), Mathf.FloorToInt(v), Mathf.CeilToInt(v)));
        // For -0.2 a float rounding can yield negative zero, which still compares equal to zero
        // here.
        Assert.Equal((float)round, Mathf.Round(v));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 4, false)]
    [InlineData(1000, 1024, false)]
    [InlineData(1024, 1024, true)]
    [InlineData(0, 1, false)]
    public void PowersOfTwo(int v, int next, bool isPower)
    {
        // A power of two is its own answer, so 1024 stays 1024 while 1000 goes up to it. Zero goes
        // up to 1 but does not itself count as a power.
        Assert.Equal(next, Mathf.NextPowerOfTwo(v));
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(v));
    }

    /// <summary>
    /// The curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Inputs below 0 are
    /// clamped first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    public void SmoothStep_IsTheCubicEase(float t, float expected) => MathAssert.Near(expected, Mathf.SmoothStep(0f, 1f, t));

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -3f, 1f)]
    [InlineData(0f, 100f, 0.05f)]
    public void SmoothDamp_ReachesTheTargetWithoutOvershoot(float from, float to, float smoothTime)
    {
        float v = 0f, x = from;
        // 600 steps of 1/60 make ten seconds, ten times the longest smooth time in the rows, so
        // the motion has time to settle within 1e-3.
        for (int i = 0; i < 600; i++)
        {
            float next = Mathf.SmoothDamp(x, to, ref v, smoothTime, float.PositiveInfinity, 1f / 60f);
            // Monotonic towards the target, never past it.
            Assert.True((to - next) * (to - from) >= 0f, $"overshot at step {i}: {next}");
            // The distance may not grow from one step to the next; the small allowance covers
            // rounding close to the target.
            Assert.True(MathF.Abs(to - next) <= MathF.Abs(to - x) + 1e-4f);
            x = next;
        }
        MathAssert.Near(to, x, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_KeepsUnderTheMaximumSpeed()
    {
        float v = 0f, x = 0f;
        const float dt = 1f / 30f, maxSpeed = 2f;
        for (int i = 0; i < 100; i++)
        {
            float next = Mathf.SmoothDamp(x, 100f, ref v, 0.5f, maxSpeed, dt);
            // The speed is measured from the distance actually moved, not from the ref velocity.
            // The 0.1 percent slack is for float rounding.
            Assert.True((next - x) / dt <= maxSpeed * 1.001f, $"step {i} moved at {(next - x) / dt} units per second");
            x = next;
        }
        Assert.True(x > 0f);
    }

    [Fact]
    public void SmoothDamp_ShortForms_UseTheFrameDelta()
    {
        using var host = new EngineHost();
        // The frame is stepped with a delta of 0.1, the same value the long forms below receive
        // explicitly.
        host.Step(1, 0.1f);
        float v1 = 1f, v2 = 1f;
        Assert.Equal(Mathf.SmoothDamp(0f, 10f, ref v1, 0.4f, float.PositiveInfinity, 0.1f), Mathf.SmoothDamp(0f, 10f, ref v2, 0.4f));
        // The velocities must match too, because both carry over into the second pair of calls.
        Assert.Equal(v1, v2);
        Assert.Equal(Mathf.SmoothDamp(0f, 10f, ref v1, 0.4f, 3f, 0.1f), Mathf.SmoothDamp(0f, 10f, ref v2, 0.4f, 3f));
    }

    [Fact]
    public void PerlinNoise_StaysInZeroToOne_AndSpreadsOverIt()
    {
        // The extremes start at the opposite ends of the range, so the first sample replaces them
        // or equals them.
        float min = 1f, max = 0f;
        // Fractional step sizes keep the samples from falling only on whole-number points, where
        // the noise is one half and would hide its spread.
        for (float x = -40f; x < 40f; x += 0.37f)
            for (float y = -40f; y < 40f; y += 0.41f)
            {
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        Assert.True(min < 0.2f && max > 0.8f, $"noise only spans {min}..{max}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-12f, 5f)]
    [InlineData(255f, -255f)]
    public void PerlinNoise_IsOneHalfOnLatticePoints(float x, float y) => MathAssert.Near(0.5f, Mathf.PerlinNoise(x, y), 1e-6f);

    [Fact]
    public void PerlinNoise_IsContinuous_Repeatable_AndTiles()
    {
        for (float x = -5f; x < 5f; x += 0.173f)
            for (float y = -5f; y < 5f; y += 0.191f)
            {
                float n = Mathf.PerlinNoise(x, y);
                // The slope of the noise is bounded, so a tiny step changes it a little.
                Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 1e-3f, y) - n) < 5e-3f);
                Assert.True(MathF.Abs(Mathf.PerlinNoise(x, y + 1e-3f) - n) < 5e-3f);
                // Exact equality: the same point must give the same value, whatever was sampled in
                // between.
                Assert.Equal(n, Mathf.PerlinNoise(x, y));
                // The pattern repeats after 256 units on both axes. Adding 256 costs the float
                // some fraction bits, hence the looser tolerance.
                MathAssert.Near(n, Mathf.PerlinNoise(x + 256f, y - 256f), 1e-3f);
            }
    }
}
