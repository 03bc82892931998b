using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Storage;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>Rewarded videos and interstitials through the game screen: the guards, the timers and one outcome per request.</summary>
public sealed class GameScreenAdTests : IDisposable
{
    readonly GameScreenRig r = new();
    readonly List<VideoResult> results = new();

    public void Dispose()
    {
        // Reachability is static and would outlast this test, so it is put back for the ones that
        // follow.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        r.Dispose();
    }

    [Theory]
    [InlineData(PublisherConfig.AdsAnswer.Offline, "PopupNoConnection.NoConnection", "no internet")]
    [InlineData(PublisherConfig.AdsAnswer.Normal, "PopupNoConnection.NoAdToShow", "no ad to play")]
    public void ShowRewardAd_OfflineOrNoVideoReady_IsRefusedWithItsNotice_AndNeverCallsBack(PublisherConfig.AdsAnswer answer, string key, string log)
    {
        Umbrella.Config.Apply(answer);
        if (answer == PublisherConfig.AdsAnswer.Normal) Umbrella.Config.rewardedOutcome = PublisherConfig.RewardedOutcome.NotReady;
        // A refusal is reported by the return value and the notice alone; a caller that waits for
        // the callback after false would wait forever.
        Assert.False(r.screen.ShowRewardAd("double_earnings", results.Add));
        Assert.Equal(PublisherOverlay.Kind.PopUp, Umbrella.Overlay!.kind);
        Assert.Equal(Translation.Get(key), Umbrella.Overlay.body);
        Assert.Contains(log, r.f.log.Messages(LogLevel.Information));
        Assert.False(GameManager.muted);
        // Longer than the five-second timer, so a timer left running by the refused request would
        // show up as a result.
        r.Seconds(8f);
        Assert.Empty(results);
        Assert.False(GameScreen.PendingAd);
    }

    [Fact]
    public void ShowRewardAd_WatchedToTheEnd_FinishesOnce_BlocksInputMeanwhile_AndUnmutes()
    {
        Assert.True(r.screen.ShowRewardAd("double_earnings", results.Add));
        Assert.True(GameManager.muted);
        Assert.True(GameScreenRig.Shown(r.screen.rewardAdBlocker));
        Assert.False(r.screen.cg!.interactable);
        Assert.True(Umbrella.Ads.IsAdShowing());
        // Runs past both the video's end and the five-second mark, so a timer that was not stopped
        // would add a second entry.
        r.Seconds(8f);
        Assert.Equal(new[] { VideoResult.Finished }, results);
        Assert.False(GameManager.muted);
        Assert.False(GameScreenRig.Shown(r.screen.rewardAdBlocker));
        Assert.True(r.screen.cg.interactable);
    }

    [Fact]
    public void ShowRewardAd_AResultAfterTheTimerCompletedIt_IsIgnored_EvenWhileTheNextRequestWaits()
    {
        // The network takes 6 s to say the video failed; the 5-second timer has already answered.
        Umbrella.Config.Apply(PublisherConfig.AdsAnswer.Fail);
        Umbrella.Config.lateAnswerSeconds = 6f;
        Assert.True(r.screen.ShowRewardAd("claim_revive_reward", results.Add));
        // 4.9 s is 147 frames and the next 0.2 s is 6 more, which puts the timer's answer between
        // 4.9 and 5.1 s.
        r.Seconds(4.9f);
        Assert.Empty(results);
        r.Seconds(0.2f);
        Assert.Equal(new[] { VideoResult.Failed }, results);
        Assert.Equal(Translation.Get("PopupNoConnection.NoAdToShow"), Umbrella.Overlay!.body);

        // A second request before the first's late answer: that answer belongs to neither.
        Umbrella.CloseOverlay();
        Umbrella.Config.Apply(PublisherConfig.AdsAnswer.Normal);
        var second = new List<VideoResult>();
        Assert.True(r.screen.ShowRewardAd("double_earnings", second.Add));
        // The first request is now 5.1 + 1.5 = 6.6 s old, so its 6-second answer has arrived while
        // the second is still pending. Were it matched to whatever request is waiting, the second
        // list would hold a Failed here.
        r.Seconds(1.5f);
        Assert.Single(results);
        Assert.Empty(second);
        Assert.True(GameScreen.PendingAd);
        r.Seconds(6f);
        Assert.Equal(new[] { VideoResult.Finished }, second);
        Assert.Single(results);
    }

    [Fact]
    public void ShowRewardAd_ClosedEarly_IsSkipped_AndEarnsNothingElse()
    {
        Assert.True(r.screen.ShowRewardAd("claim_armour_reward", results.Add));
        r.Seconds(1f);
        Umbrella.CloseOverlay();
        // Seven seconds after the request, the timer has had its chance to add a Failed behind the
        // Skipped.
        r.Seconds(6f);
        Assert.Equal(new[] { VideoResult.Skipped }, results);
        // Closing early puts up no notice, unlike a failed video.
        Assert.Null(Umbrella.Overlay);
    }

    [Fact]
    public void ShowRewardAd_NeverAnswered_FailsAfterFiveSeconds()
    {
        Umbrella.Config.Apply(PublisherConfig.AdsAnswer.Never);
        Assert.True(r.screen.ShowRewardAd("double_earnings", results.Add));
        // The blocker still being up at 4.8 s shows that input stays held for the whole wait; 0.4
        // s later the timer has released it.
        r.Seconds(4.8f);
        Assert.Empty(results);
        Assert.True(GameScreenRig.Shown(r.screen.rewardAdBlocker));
        r.Seconds(0.4f);
        Assert.Equal(new[] { VideoResult.Failed }, results);
        Assert.False(GameManager.muted);
        Assert.False(GameScreenRig.Shown(r.screen.rewardAdBlocker));
    }

    /// <summary>
    /// Each row gives a window in seconds: the callback must not have run at notBefore and must
    /// have run once at by. For Normal that is between 1 and 2 s, and for Never 4.8 to 5.2 s,
    /// around the timer.
    /// </summary>
    [Theory]
    [InlineData(PublisherConfig.AdsAnswer.Normal, 1.0f, 2.0f)]   // shown: its end completes it
    [InlineData(PublisherConfig.AdsAnswer.Fail, 0.0f, 0.1f)]     // not shown: answered at once
    [InlineData(PublisherConfig.AdsAnswer.Never, 4.8f, 5.2f)]    // never answered: the timer completes it
    public void ShowInterstitialAd_CompletesExactlyOnce(PublisherConfig.AdsAnswer answer, float notBefore, float by)
    {
        Umbrella.Config.Apply(answer);
        int done = 0;
        r.screen.ShowInterstitialAd("interstitial_gameover", () => done++);
        Assert.True(GameManager.muted);
        // A window that opens at 0 has no earlier moment to check, so the Fail row goes straight
        // to the three frames of its 0.1 s.
        if (notBefore > 0f)
        {
            r.Seconds(notBefore);
            Assert.Equal(0, done);
        }
        r.Seconds(by - notBefore);
        Assert.Equal(1, done);
        Assert.False(GameManager.muted);
        Assert.True(r.screen.cg!.interactable);
        // Long enough for the ad's own end and the timer to have both passed, so whichever came
        // second must have been ignored.
        r.Seconds(8f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ShowInterstitialAd_ShowsTheBlockerAfterHalfASecond_WhileNothingAnswers()
    {
        Umbrella.Config.Apply(PublisherConfig.AdsAnswer.Never);
        r.screen.ShowInterstitialAd("interstitial_gameover", () => { });
        // Checks at 0.4 s and 0.6 s bracket the half-second delay. A rewarded video differs: its
        // blocker is up as soon as the call returns.
        r.Seconds(0.4f);
        Assert.False(GameScreenRig.Shown(r.screen.rewardAdBlocker));
        r.Seconds(0.2f);
        Assert.True(GameScreenRig.Shown(r.screen.rewardAdBlocker));
        // At 5.6 s the timer has completed the request, and that also has to take the blocker
        // down.
        r.Seconds(5f);
        Assert.False(GameScreenRig.Shown(r.screen.rewardAdBlocker));
    }
}
