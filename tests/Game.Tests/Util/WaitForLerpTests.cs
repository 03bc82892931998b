/*
 * Tests the WaitForLerp yield instruction, which hands a progress value from 0 to 1 to a callback
 * and holds its coroutine until the end. Small behaviours record the values and the frame in which
 * the coroutine went on, and the tests compare both with hand-counted frames. One behaviour is
 * started between frames and the other from within Update, because the frame in which the wait
 * begins must not count towards it.
 */
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public sealed class WaitForLerpTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Lerper : Behaviour
    {
        public readonly List<float> progress = new();
        public float duration;
        public int doneFrame = -1;

        public IEnumerator Run()
        {
            yield return new FennicExtensions.WaitForLerp(progress.Add, duration);
            doneFrame = Time.frameCount;
        }
    }

    Lerper Start(float duration)
    {
        var l = new GameObject("Lerper").AddComponent<Lerper>();
        l.duration = duration;
        // The coroutine runs up to its first yield right here, so the 0 is recorded before any
        // frame is stepped.
        l.StartCoroutine(l.Run());
        return l;
    }

    [Fact]
    public void Progress_StartsAtZero_GrowsWithGameTime_AndEndsAtOne()
    {
        var l = Start(1f);
        Assert.Equal(new[] { 0f }, l.progress);
        int start = Time.frameCount;
        // Two frames more than the four needed, which shows that the callback is not called again
        // after 1.
        host.Step(6, 0.25f);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, l.progress);
        Assert.Equal(start + 4, l.doneFrame);
    }

    sealed class StartsInUpdate : Behaviour
    {
        public readonly List<float> progress = new();
        public int startFrame = -1, doneFrame = -1;

        protected override void Update()
        {
            // Lets only the first Update start the coroutine. Later ones would mix further runs
            // into the same list.
            if (startFrame >= 0) return;
            startFrame = Time.frameCount;
            StartCoroutine(Run());
        }

        IEnumerator Run()
        {
            yield return new FennicExtensions.WaitForLerp(progress.Add, 1f);
            doneFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Progress_StartedDuringAFrame_CountsOnlyLaterFrames()
    {
        var l = new GameObject("Lerper").AddComponent<StartsInUpdate>();
        host.Step(6, 0.25f);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, l.progress);
        // The starting frame's own 0.25 s is left out, so four later frames are needed, just as
        // when starting between frames.
        Assert.Equal(l.startFrame + 4, l.doneFrame);
    }

    [Fact]
    public void Progress_IsClampedAtOne_WhenTheLastFrameOvershoots()
    {
        var l = Start(0.4f);
        host.Step(3, 0.25f);
        // 0.25 / 0.4 is 0.625. The second frame would give 1.25 and is cut to 1.
        Assert.Equal(new[] { 0f, 0.625f, 1f }, l.progress);
        Assert.NotEqual(-1, l.doneFrame);
    }

    [Fact]
    public void Progress_StandsStill_WhileTimeIsStopped()
    {
        var l = Start(1f);
        host.Step(2, 0.25f);
        Time.timeScale = 0f;
        host.Step(5, 0.25f);
        // The callback still runs in stopped frames and repeats 0.5, so the list grows by five
        // while the progress does not.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, l.progress);
        Assert.Equal(-1, l.doneFrame);
        Time.timeScale = 2f;
        // One frame of 0.25 s at double speed covers the 0.5 s that were left.
        host.Step(1, 0.25f);
        Assert.Equal(1f, l.progress[^1]);
        Assert.NotEqual(-1, l.doneFrame);
    }

    [Fact]
    public void ZeroDuration_EndsOnTheFirstFrame_EvenWithTimeStopped()
    {
        Time.timeScale = 0f;
        var l = Start(0f);
        host.Step(2, 0.1f);
        // With no duration there is nothing to divide by, yet the callback still gets both ends,
        // and the second frame adds nothing.
        Assert.Equal(new[] { 0f, 1f }, l.progress);
        Assert.NotEqual(-1, l.doneFrame);
    }
}
