/*
 * Checks how a TweenSet shows and hides a group of tweens as one. Panel builds a set over probe
 * tweens, and the tests then call Show, Hide, Toggle, Play or ShowImmediate and step the host by
 * quarter seconds. Shown means each tween stands at 1 and hidden means 0, and a show or hide
 * completes when the last tween the set follows has stopped. Completion is watched through two
 * routes, the callback passed to the call and the event on the set, which differ when a run is cut
 * short.
 */
using ZentryStrike.Game.Tests.Tween.Fixtures;
using ZentryStrike.Game.Tween;

namespace ZentryStrike.Game.Tests.Tween;

public sealed class TweenSetTests : IDisposable
{
    readonly TweenRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A panel with a set over children whose probe tweens last the given seconds; built inactive, then switched on.</summary>
    static (TweenSet set, ProbeTween[] tweens) Panel(Action<TweenSet>? configure = null, params float[] durations)
    {
        var panel = new GameObject("Panel");
        // The set must find its tweens and settings in place when it wakes, since it jumps to its
        // starting state at that moment.
        panel.SetActive(false);
        var set = panel.AddComponent<TweenSet>();
        var tweens = new ProbeTween[durations.Length];
        for (int i = 0; i < durations.Length; i++)
        {
            var d = durations[i];
            tweens[i] = TweenRig.Make<ProbeTween>("Part" + i, p => p.duration = d, panel);
            set.tweens.Add(tweens[i].gameObject);
        }
        // Runs after the list is filled and before the panel wakes, so configure can also change
        // the tweens themselves through set.tweens.
        configure?.Invoke(set);
        panel.SetActive(true);
        return (set, tweens);
    }

    [Fact]
    public void AtCreation_ASetStartsHiddenOrShownAtOnce_ByStartShown()
    {
        // Each tween is left facing the way it will go next: a hidden one stands at 0 and plays
        // forward, a shown one stands at 1 and plays backward. Neither counts as playing.
        var (hidden, h) = Panel(null, 1f);
        var (shown, s) = Panel(set => set.startShown = true, 1f);

        Assert.False(hidden.isShown);
        Assert.Equal((0f, true), (h[0].last, h[0].isForward));
        Assert.True(shown.isShown);
        Assert.Equal((1f, false), (s[0].last, s[0].isForward));
        Assert.False(hidden.isPlaying || shown.isPlaying);
        Assert.Empty(TweenRig.Playing());
    }

    [Fact]
    public void AHiddenSetWithDisableOnHide_IsSwitchedOffAtCreation()
    {
        var (set, _) = Panel(s => s.disableOnHide = true, 1f);
        Assert.False(set.gameObject.activeSelf);
    }

    [Fact]
    public void Show_PlaysEveryTweenToItsEnd_ThenCompletesOnce()
    {
        // After two steps, 0.5 s, only the first tween is done. The second needs two more, and the
        // callback and the event must wait for it.
        var (set, tweens) = Panel(null, 0.5f, 1f);
        int callbacks = 0, events = 0;
        set.onShowComplete += () => events++;

        set.Show(() => callbacks++);
        Assert.True(set.isPlaying);
        rig.host.Step(2, 0.25f);
        Assert.Equal(0, callbacks); // the longer tween still plays
        rig.host.Step(2, 0.25f);

        Assert.Equal((1, 1), (callbacks, events));
        Assert.All(tweens, t => Assert.Equal(1f, t.last));
        Assert.False(set.isPlaying);
        Assert.True(set.isShown);
    }

    [Fact]
    public void ShowWithoutTweens_CallsBackAtOnce_AndLeavesTheObjectActive()
    {
        // With no durations the list is empty, so no tween can end and report. Show has to
        // complete within the call itself, and disableOnHide must not leave the object switched
        // off.
        var (set, _) = Panel(s => s.disableOnHide = true);
        int callbacks = 0;

        set.Show(() => callbacks++);

        Assert.Equal(1, callbacks);
        Assert.True(set.gameObject.activeSelf);
        Assert.True(set.isShown);
    }

    [Fact]
    public void HideWithDisableOnHide_SwitchesTheObjectOffOnlyAfterTheLastTweenStops()
    {
        // Starts shown, so Hide has something to play. After 0.25 s the first tween has stopped
        // and the object must stay on, because switching it off would also stop the tween that
        // runs until 0.75 s.
        var (set, tweens) = Panel(s => { s.disableOnHide = true; s.startShown = true; }, 0.25f, 0.75f);
        int hidden = 0;
        set.onHideComplete += () => hidden++;
        // Counting starts here, so only the completion of the Hide below is measured.
        hidden = 0;

        set.Hide();
        rig.host.Step(1, 0.25f);
        Assert.False(tweens[0].isPlaying);
        Assert.True(set.gameObject.activeSelf);
        rig.host.Step(2, 0.25f);

        Assert.False(set.gameObject.activeSelf);
        Assert.Equal(1, hidden);
        Assert.All(tweens, t => Assert.Equal(0f, t.last));
    }

    [Fact]
    public void ShowDuringAHide_TurnsEachTweenRoundWhereItIs_AndTheHidesCallbackIsNeverCalled()
    {
        // The tween runs down from 1 and stands at 0.75 after a quarter second. Show turns it
        // round there, so one more step is enough to reach 1.
        var (set, tweens) = Panel(s => s.startShown = true, 1f);
        int hideCalls = 0, showCalls = 0;
        set.Hide(() => hideCalls++);
        rig.host.Step(1, 0.25f);
        Assert.Equal(0.75f, tweens[0].time);

        set.Show(() => showCalls++);
        rig.host.Step(1, 0.25f);
        Assert.Equal(1f, tweens[0].time); // back up from 0.75, not restarted
        Assert.Equal((0, 1), (hideCalls, showCalls));
        // Two more seconds give a dropped hide callback time to arrive late, which it must not do.
        rig.host.Step(8, 0.25f);
        Assert.Equal((0, 1), (hideCalls, showCalls));
    }

    [Fact]
    public void AnImmediateJumpDuringAShow_CompletesOnce_AndDropsThePendingCallback()
    {
        var (set, tweens) = Panel(null, 1f, 1f);
        int callbacks = 0, events = 0;
        set.onShowComplete += () => events++;
        set.Show(() => callbacks++);
        rig.host.Step(1, 0.25f);

        // The jump ends the running show: the event is raised once, but the callback of the
        // interrupted Show is dropped. The steps afterwards check that no second completion
        // follows.
        set.ShowImmediate();

        Assert.Equal((0, 1), (callbacks, events));
        Assert.All(tweens, t => Assert.Equal((1f, false), (t.last, t.isPlaying)));
        rig.host.Step(4, 0.25f);
        Assert.Equal((0, 1), (callbacks, events));
    }

    [Fact]
    public void ToggleAndPlay()
    {
        var (set, tweens) = Panel(null, 0.5f);
        set.Toggle();
        rig.host.Step(2, 0.25f);
        Assert.True(set.isShown);
        Assert.Equal(1f, tweens[0].last);

        set.Toggle();
        rig.host.Step(2, 0.25f);
        Assert.False(set.isShown);
        Assert.Equal(0f, tweens[0].last);

        set.ShowImmediate();
        // Play on a set that is already shown puts the tweens back to 0 first. isShown is true at
        // once, while the tweens are still on their way.
        set.Play(); // replays the show from hidden
        Assert.Equal(0f, tweens[0].last);
        Assert.True(set.isShown && set.isPlaying);
    }

    [Fact]
    public void ATweenInAnotherMode_IsWarnedAbout_NotFollowed_ButStillPlayed()
    {
        // A looping tween never ends, so a set waiting for it would never complete. The mode is
        // changed before the panel wakes, because the warning is already expected right after
        // creation.
        var (set, tweens) = Panel(s => s.tweens[0].GetComponent<ProbeTween>()!.mode = TweenMode.Loop, 1f);
        Assert.Contains("Tween set only support tweens that are in the 'Once' mode (Panel)", rig.log.Messages(LogLevel.Warning));
        int callbacks = 0;

        set.Show(() => callbacks++);

        Assert.True(tweens[0].isPlaying);
        // The only tween does play, but the set does not follow it and so does not count itself as
        // playing.
        Assert.False(set.isPlaying);
        Assert.Single(set.tweenSet);
    }

    [Fact]
    public void ATweenOutsideADestroyedSet_PlaysOnWithoutReportingToIt()
    {
        // Made outside the panel, so destroying the panel leaves it alive and able to end after
        // the set is gone.
        var outside = TweenRig.Probe("Outside", p => p.duration = 0.25f);
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var set = panel.AddComponent<TweenSet>();
        set.disableOnHide = true;
        set.tweens.Add(outside.gameObject);
        panel.SetActive(true);
        int hidden = 0;
        set.onHideComplete += () => hidden++;
        // Cleared so that only what happens after the panel is destroyed is counted.
        hidden = 0;

        EngineObject.Destroy(panel);
        // One step lets the destruction take effect before the tween is played.
        rig.host.Step(1, 0.25f);
        outside.Play();
        rig.host.Step(2, 0.25f);

        Assert.True(outside.isAtEnd);
        Assert.Equal(0, hidden);
        Assert.Empty(rig.log.Messages(LogLevel.Error));
    }
}
