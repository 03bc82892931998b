namespace QXCore;

/// <summary>How the stand-in library behaves; tests and developers set these to see every outcome.</summary>
public sealed class PublisherConfig
{
    public enum RewardedOutcome { Finish, Fail, NotReady }

    /// <summary>What a rewarded video does once shown (closing it early always gives Skipped).</summary>
    public RewardedOutcome rewardedOutcome = RewardedOutcome.Finish;
    /// <summary>Length of the rewarded placeholder's countdown, real seconds.</summary>
    public float rewardedSeconds = 3f;
    /// <summary>Length of an interstitial placeholder, real seconds.</summary>
    public float interstitialSeconds = 1.5f;
    public bool interstitialsEnabled = true;
    /// <summary>Delay before the optional settings override file is applied, as a remote fetch would arrive.</summary>
    public float remoteFetchDelaySeconds = 1.5f;
    /// <summary>Won plays after which the rating prompt shows once.</summary>
    public int playsBeforeRatingPrompt = 5;
    public bool hapticsSupported = true;
    /// <summary>The override document's file name in the data directory.</summary>
    public string settingsOverrideFile = "remote_settings.json";
    /// <summary>The analytics log's file name in the data directory.</summary>
    public string analyticsFile = "analytics.jsonl";
}
