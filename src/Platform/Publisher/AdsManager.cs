using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace QXCore;

/// <summary>Simulated ads: rewarded videos and interstitials as full-screen placeholders with a countdown, and a banner reserve.</summary>
public sealed class AdsManager
{
    public enum VideoResult { Failed = 0, FailedNoInternet = 1, Skipped = 2, Finished = 3 }

    /// <summary>Height in pixels the banner keeps free at the bottom of the screen while enabled.</summary>
    public const int BannerHeight = 50;

    public bool bannerEnabled { get; private set; }
    public string? lastLocation { get; private set; }

    readonly List<(float delay, Action action)> pending = new();
    // Real seconds of play since the last interstitial shown; none shown yet leaves the next one free.
    float secondsSinceInterstitial = float.PositiveInfinity;

    public bool CanShowRewardAd(string location) =>
        Umbrella.Config.rewardedOutcome != PublisherConfig.RewardedOutcome.NotReady && !IsAdShowing() &&
        Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Shows a rewarded video; <paramref name="rewardAdFinished"/> gets exactly one result.</summary>
    public void ShowRewardAd(string location, Action<VideoResult> rewardAdFinished)
    {
        lastLocation = location;
        Debug.Log($"Ads: rewarded video requested at \"{location}\"");
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            Later(() => rewardAdFinished(VideoResult.FailedNoInternet));
            return;
        }
        // Never answering: the request is taken and forgotten, as a stuck ad network does.
        if (Umbrella.Config.rewardedOutcome == PublisherConfig.RewardedOutcome.NeverAnswer) return;
        if (Umbrella.Config.rewardedOutcome != PublisherConfig.RewardedOutcome.Finish || IsAdShowing())
        {
            Later(() => rewardAdFinished(VideoResult.Failed));
            return;
        }
        ShowAdOverlay(PublisherOverlay.Kind.RewardedAd, "Rewarded video", location, Umbrella.Config.rewardedSeconds,
            early => rewardAdFinished(early ? VideoResult.Skipped : VideoResult.Finished));
    }

    /// <summary>Shows an interstitial; <paramref name="interstitalFinished"/> runs once it is over or was not shown.</summary>
    public void ShowInterstitialAd(string location, Action interstitalFinished)
    {
        lastLocation = location;
        Debug.Log($"Ads: interstitial requested at \"{location}\"");
        if (Umbrella.Config.interstitialsNeverAnswer) return;
        if (!Umbrella.Config.interstitialsEnabled || IsAdShowing() ||
            Application.internetReachability == NetworkReachability.NotReachable)
        {
            Later(interstitalFinished);
            return;
        }
        if (!Umbrella.Config.PacingAllows(Umbrella.UseStats.plays, secondsSinceInterstitial))
        {
            // Decided here, not by the network: answered on the next frame, as not shown.
            Debug.Log($"Ads: interstitial at \"{location}\" not shown (paced)");
            pending.Add((0f, interstitalFinished));
            return;
        }
        secondsSinceInterstitial = 0f;
        ShowAdOverlay(PublisherOverlay.Kind.InterstitialAd, "Advertisement", location, Umbrella.Config.interstitialSeconds,
            _ => interstitalFinished());
    }

    /// <summary>
    /// Covers the game with an ad placeholder that counts <paramref name="seconds"/> down and ends by itself;
    /// one watched to the end counts as a watched ad. <paramref name="ended"/> learns whether it was closed early.
    /// </summary>
    static void ShowAdOverlay(PublisherOverlay.Kind kind, string title, string location, float seconds, Action<bool> ended)
    {
        Umbrella.Overlay = new PublisherOverlay
        {
            kind = kind,
            title = title,
            body = location,
            remainingSeconds = seconds,
            endsByItself = true,
            onClosed = early =>
            {
                if (!early) AdEvents.Raise();
                ended(early);
            },
        };
    }

    public bool IsAdShowing() => Umbrella.Overlay is { kind: PublisherOverlay.Kind.RewardedAd or PublisherOverlay.Kind.InterstitialAd };

    public void SetBannerAdsEnabled(bool enabled)
    {
        bannerEnabled = enabled;
        Debug.Log(enabled ? "Ads: banner shown" : "Ads: banner hidden");
    }

    readonly List<Action> due = new();

    // Answers come on a later frame, as a real ad network's callbacks do; a slow network's later still.
    void Later(Action a) => pending.Add((Umbrella.Config.lateAnswerSeconds, a));

    internal void Tick(float dt)
    {
        secondsSinceInterstitial += dt;
        if (pending.Count == 0) return;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (delay, action) = pending[i];
            if (delay <= 0f)
            {
                due.Add(action);
                pending.RemoveAt(i);
            }
            else pending[i] = (delay - dt, action);
        }
        // In the order they were asked for; an answer may ask for more, which wait for the next tick.
        for (int i = due.Count - 1; i >= 0; i--) due[i]();
    }
}
