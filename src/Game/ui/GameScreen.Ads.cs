using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Storage;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.UI;

// Every rewarded video and interstitial of the game: the connection check, the input blocker while one is
// pending, the safety timers, and exactly one outcome per request whichever of the ad or the timer comes first.
public sealed partial class GameScreen
{
    /// <summary>Real seconds after which a request whose ad never showed is completed without it.</summary>
    public const float AD_SAFETY_SECONDS = 5f;
    const float BLOCKER_DELAY_SECONDS = 0.5f;

    /// <summary>An ad request, rewarded or interstitial, waits for its outcome.</summary>
    static bool pendingAd;
    /// <summary>
    /// The number of the request that <see cref="pendingAd"/> stands for. A late answer to an earlier request
    /// (after its timer completed it and a new one began) must not complete the new one with the old callback.
    /// </summary>
    static int adRequest;

    static bool Pending(int request) => pendingAd && adRequest == request;

    public static bool PendingAd => pendingAd;

    /// <summary>
    /// Asks for a rewarded video at <paramref name="placement"/>. False (and no call of <paramref name="onComplete"/>)
    /// when offline or no video is ready; otherwise <paramref name="onComplete"/> gets exactly one result, a
    /// <c>Failed</c> from the safety timer when no video appeared within 5 s. Only <c>Finished</c> earns the reward.
    /// </summary>
    public bool ShowRewardAd(string placement, Action<VideoResult> onComplete)
    {
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        bool reachable = Application.internetReachability != NetworkReachability.NotReachable;
        // Readiness is asked for one placement whatever the offer: the network fills them all alike.
        bool ready = Umbrella.Ads.CanShowRewardAd("increase_cosmetic_earning");
        if (!reachable)
        {
            Umbrella.Core.ShowPopUpInfo(null, Translation.Get(LocalisationKeys.PopupNoConnection_NoConnection));
            Debug.Log("no internet");
            return false;
        }
        if (!ready)
        {
            Umbrella.Core.ShowPopUpInfo(null, Translation.Get(LocalisationKeys.PopupNoConnection_NoAdToShow));
            Debug.Log("no ad to play");
            return false;
        }

        EnableInteraction(false);
        GameManager.MuteGame();
        if (rewardAdBlocker) rewardAdBlocker!.SetActive(true);
        pendingAd = true;
        int request = ++adRequest;
        Umbrella.Ads.ShowRewardAd(placement, result =>
        {
            if (!Pending(request)) return;   // the timer already answered
            pendingAd = false;
            CompleteVideo(result, onComplete);
        });
        Global.After(new WaitForSecondsRealtime(AD_SAFETY_SECONDS), () =>
        {
            if (!Pending(request) || Umbrella.Ads.IsAdShowing())
            {
                if (this && rewardAdBlocker) rewardAdBlocker!.SetActive(false);
                return;
            }
            pendingAd = false;
            CompleteVideo(VideoResult.Failed, onComplete);
        });
        return true;
    }

    void CompleteVideo(VideoResult result, Action<VideoResult> onComplete)
    {
        onComplete(result);
        GameManager.UnmuteGame();
        if (this)
        {
            if (rewardAdBlocker) rewardAdBlocker!.SetActive(false);
            EnableInteraction(true);
        }
        if (!GameManager.HasTarvoLib) return;
        if (result == VideoResult.FailedNoInternet)
        {
            Umbrella.Core.ShowPopUpInfo(null, Translation.Get(LocalisationKeys.PopupNoConnection_NoConnection));
            Debug.Log("no internet");
        }
        else if (result == VideoResult.Failed)
        {
            Umbrella.Core.ShowPopUpInfo(null, Translation.Get(LocalisationKeys.PopupNoConnection_NoAdToShow));
            Debug.Log("no ad to play");
        }
    }

    /// <summary>
    /// Shows an interstitial at <paramref name="placement"/>; <paramref name="onComplete"/> runs exactly once, when
    /// the ad ends, or 5 s after the request when none is showing by then. No connection check; the screen stays interactive.
    /// </summary>
    public void ShowInterstitialAd(string placement, Action onComplete)
    {
        var host = Global.instance;
        if (host is null)
        {
            // Nothing outlives the scene to time the request: go on without the ad.
            onComplete();
            return;
        }
        host.StartCoroutine(InterstitialRoutine(placement, onComplete));
    }

    IEnumerator InterstitialRoutine(string placement, Action onComplete)
    {
        GameManager.MuteGame();
        pendingAd = true;
        int request = ++adRequest;
        Umbrella.Ads.ShowInterstitialAd(placement, () =>
        {
            if (Pending(request)) EndInterstitial(onComplete);
        });

        yield return new WaitForSecondsRealtime(BLOCKER_DELAY_SECONDS);   // real time: the ad covers a paused game
        if (Pending(request) && this && rewardAdBlocker) rewardAdBlocker!.SetActive(true);

        yield return new WaitForSecondsRealtime(AD_SAFETY_SECONDS - BLOCKER_DELAY_SECONDS);   // real time
        if (Pending(request) && !Umbrella.Ads.IsAdShowing()) EndInterstitial(onComplete);
    }

    void EndInterstitial(Action onComplete)
    {
        GameManager.UnmuteGame();
        if (this && rewardAdBlocker) rewardAdBlocker!.SetActive(false);
        pendingAd = false;
        onComplete();
    }
}
