using QXCore;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Services;

/// <summary>
/// Counts the ads the player has watched, across sessions (settings-store key "ads_watched"), and logs a milestone
/// event with the analytics service at every fifth: "ads_watched_5" each time, and from the tenth on also
/// "ads_watched_" with the count ("ads_watched_10", "ads_watched_15", ...). Lives on the persistent service object.
/// Main thread only.
/// </summary>
public sealed class CustomAdsEvents : Behaviour
{
    public const string ADS_WATCHED_KEY = "ads_watched";
    public const string MILESTONE_EVENT = "ads_watched_";
    const int MILESTONE_EVERY = 5;

    [NonSerialized] public int count;

    protected override void Awake()
    {
        count = Math.Max(0, PlayerPrefs.GetInt(ADS_WATCHED_KEY, 0));
        AdEvents.AdWatched += AdWatched;
    }

    protected override void OnDestroy() => AdEvents.AdWatched -= AdWatched;

    /// <summary>One more ad watched to its end.</summary>
    public void AdWatched()
    {
        count++;
        if (count % MILESTONE_EVERY == 0)
        {
            Umbrella.Analytics.SendEvent(MILESTONE_EVENT + MILESTONE_EVERY);
            if (count != MILESTONE_EVERY) Umbrella.Analytics.SendEvent(MILESTONE_EVENT + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        PlayerPrefs.SetInt(ADS_WATCHED_KEY, count);
        PlayerPrefs.Save();
    }
}
