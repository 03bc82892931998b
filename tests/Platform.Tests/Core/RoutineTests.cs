/*
 * Checks how coroutines are started, resumed, nested and ended, and which clock each kind of wait
 * follows. StartCoroutine runs a routine up to its first yield at once, and each f.host.Step then
 * resumes those whose wait is over. The tests therefore count one pass for the start plus one for
 * each frame that follows. Routines belong to a Host behaviour, and its object's name is what
 * identifies them in the log.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    sealed class Host : Behaviour { }

    static Host MakeHost() => new GameObject("routines").AddComponent<Host>();

    [Fact]
    public void GameTimeWait_FreezesAtTimeScaleZero_RealTimeWaitRuns()
    {
        var h = MakeHost();
        bool game = false, real = false;
        h.StartCoroutine(After(new WaitForSeconds(0.5f), () => game = true));
        h.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => real = true));
        // Both waits are already pending when time stops. The 60 frames make 1 s of real time,
        // twice the wait, but no game time.
        Time.timeScale = 0f;
        f.host.Step(60, 1f / 60f);
        Assert.True(real);
        Assert.False(game);

        Time.timeScale = 1f;
        // 31 frames of 1/60 s give about 0.517 s of game time, just enough for the 0.5 s wait.
        f.host.Step(31, 1f / 60f);
        Assert.True(game);
    }

    [Fact]
    public void GameTimeWait_StretchesWithSlowMotion()
    {
        var h = MakeHost();
        double doneAt = -1;
        h.StartCoroutine(After(new WaitForSeconds(1f), () => doneAt = Time.realtimeSinceStartupAsDouble));
        Time.timeScale = 0.5f;
        f.host.Step(300, 0.01f);
        // One second of game time at half speed takes 2 s of real time, about 200 of the 300
        // frames. A routine that never finished would leave -1 and fail here.
        Assert.InRange(doneAt, 1.99, 2.02);
    }

    static IEnumerator After(YieldInstruction wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void NextFrameWait_ResumesOncePerFrame_AndStartRunsToFirstYield()
    {
        var h = MakeHost();
        var frames = new List<int>();
        IEnumerator R()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Time.frameCount);
                yield return null;
            }
        }
        f.host.Step(2);
        h.StartCoroutine(R());
        // Recorded inside StartCoroutine, before another frame has run, so it holds the current
        // frame count of 2.
        Assert.Equal(new[] { 2 }, frames);
        f.host.Step(3);
        Assert.Equal(new[] { 2, 3, 4 }, frames);
    }

    [Fact]
    public void NestedRoutines_RunInSequence()
    {
        var h = MakeHost();
        var steps = new List<string>();
        IEnumerator Inner(string n)
        {
            steps.Add(n + "1");
            yield return null;
            steps.Add(n + "2");
        }
        IEnumerator Outer()
        {
            // Two ways to nest: yielding an enumerator directly, and yielding a routine that was
            // started separately. Either way the outer routine goes on only when the inner one has
            // ended, so "b1" comes after "a2".
            yield return Inner("a");
            yield return h.StartCoroutine(Inner("b"));
            steps.Add("end");
        }
        h.StartCoroutine(Outer());
        f.host.Step(5);
        Assert.Equal(new[] { "a1", "a2", "b1", "b2", "end" }, steps);
    }

    [Fact]
    public void FixedUpdateWait_ResumesAfterPhysicsSteps()
    {
        var h = MakeHost();
        int resumed = 0;
        IEnumerator R()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                resumed++;
            }
        }
        h.StartCoroutine(R());
        f.host.Step(10, 0.04f); // 0.4 s = 20 steps of 1/50
        // A routine resumed once per frame would reach only 10; about 20 shows that it resumes
        // after each physics step, two in a frame.
        Assert.InRange(resumed, 19, 20);
    }

    [Fact]
    public void PolledAndEndOfFrameWaits_Work()
    {
        var h = MakeHost();
        bool flag = false, resumed = false, endOfFrame = false;
        IEnumerator R()
        {
            yield return new WaitUntil(() => flag);
            resumed = true;
            yield return new WaitForEndOfFrame();
            endOfFrame = true;
        }
        h.StartCoroutine(R());
        f.host.Step(3);
        Assert.False(resumed);
        flag = true;
        // One frame covers both waits: the condition is polled and found true, and the end of that
        // same frame is then reached.
        f.host.Step(1);
        Assert.True(resumed);
        Assert.True(endOfFrame);
    }

    [Fact]
    public void StopCoroutine_AndStopAll_EndRoutines()
    {
        var h = MakeHost();
        int a = 0, b = 0;
        IEnumerator Count(Action inc) { while (true) { inc(); yield return null; } }
        var ca = h.StartCoroutine(Count(() => a++));
        h.StartCoroutine(Count(() => b++));
        f.host.Step(2);
        h.StopCoroutine(ca);
        f.host.Step(2);
        // a counts 1 at the start and 2 in the first two frames, then stops; b gets two more
        // frames and reaches 5.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        h.StopAllCoroutines();
        f.host.Step(2);
        Assert.Equal(5, b);
        Assert.True(ca.IsFinished);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedWithOwnerAndStops()
    {
        var h = MakeHost();
        int after = 0;
        IEnumerator R()
        {
            // Moves the throw out of the StartCoroutine call and into the first stepped frame.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        IEnumerator Ok() { while (true) { after++; yield return null; } }
        var co = h.StartCoroutine(R());
        h.StartCoroutine(Ok());
        f.host.Step(3);
        Assert.True(co.IsFinished);
        // 1 at the start plus 3 frames: the failure of one routine does not hold up another on the
        // same owner.
        Assert.Equal(4, after);
        var err = Assert.Single(f.log.Messages(LogLevel.Error));
        Assert.Contains("\"routines\"", err);
        Assert.Contains("broken step", err);
    }

    [Fact]
    public void DestroyingOwner_StopsRoutines()
    {
        var h = MakeHost();
        int n = 0;
        IEnumerator R() { while (true) { n++; yield return null; } }
        h.StartCoroutine(R());
        f.host.Step(1);
        EngineObject.Destroy(h.gameObject);
        f.host.Step(3);
        // 1 at the start plus 1 for the first frame: a Destroy made between frames ends the
        // routine before it would resume again.
        Assert.Equal(2, n);
    }
}
