/*
 * Checks animation curve evaluation, the curve factories and key editing. Evaluation between keys
 * is compared with a separately computed Bezier form of the same cubic, and the edges are pinned
 * down one by one: times outside the keys, infinite tangents, no keys, one key and unsorted keys.
 * Each test builds its own curves, so none depends on another.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class AnimationCurveTests
{
    // Independent evaluation: the same cubic as a Bezier curve (control points a third of a tangent
    // along), evaluated by repeated linear interpolation.
    static float Bezier(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        float s = (time - a.time) / dt;
        // Tangents are slopes per unit of time, so they are scaled by the key distance. For values
        // 1 and 3 with flat tangents the points are 1, 1, 3, 3; at s = 0.5 the rounds give 1, 2,
        // 3, then 1.5, 2.5, then 2.
        float p0 = a.value, p1 = a.value + a.outTangent * dt / 3f, p2 = b.value - b.inTangent * dt / 3f, p3 = b.value;
        float q0 = p0 + (p1 - p0) * s, q1 = p1 + (p2 - p1) * s, q2 = p2 + (p3 - p2) * s;
        float r0 = q0 + (q1 - q0) * s, r1 = q1 + (q2 - q1) * s;
        return r0 + (r1 - r0) * s;
    }

    /// <summary>
    /// The last row puts steep tangents on a gap of only 0.1, where forgetting to scale the slope
    /// by the gap would give a wildly different curve.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 2f, 2f, 1f, -1f, 0f)]
    [InlineData(-1f, 5f, 3f, -4f, 0.5f, -2f, 6f, 1f)]
    [InlineData(10f, 0f, 0f, 100f, 10.1f, 1f, 100f, 0f)]
    public void Evaluate_BetweenKeys_IsTheCubicHermiteSegment(float t0, float v0, float in0, float out0, float t1, float v1, float in1, float out1)
    {
        var a = new Keyframe(t0, v0, in0, out0);
        var b = new Keyframe(t1, v1, in1, out1);
        var curve = new AnimationCurve(a, b);
        for (int i = 0; i <= 20; i++)
        {
            float t = t0 + (t1 - t0) * i / 20f;
            // The tolerance grows with the key values, since float error does too: values 5 and -2
            // allow 7e-4, and small values still get 1e-4.
            MathAssert.Near(Bezier(a, b, t), curve.Evaluate(t), 1e-4f * MathF.Max(1f, MathF.Abs(v0) + MathF.Abs(v1)));
        }
    }

    [Fact]
    public void Evaluate_HitsEveryKey_AndFollowsTheOutgoingSlope()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 2f), new Keyframe(1f, 4f, -1f, 3f), new Keyframe(3f, -2f, 0.5f, 0f));
        foreach (var k in curve.keys) Assert.Equal(k.value, curve.Evaluate(k.time), 5);
        // Slopes are measured by finite differences. Around the key at time 1 the curve must
        // arrive with slope -1 and leave with slope 3, which shows that the in and out tangents
        // are kept apart.
        const float h = 1e-3f;
        MathAssert.Near(2f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 1e-2f);
        MathAssert.Near(3f, (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h, 1e-2f);
        MathAssert.Near(-1f, (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h, 1e-2f);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(-0.001f, 1f)]
    [InlineData(2.001f, 7f)]
    [InlineData(100f, 7f)]
    public void Evaluate_OutsideTheKeys_HoldsTheEndValues(float time, float expected)
    {
        // The end tangents are 5 on purpose: extending the line to time -5 would give 1 - 25 = -24
        // instead of the held 1.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 5f, 5f), new Keyframe(2f, 7f, 5f, 5f));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 4f)]
    [InlineData(1f, 10f, 3f, 0f)]
    [InlineData(-2f, -1f, 2f, 1f)]
    public void Linear_IsAStraightLine(float ts, float vs, float te, float ve)
    {
        var curve = AnimationCurve.Linear(ts, vs, te, ve);
        Assert.Equal(2, curve.length);
        for (int i = 0; i <= 10; i++)
        {
            float t = ts + (te - ts) * i / 10f;
            // Second row at its midpoint: t = 2 gives 10 - 10 * 1 / 2 = 5.
            MathAssert.Near(vs + (ve - vs) * (t - ts) / (te - ts), curve.Evaluate(t), 1e-4f);
        }
    }

    [Fact]
    public void EaseInOut_IsFlatAtTheEnds_SymmetricAndRising()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        const float h = 1e-3f;
        // Near a flat end the curve rises by about 0.75 * h * h, so the measured slope is about
        // 7.5e-4, well under the limit.
        Assert.True(MathF.Abs(curve.Evaluate(h) - curve.Evaluate(0f)) / h < 1e-2f);
        Assert.True(MathF.Abs(curve.Evaluate(2f) - curve.Evaluate(2f - h)) / h < 1e-2f);
        MathAssert.Near(0.5f, curve.Evaluate(1f));
        // Starts below the lowest value so that the first sample passes the rising check.
        float last = -1f;
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 20f;
            float v = curve.Evaluate(t);
            Assert.True(v >= last);
            // Point symmetry about (1, 0.5): the values at t and 2 - t add up to 1.
            MathAssert.Near(1f - v, curve.Evaluate(2f - t), 1e-5f);
            // The flat-tangent Hermite segment is the cubic smooth step.
            MathAssert.Near(Mathf.SmoothStep(0f, 1f, t / 2f), v, 1e-5f);
            last = v;
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(9f)]
    public void Constant_HasOneValueEverywhere(float time) => Assert.Equal(3f, AnimationCurve.Constant(0f, 2f, 3f).Evaluate(time));

    /// <summary>
    /// Equal start and end times leave no interval to divide by, so the factories keep one key. It
    /// carries the start value 2, and the end value 5 is dropped.
    /// </summary>
    [Fact]
    public void SameTimes_GiveASingleKey()
    {
        Assert.Equal(1, AnimationCurve.Linear(1f, 2f, 1f, 5f).length);
        Assert.Equal(1, AnimationCurve.EaseInOut(1f, 2f, 1f, 5f).length);
        Assert.Equal(2f, AnimationCurve.Linear(1f, 2f, 1f, 5f).Evaluate(7f));
    }

    [Fact]
    public void Evaluate_WithoutKeys_IsZero_AndOneKeyHoldsItsValue()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        // Null keys count as an empty array, for evaluation and for the length.
        Assert.Equal(0f, new AnimationCurve { keys = null! }.Evaluate(1f));
        Assert.Equal(0, new AnimationCurve { keys = null! }.length);
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f, 9f, 9f)).Evaluate(-3f));
    }

    /// <summary>
    /// An infinite tangent on either side of a segment makes it a step, whatever its sign: the
    /// first segment has it on its left key, the second on its right. At the exact time of a key
    /// the new value already applies.
    /// </summary>
    [Fact]
    public void InfiniteTangent_HoldsTheEarlierValueUntilTheNextKey()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f, 0f, 0f),
            new Keyframe(2f, 3f, float.NegativeInfinity, 0f));
        Assert.Equal(1f, curve.Evaluate(0.999f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(1.5f));
        Assert.Equal(3f, curve.Evaluate(2f));
    }

    [Fact]
    public void KeysSetOutOfOrder_EvaluateAsIfSorted()
    {
        var a = new Keyframe(0f, 0f, 0f, 1f);
        var b = new Keyframe(1f, 2f, 1f, -1f);
        var c = new Keyframe(3f, 1f, 0f, 0f);
        var sorted = new AnimationCurve { keys = new[] { a, b, c } };
        var shuffled = new AnimationCurve { keys = new[] { c, a, b } };
        for (float t = -1f; t < 4f; t += 0.1f) Assert.Equal(sorted.Evaluate(t), shuffled.Evaluate(t));
        // The constructor must also hand back its keys in time order, which the evaluation checks
        // above do not show.
        Assert.Equal(new[] { a, b, c }, new AnimationCurve(c, a, b).keys);
    }

    [Fact]
    public void AddKey_InsertsInTimeOrder_AndRefusesATakenTime()
    {
        var curve = new AnimationCurve();
        // The result is the index at which the key lands, so time 2 goes between 1 and 3 at index
        // 1. A time already in use returns -1 and leaves the old key alone, as the value 20 at
        // index 2 confirms.
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(1, curve.AddKey(3f, 30f));
        Assert.Equal(1, curve.AddKey(new Keyframe(2f, 20f, 1f, 1f)));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, curve.keys.Select(k => k.time));
        Assert.Equal(20f, curve[2].value);
        Assert.Equal(0f, curve[1].inTangent);
        curve.RemoveKey(0);
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.keys.Select(k => k.time));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void KeyIndex_OutsideTheKeys_Throws(int index)
    {
        // Two keys make 0 and 1 the valid indices; the rows probe one step beyond each end.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(index)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve[index]);
    }
}
