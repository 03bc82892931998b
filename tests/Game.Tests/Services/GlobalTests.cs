/*
 * Checks Global's waiters and delayed callbacks, which run as coroutines advanced by the fixture's
 * host one frame at a time. CreateWaiter hands out a semaphore and calls back on a frame after its
 * release, while After calls back once a yield instruction is done. SaveFixture supplies the
 * Global instance, so a test steps frames by hand and counts the callbacks.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Save.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Services;

public sealed class GlobalTests : IDisposable
{
    readonly SaveFixture fx = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at 0.
    /// </summary>
    int calls;

    public void Dispose() => fx.Dispose();

    void Count() => calls++;

    [Fact]
    public void Creation_MakesTheInstancePersistentWithTheSmallSpinner()
    {
        var global = Global.instance!;
        Assert.NotNull(global);
        Assert.Equal("DontDestroyOnLoad", global.gameObject.scene!.name);
        Assert.Equal("Small", Handheld.activityIndicatorStyle);
    }

    [Fact]
    public void ReleaseBeforeTheFirstCheck_RunsTheCallbackOnce_OnTheNextFrame()
    {
        // The release comes before the first check and is remembered, yet the callback does not
        // run inside ReleaseWaiter: the count stays 0 until a frame is stepped.
        var sem = Global.CreateWaiter(Count, out var routine);
        Global.ReleaseWaiter(sem);
        Assert.Equal(0, calls);

        fx.host.Step(1);
        Assert.Equal(1, calls);
        Assert.True(routine.IsFinished);

        fx.host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void UnreleasedWaiter_KeepsWaiting_UntilReleased()
    {
        var sem = Global.CreateWaiter(Count);
        fx.host.Step(30);
        Assert.Equal(0, calls);

        Global.ReleaseWaiter(sem);
        Global.ReleaseWaiter(sem); // a second release is harmless
        fx.host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ReleaseFromAWorker_RunsTheCallbackOnTheMainThread()
    {
        int thread = -1;
        var sem = Global.CreateWaiter(() => { calls++; thread = Environment.CurrentManagedThreadId; });
        var worker = new Thread(() => Global.ReleaseWaiter(sem));
        worker.Start();
        // Joining first makes sure the release has happened before the frame is stepped; the
        // recorded thread id then tells where the callback ran.
        worker.Join();

        fx.host.Step(1);
        Assert.Equal(1, calls);
        Assert.Equal(fx.mainThread, thread);
    }

    [Fact]
    public void After_GameTimeWait_FollowsTheTimeScale_RealTimeWaitDoesNot()
    {
        int gameDone = 0, realDone = 0;
        Time.timeScale = 0.5f;
        Global.After(new WaitForSeconds(1f), () => gameDone++);
        Global.After(new WaitForSecondsRealtime(1f), () => realDone++);

        fx.host.Step(70, 1f / 60f); // a little over one real second, half a game second
        Assert.Equal(0, gameDone);
        Assert.Equal(1, realDone);

        // 130 frames in all make about 2.17 real seconds, which at half speed is 1.08 game
        // seconds, just past the one-second wait.
        fx.host.Step(60, 1f / 60f);
        Assert.Equal(1, gameDone);
        Assert.Equal(1, realDone);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Waiting_BeforeGlobalExists_IsAStartUpError()
    {
        // Takes away the instance the fixture made; both calls have to throw at once, not at some
        // later frame.
        Global.instance = null;
        Assert.Throws<InvalidOperationException>(() => Global.CreateWaiter(Count));
        Assert.Throws<InvalidOperationException>(() => Global.After(new WaitForSeconds(1f), Count));
    }

    [Fact]
    public void After_PolledCondition_CallsBackOnceItHolds()
    {
        bool ready = false;
        var routine = Global.After(new WaitUntil(() => ready), Count);
        fx.host.Step(10);
        Assert.Equal(0, calls);

        ready = true;
        fx.host.Step(2);
        Assert.Equal(1, calls);
        Assert.True(routine.IsFinished);
    }
}
