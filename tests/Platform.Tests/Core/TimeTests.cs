/*
 * Checks how frame length, time scale and the maximum delta turn into physics steps and reported
 * deltas. Most tests add a StepCounter, set a Time property, step the host with a fixed frame
 * length and then read the count.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class TimeTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    sealed class StepCounter : Behaviour
    {
        public int steps;
        public float seenDelta;
        protected internal override void FixedUpdate()
        {
            steps++;
            // Inside FixedUpdate, deltaTime reads as the fixed step, not the frame's length.
            seenDelta = Time.deltaTime;
        }
    }

    [Theory]
    [InlineData(1f, 0.02f, 100, 100)]   // one step per 1/50 s frame
    [InlineData(1f, 0.01f, 100, 50)]    // a step every other frame
    [InlineData(0.5f, 0.02f, 100, 50)]  // slow motion halves the steps
    [InlineData(0f, 0.02f, 100, 0)]     // paused: no steps
    [InlineData(2f, 0.02f, 100, 200)]
    public void FixedSteps_FollowScaledTime(float scale, float dt, int frames, int expected)
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.timeScale = scale;
        f.host.Step(frames, dt);
        // The steps add up from float frame times, so the range accepts one step fewer.
        Assert.InRange(c.steps, expected - 1, expected);
        // In the paused case FixedUpdate never runs and seenDelta stays 0.
        if (expected > 0) Assert.Equal(0.02f, c.seenDelta);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void SmoothDelta_SettlesOnTheScaledDelta(float scale)
    {
        Time.timeScale = scale;
        f.host.Step(60, 0.02f);
        Assert.Equal(0.02f * scale, Time.smoothDeltaTime, 4);
    }

    [Fact]
    public void FixedStep_CanChangeAtRunTime()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.fixedDeltaTime = 0.01f;
        f.host.Step(50, 0.02f);
        // 50 frames of 0.02 s make 1 s, or 100 steps of 0.01 s.
        Assert.InRange(c.steps, 99, 100);
    }

    [Fact]
    public void LongFrame_IsCappedByMaximumDelta()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.maximumDeltaTime = 0.1f;
        f.host.Step(1, 5f);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        // The 5 s frame counts as 0.1 s, which is 5 steps of 0.02 s; uncapped it would be 250.
        // Only the unscaled delta keeps the full 5 s.
        Assert.InRange(c.steps, 4, 5);
    }

    /// <summary>
    /// Zero is a valid scale and means paused; negative and non-finite values are refused by the
    /// setter.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void TimeScale_RejectsBadValues(float v) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = v);
}
