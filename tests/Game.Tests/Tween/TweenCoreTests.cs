/*
 * Pins down how a BaseTween plays under the TweenManager: the order of its announcements, its
 * modes, the clock it follows, and how it joins and leaves the manager's linked lists. Tests make
 * ProbeTweens through TweenRig, advance them by host frames or by calling UpdateTween directly,
 * then read the probe's journal and times or walk a list with TweenRig.Playing. Manager and log
 * sinks are static, so the rig resets them around each test. Times compared exactly rest on steps
 * of 0.25 s, which floats add without rounding.
 */
using ZentryStrike.Game.Tests.Tween.Fixtures;
using ZentryStrike.Game.Tween;

namespace ZentryStrike.Game.Tests.Tween;

public sealed class TweenCoreTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each case, so no tween or log
    /// entry carries over.
    /// </summary>
    readonly TweenRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Once_BeginsAdvancesWithFrameTime_ThenShowsTheEndAnnouncesItAndStops()
    {
        var t = TweenRig.Probe();
        // Drops whatever was recorded while the object was being switched on, leaving only this
        // play in the journal.
        t.journal.Clear();

        t.Play();
        rig.host.Step(4, 0.25f);

        // Play itself shows the beginning, so four frames give five applies. The last value is
        // shown before the end is announced, and the stop comes last.
        Assert.Equal(new[] { "start", "begin", "apply 0", "apply 0.25", "apply 0.5", "apply 0.75", "apply 1", "end", "stop" }, t.journal);
        Assert.False(t.isPlaying);
        Assert.True(t.isAtEnd && t.isComplete);
        Assert.Empty(TweenRig.Playing());
    }

    [Fact]
    public void AForwardPlayThatStartsAtTheEnd_FinishesAtOnce_AnnouncingTheEndOnce()
    {
        // Start time is a fraction of the duration, so 1 means the very end. Play then finishes
        // without a single frame, and no beginning is announced.
        var t = TweenRig.Probe(configure: p => p.startTime = 1f);
        t.journal.Clear();

        t.Play();

        Assert.Equal(new[] { "start", "apply 1", "end", "stop" }, t.journal);
        Assert.Empty(TweenRig.Playing());
    }

    [Theory]
    // Past the end by 0.1 s: back from 0.9 s, heading for the beginning; announced once.
    [InlineData(true, 1.1f, 0.9f, "end")]
    // Below the beginning by 0.1 s: on from 0.1 s, heading for the end.
    [InlineData(false, 1.1f, 0.1f, "begin")]
    public void PingPong_ReflectsTheOvershootAndTurnsRound(bool forward, float step, float expectedTime, string announced)
    {
        var t = TweenRig.Probe(configure: p => p.mode = TweenMode.PingPong);
        // Reset(false) puts the tween at its end, heading back, which is the starting point of the
        // backward case.
        if (!forward) t.Reset(false);
        t.Play();
        t.journal.Clear();

        // Called directly, so one step can be longer than the whole duration without involving the
        // manager or its frames.
        t.UpdateTween(step);

        Assert.Equal(expectedTime, t.time, 4);
        Assert.Equal(!forward, t.isForward);
        Assert.True(t.isPlaying);
        Assert.Equal(1, t.journal.Count(e => e == announced));
        Assert.DoesNotContain("stop", t.journal);
    }

    [Fact]
    public void PingPong_AnnouncesOneEndPerTurn()
    {
        var t = TweenRig.Probe(configure: p => p.mode = TweenMode.PingPong);
        t.Play();
        t.journal.Clear();

        rig.host.Step(12, 0.25f); // 3 s: end at 1, beginning at 2, end at 3

        // The beginning announced by Play was cleared above, so the one seen here belongs to the
        // turn at 2 s.
        Assert.Equal(new[] { "end", "begin", "end" }, t.journal.Where(e => e is "end" or "begin"));
        Assert.Single(TweenRig.Playing());
    }

    [Theory]
    // Forward: 0.05 s past the end starts the next lap at 0.05 s; backward mirrors it below the end.
    [InlineData(true, 0.05f, "end")]
    [InlineData(false, 0.95f, "begin")]
    public void Loop_CarriesTheOvershootIntoTheNextLap_AnnouncingOncePerLap(bool forward, float expectedTime, string announced)
    {
        var t = TweenRig.Probe(configure: p => p.mode = TweenMode.Loop);
        if (!forward) t.Reset(false);
        t.Play();
        t.journal.Clear();

        t.UpdateTween(1.05f);
        Assert.Equal(expectedTime, t.time, 4);
        Assert.Equal(forward, t.isForward);

        for (int i = 0; i < 8; i++) t.UpdateTween(0.25f); // two more laps
        // In all 1.05 + 8 × 0.25 = 3.05 s have passed, which crosses the lap border three times in
        // either direction.
        Assert.Equal(3, t.journal.Count(e => e == announced));
        Assert.True(t.isPlaying);
    }

    [Theory]
    [InlineData(BaseTween.UpdateType.EachFrame)]
    [InlineData(BaseTween.UpdateType.AfterFrame)]
    public void AtTimeScaleZero_OnlyTweensIgnoringTheTimeScaleMove(BaseTween.UpdateType kind)
    {
        // Three frames of 0.25 s stay far below the 4 s lap, so the time read afterwards hasn't
        // wrapped.
        var real = TweenRig.Probe("Real", p => { p.ignoreTimeScale = true; p.updateType = kind; p.mode = TweenMode.Loop; p.duration = 4f; });
        var game = TweenRig.Probe("Game", p => { p.updateType = kind; p.mode = TweenMode.Loop; p.duration = 4f; });
        real.Play();
        game.Play();

        Time.timeScale = 0f;
        rig.host.Step(3, 0.25f);

        Assert.Equal(0.75f, real.time, 4);
        Assert.Equal(0f, game.time);
        // Standing still isn't stopping: the game-time tween stays filed and would move again once
        // time does.
        Assert.Equal(2, TweenRig.Playing(kind).Count);
    }

    [Fact]
    public void PhysicsStepTweens_AdvanceByTheStep_AndInSlowMotionTheRealTimeOneBySteps_RealLength()
    {
        // A duration of 100 s keeps both tweens away from their ends, so only the rate of advance
        // is measured.
        var real = TweenRig.Probe("Real", p => { p.ignoreTimeScale = true; p.updateType = BaseTween.UpdateType.EachPhysicsStep; p.duration = 100f; });
        var game = TweenRig.Probe("Game", p => { p.updateType = BaseTween.UpdateType.EachPhysicsStep; p.duration = 100f; });
        real.Play();
        game.Play();
        rig.host.Step(1, 0f); // the manager's hooks join at the next frame's start

        Time.timeScale = 0.5f;
        rig.host.Step(10, 0.04f); // 0.2 s of game time: 10 steps of 0.02 s, each 0.04 s of real time

        Assert.Equal(0.2f, game.time, 3);
        // A step is worth 0.02 / 0.5 = 0.04 s to the real-time tween, so ten steps give it 0.4 s,
        // the full length of the frames.
        Assert.Equal(0.4f, real.time, 3);
        Assert.Empty(TweenRig.Playing(BaseTween.UpdateType.EachFrame));
    }

    [Fact]
    public void PlayOnAnInactiveObject_WaitsForTheEnable_AndStopThereCancelsIt()
    {
        var t = TweenRig.Probe();
        t.gameObject.SetActive(false);

        // On an inactive object Play only leaves a request. The rig turns playOnAwake off, so the
        // start at the next enable can come from nothing else.
        t.Play();
        Assert.False(t.isPlaying);
        Assert.Empty(TweenRig.Playing());
        t.gameObject.SetActive(true);
        Assert.True(t.isPlaying);

        t.gameObject.SetActive(false);
        t.Play();
        // The tween isn't playing here, yet Stop still matters, because it withdraws the waiting
        // request.
        t.Stop();
        t.gameObject.SetActive(true);
        Assert.False(t.isPlaying);
        Assert.Empty(TweenRig.Playing());
    }

    [Fact]
    public void TwoPlays_FileTheTweenOnce_AndStartIt_Once()
    {
        var t = TweenRig.Probe();
        var other = TweenRig.Probe("Other");
        other.Play();

        t.Play();
        t.Play();

        // A newly played tween goes in at the head, so the later one comes first; the second Play
        // neither files it again nor announces another start.
        Assert.Equal(new BaseTween[] { t, other }, TweenRig.Playing());
        Assert.Single(t.journal, "start");
        t.Stop();
        // Stopping a tween that is already stopped must leave the list and the journal alone.
        t.Stop();
        Assert.Equal(new BaseTween[] { other }, TweenRig.Playing());
        Assert.Single(t.journal, "stop");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisablingAPlayingTween_StopsIt_ShowsItsBeginning_AndTheNextEnablePlaysOnlyWithPlayOnAwake(bool playOnAwake)
    {
        // This setting is applied before the object is switched on, so in the true case the tween
        // is already playing when Play is called below.
        var t = TweenRig.Probe(configure: p => p.playOnAwake = playOnAwake);
        t.Play();
        rig.host.Step(2, 0.25f);
        Assert.Equal(0.5f, t.last);

        t.gameObject.SetActive(false);
        Assert.False(t.isPlaying);
        // Disabling doesn't just rewind the time, it also applies the beginning, so the target
        // isn't left half-way at 0.5.
        Assert.Equal(0f, t.last);
        Assert.Equal(0f, t.time);
        Assert.Empty(TweenRig.Playing());

        t.gameObject.SetActive(true);
        // The disable ended the earlier play for good, so only playOnAwake can bring it back.
        Assert.Equal(playOnAwake, t.isPlaying);
    }

    [Fact]
    public void WithoutResetOnDisable_ADisabledTweenKeepsItsPlace_AndStaysStoppedAtTheNextEnable()
    {
        // With playOnAwake set, the tween starts as the rig switches the object on, so no Play
        // call is needed.
        var t = TweenRig.Probe(configure: p => { p.resetOnDisable = false; p.playOnAwake = true; });
        rig.host.Step(2, 0.25f);

        t.gameObject.SetActive(false);
        t.gameObject.SetActive(true);

        // Keeping its place also means not starting over: even playOnAwake doesn't set the tween
        // going again.
        Assert.False(t.isPlaying);
        Assert.Equal(0.5f, t.time);
    }

    [Fact]
    public void PlayAndStopDuringTheWalk_AStoppedTweenIsNotAdvanced_AndAStartedOneWaitsForTheNextFrame()
    {
        var later = TweenRig.Probe("Later");
        var stopped = TweenRig.Probe("Stopped");
        var ender = TweenRig.Probe("Ender", p => p.duration = 0.25f);
        stopped.Play();
        ender.Play(); // the head: it runs first and, at its end, stops the next one and starts another
        // Changes the list in the middle of the manager's walk: the next tween in line is removed,
        // and another is added at the head, which the walk has already passed.
        ender.onEnd.AddListener(() => { stopped.Stop(); later.Play(); });

        rig.host.Step(1, 0.25f);

        Assert.Equal(0f, stopped.time);
        // Filed during the frame, this tween gets its first advance in the next one, where it
        // reaches 0.25 s.
        Assert.Equal(0f, later.time);
        Assert.Equal(new BaseTween[] { later }, TweenRig.Playing());
        rig.host.Step(1, 0.25f);
        Assert.Equal(0.25f, later.time);
    }

    [Fact]
    public void ATweenRestartedFromItsOwnStop_IsFiledAgain_AndKeepsPlaying()
    {
        var t = TweenRig.Probe(configure: p => p.duration = 0.5f);
        var other = TweenRig.Probe("Other", p => p.mode = TweenMode.Loop);
        other.Play();
        t.Play();
        int ends = 0;
        t.onEnd.AddListener(() => ends++);
        // Play is called from within the tween's own stop, so the manager must finish taking it
        // out without losing the new filing.
        t.onTweenStop += t.Play;

        rig.host.Step(8, 0.25f);

        // A run of 0.5 s takes two frames, and each restart begins from zero again, so eight
        // frames hold four ends.
        Assert.Equal(4, ends);
        Assert.True(t.isPlaying);
        Assert.Equal(2, TweenRig.Playing().Count);
        Assert.Equal(0f, other.time, 4); // 2 s of 1 s laps: the other tween was advanced every frame
    }

    [Fact]
    public void DestroyingAPlayingTween_TakesItOutOfTheList_AndTheOthersGoOn()
    {
        var doomed = TweenRig.Probe("Doomed", p => p.duration = 4f);
        var other = TweenRig.Probe("Other", p => p.duration = 4f);
        other.Play();
        doomed.Play();

        EngineObject.Destroy(doomed.gameObject);
        rig.host.Step(2, 0.25f);

        // The destroyed tween was the head, so the list must be relinked to begin with the other
        // one.
        Assert.Equal(new BaseTween[] { other }, TweenRig.Playing());
        Assert.Equal(0.5f, other.time);
        // An ordinary destroy takes the tween out by the normal route; the warning is kept for the
        // stray case in the next test.
        Assert.Empty(rig.log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DestroyingATweenLeftPlayingWhileSwitchedOff_IsRepairedWithAWarning()
    {
        var t = TweenRig.Probe("Stray", p => p.duration = 4f);
        var other = TweenRig.Probe("Other", p => p.duration = 4f);
        // With the component already off, the destroy can't count on a disable to stop the tween,
        // so it is still filed when the manager comes to it.
        t.enabled = false;
        t.Play(); // its object is active, so it plays although the component is off
        other.Play();

        EngineObject.Destroy(t.gameObject);
        rig.host.Step(1, 0.25f);

        // The whole message is compared, including the tween's name, so a change of wording in the
        // manager fails here.
        Assert.Contains("Tween Stray was not correctly cleaned up. Manually terminating tween", rig.log.Messages(LogLevel.Warning));
        Assert.Equal(new BaseTween[] { other }, TweenRig.Playing());
        // The repair happens within the same frame and doesn't cost the other tween its advance.
        Assert.Equal(0.25f, other.time);
    }

    [Fact]
    public void ATweenThatThrows_IsLoggedAndStopped_AndTheOthersStillAdvance()
    {
        var good = TweenRig.Probe("Good", p => p.duration = 4f);
        var bad = TweenRig.Probe("Bad", p => p.duration = 4f);
        good.Play();
        bad.Play();
        // Set only after Play, which already applies the first value; the exception therefore
        // comes during the manager's walk. The bad tween was played last and is the head, so it
        // fails before the good one is reached.
        bad.onApply = _ => throw new InvalidOperationException("broken target");

        rig.host.Step(2, 0.25f);

        Assert.False(bad.isPlaying);
        Assert.Equal(new BaseTween[] { good }, TweenRig.Playing());
        Assert.Equal(0.5f, good.time);
        // Two frames but one error: after the first failure the tween is out of the list and isn't
        // called again.
        Assert.Single(rig.log.Messages(LogLevel.Error), m => m.Contains("\"Bad\"") && m.Contains("broken target"));
    }

    [Fact]
    public void ReverseAndPlay_WhilePlaying_TurnsRoundWhereItIs_AndFromRestPlaysBackFromTheEnd()
    {
        var t = TweenRig.Probe();
        t.Play();
        rig.host.Step(3, 0.25f);

        t.ReverseAndPlay();
        rig.host.Step(1, 0.25f);
        // Three frames led to 0.75 s, and the one after the turn goes back to 0.5 s without a jump
        // to the end.
        Assert.Equal(0.5f, t.time);

        var rest = TweenRig.Probe("Rest");
        rest.journal.Clear();
        rest.ReverseAndPlay();
        Assert.Equal(1f, rest.time);
        // From rest the tween is placed at its end before it runs back, and here the end is
        // announced before the value is applied.
        Assert.Equal(new[] { "start", "end", "apply 1" }, rest.journal);
        rig.host.Step(4, 0.25f);
        Assert.True(rest.isAtBeginning && rest.isComplete && !rest.isPlaying);
        // The last entry is the stop, so the beginning reached by the backward run must be the one
        // just before it.
        Assert.Equal("begin", rest.journal[^2]);
    }

    [Fact]
    public void StartTime_RandomStart_ResetAndSetProgress()
    {
        var t = TweenRig.Probe(configure: p => { p.duration = 2f; p.startTime = 0.25f; });
        t.Play();
        // A start fraction of 0.25 on a duration of 2 s gives 0.5 s, and progress turns that back
        // into 0.25.
        Assert.Equal(0.5f, t.time);
        Assert.Equal(0.25f, t.progress);

        t.Reset(false);
        Assert.Equal((2f, false, 1f), (t.time, t.isForward, t.last));
        Assert.True(t.isPlaying); // a reset neither starts nor stops play

        t.SetProgress(0.75f);
        // SetProgress shows a value without moving the tween: 0.75 is applied while the time stays
        // at 2 s.
        Assert.Equal((0.75f, 2f), (t.last, t.time));

        var r = TweenRig.Probe("Random", p => { p.duration = 2f; p.randomStart = true; });
        var seen = new HashSet<float>();
        for (int i = 0; i < 5; i++)
        {
            // Stopped first, so that Play counts as a fresh start and draws a new time; on a
            // playing tween it would change nothing.
            r.Stop();
            r.Play();
            Assert.InRange(r.time, 0f, 2f);
            seen.Add(r.time);
        }
        // Two different times among five are enough to show that the start varies; the rig seeds
        // the random generator, so the draws repeat from run to run.
        Assert.True(seen.Count > 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANonPositiveDuration_MakesTheTweenInert(float duration)
    {
        var t = TweenRig.Probe(configure: p => p.duration = duration);
        // Setting up may already have applied a value, so the count is taken as a baseline and not
        // assumed to be zero.
        int applied = t.applies;
        t.Play();
        rig.host.Step(5, 0.25f);

        Assert.Equal(applied, t.applies);
        // The tween counts as playing but never moves or ends, and its progress reads 0 instead of
        // a division by a duration of zero or less.
        Assert.True(t.isPlaying);
        Assert.Equal(0f, t.progress);
        Assert.DoesNotContain("end", t.journal);
    }

    [Fact]
    public void Paused_HoldsThePlayingTweenInPlace()
    {
        var t = TweenRig.Probe();
        t.Play();
        t.paused = true;
        rig.host.Step(2, 0.25f);
        Assert.Equal(0f, t.time);
        t.paused = false;
        rig.host.Step(1, 0.25f);
        // One frame after the pause the time is 0.25 s, so the 0.5 s spent paused isn't made up.
        Assert.Equal(0.25f, t.time);
    }

    [Fact]
    public void ANewUpdateTypeAppliesAtTheNextPlay_TheNodeStaysInTheListItWasFiledUnder()
    {
        var t = TweenRig.Probe(configure: p => p.duration = 4f);
        t.Play();
        t.updateType = BaseTween.UpdateType.AfterFrame;
        // The node keeps the update type it was filed with, so the walk and the later Stop still
        // find it in the old list after the tween's own setting has changed.
        Assert.Single(TweenRig.Playing(BaseTween.UpdateType.EachFrame));

        t.Stop();
        Assert.Empty(TweenRig.Playing(BaseTween.UpdateType.EachFrame));
        t.Play();
        Assert.Single(TweenRig.Playing(BaseTween.UpdateType.AfterFrame));
    }
}
