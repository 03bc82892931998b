using ZentryStrike.Platform.Storage;

namespace QXCore;

/// <summary>How the stand-in library behaves; tests and developers set these to see every outcome.</summary>
public sealed class PublisherConfig
{
    /// <summary>What a rewarded video does: shown until finished (closing early gives Skipped), failed, not ready, or never answered.</summary>
    public enum RewardedOutcome { Finish, Fail, NotReady, NeverAnswer }

    /// <summary>
    /// How the stand-in answers ad requests, so each of the game's guards can be seen at work: as a working ad
    /// network, as an offline device, with every ad failing, or never answering at all.
    /// </summary>
    public enum AdsAnswer { Normal, Offline, Fail, Never }

    /// <summary>The settings-store key of <see cref="AdsAnswer"/>: "normal", "offline", "fail" or "never".</summary>
    public const string ADS_ANSWER_KEY = "ads_stand_in";
    /// <summary>Settings-store keys of the interstitials' pacing (an int and a float, read at start).</summary>
    public const string INTERSTITIAL_FIRST_KEY = "ads_interstitials_from_play", INTERSTITIAL_INTERVAL_KEY = "ads_interstitial_interval";

    /// <summary>What a rewarded video does once shown (closing it early always gives Skipped).</summary>
    public RewardedOutcome rewardedOutcome = RewardedOutcome.Finish;
    /// <summary>An interstitial request is accepted but nothing shows and nothing answers.</summary>
    public bool interstitialsNeverAnswer;
    /// <summary>
    /// Real seconds that an answer given without an ad on show (a failure, an interstitial not shown) takes to
    /// arrive, as from a slow network; 0 answers on the next frame.
    /// </summary>
    public float lateAnswerSeconds;
    /// <summary>The answer asked for on the command line; null lets the stored setting decide when the library starts.</summary>
    public AdsAnswer? adsAnswer;
    /// <summary>Length of the rewarded placeholder's countdown, real seconds.</summary>
    public float rewardedSeconds = 3f;
    /// <summary>Length of an interstitial placeholder, real seconds.</summary>
    public float interstitialSeconds = 1.5f;
    public bool interstitialsEnabled = true;
    /// <summary>
    /// Pacing: no interstitial shows before this many won plays (a new player sees none in the first levels), and
    /// none within <see cref="interstitialIntervalSeconds"/> real seconds of play of the last one shown. One paced
    /// out is answered as not shown. 0 and 0 show every one asked for.
    /// </summary>
    public int interstitialsFromPlay = 3;
    public float interstitialIntervalSeconds = 90f;
    /// <summary>Delay before the optional settings override file is applied, as a remote fetch would arrive.</summary>
    public float remoteFetchDelaySeconds = 1.5f;
    /// <summary>Won plays after which the rating prompt shows once.</summary>
    public int playsBeforeRatingPrompt = 5;
    public bool hapticsSupported = true;
    /// <summary>The override document's file name in the data directory.</summary>
    public string settingsOverrideFile = "remote_settings.json";
    /// <summary>The analytics log's file name in the data directory.</summary>
    public string analyticsFile = "analytics.jsonl";

    /// <summary>Whether the pacing lets an interstitial show after <paramref name="wonPlays"/>, <paramref name="secondsSinceLast"/> after the last one shown.</summary>
    public bool PacingAllows(int wonPlays, float secondsSinceLast) =>
        wonPlays >= interstitialsFromPlay && !(secondsSinceLast < interstitialIntervalSeconds);

    /// <summary>The pacing stored in the settings store, where set; a negative or unreadable value is logged with its key and ignored.</summary>
    public void ReadStoredPacing()
    {
        if (PlayerPrefs.HasKey(INTERSTITIAL_FIRST_KEY))
        {
            int from = PlayerPrefs.GetInt(INTERSTITIAL_FIRST_KEY, -1);
            if (from >= 0) interstitialsFromPlay = from;
            else ZentryStrike.Platform.Core.Debug.LogWarning($"WARNING: settings key '{INTERSTITIAL_FIRST_KEY}' is not a count of plays (0 or more); keeping {interstitialsFromPlay}.");
        }
        if (PlayerPrefs.HasKey(INTERSTITIAL_INTERVAL_KEY))
        {
            float seconds = PlayerPrefs.GetFloat(INTERSTITIAL_INTERVAL_KEY, -1f);
            if (seconds >= 0f && float.IsFinite(seconds)) interstitialIntervalSeconds = seconds;
            else ZentryStrike.Platform.Core.Debug.LogWarning($"WARNING: settings key '{INTERSTITIAL_INTERVAL_KEY}' is not a number of seconds (0 or more); keeping {interstitialIntervalSeconds}.");
        }
    }

    /// <summary>Reads an answer's name (any case); null for anything else.</summary>
    public static AdsAnswer? ParseAdsAnswer(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "normal" => AdsAnswer.Normal,
        "offline" => AdsAnswer.Offline,
        "fail" => AdsAnswer.Fail,
        "never" => AdsAnswer.Never,
        _ => null,
    };

    /// <summary>Sets the ad outcomes for <paramref name="answer"/>; offline also takes the device off the network.</summary>
    public void Apply(AdsAnswer answer)
    {
        rewardedOutcome = answer switch
        {
            AdsAnswer.Fail => RewardedOutcome.Fail,
            AdsAnswer.Never => RewardedOutcome.NeverAnswer,
            _ => RewardedOutcome.Finish,
        };
        interstitialsEnabled = answer == AdsAnswer.Normal;
        interstitialsNeverAnswer = answer == AdsAnswer.Never;
        Application.internetReachability = answer == AdsAnswer.Offline
            ? NetworkReachability.NotReachable
            : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// The answer stored in the settings store under <see cref="ADS_ANSWER_KEY"/>, or null when none is stored. An
    /// unknown value is logged with the key and ignored.
    /// </summary>
    public static AdsAnswer? StoredAdsAnswer()
    {
        if (!PlayerPrefs.HasKey(ADS_ANSWER_KEY)) return null;
        var value = PlayerPrefs.GetString(ADS_ANSWER_KEY);
        var answer = ParseAdsAnswer(value);
        if (answer is null)
            ZentryStrike.Platform.Core.Debug.LogWarning($"WARNING: settings key '{ADS_ANSWER_KEY}': \"{value}\" is not one of normal, offline, fail, never; ads answer normally.");
        return answer;
    }
}
