using ZentryStrike.Platform.Core;

namespace QXCore;

/// <summary>
/// The publisher library's one entry point: one accessor per service. This build ships a local stand-in:
/// ads are simulated full-screen placeholders, analytics go to a JSON-lines file in the data directory,
/// remote settings come from the built-in settings asset plus an optional override file, haptics are log lines.
/// Main thread only.
/// </summary>
public static class Umbrella
{
    public static PublisherConfig Config { get; private set; } = new();
    public static AdsManager Ads { get; private set; } = new();
    public static AnalyticsService Analytics { get; private set; } = new();
    public static CoreService Core { get; private set; } = new();
    public static HapticsManager Haptics { get; private set; } = new();
    public static LocalisationService Localisation { get; private set; } = new();
    public static ServerService Server { get; private set; } = new();
    public static RatingService Rating { get; private set; } = new();
    public static GdprService GDPR { get; private set; } = new();
    public static UseStatsService UseStats { get; private set; } = new();
    public static GameSettingsService GameSettings { get; private set; } = new();

    /// <summary>True once <see cref="Start"/> ran (the start-up object does it).</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>What covers the game right now (an ad, a pop-up, a prompt), or null. The desktop draws it.</summary>
    public static PublisherOverlay? Overlay { get; internal set; }

    /// <summary>Starts the services: hooks the real-time timers into the current host and schedules the settings fetch.</summary>
    public static void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        if ((Config.adsAnswer ?? PublisherConfig.StoredAdsAnswer()) is { } answer)
        {
            Config.Apply(answer);
            Debug.Log($"Publisher stand-in: ads answer \"{answer.ToString().ToLowerInvariant()}\"");
        }
        Config.ReadStoredPacing();
        EngineHost.Current.System<PublisherSystem>();
        GameSettings.ScheduleFetch(Config.remoteFetchDelaySeconds);
        Debug.Log("Publisher services started");
    }

    static Umbrella() => EngineHost.RegisterStaticReset(static () => Reset());

    /// <summary>Back to a fresh, unstarted library (tests, and a new host).</summary>
    public static void Reset(PublisherConfig? config = null)
    {
        Config = config ?? new PublisherConfig();
        Ads = new AdsManager();
        Analytics = new AnalyticsService();
        Core = new CoreService();
        Haptics = new HapticsManager();
        Localisation = new LocalisationService();
        Server = new ServerService();
        Rating = new RatingService();
        GDPR = new GdprService();
        UseStats = new UseStatsService();
        GameSettings = new GameSettingsService();
        Overlay = null;
        IsStarted = false;
        GameSettingsEvents.Clear();
        AdEvents.Clear();
    }

    /// <summary>Closes whatever covers the game, as the player's close button does.</summary>
    public static void CloseOverlay()
    {
        var o = Overlay;
        if (o is null || !o.closable) return;
        Overlay = null;
        o.Close(closedEarly: true);
    }

    /// <summary>Real-time tick from the host (ad countdowns, pop-up timers, the delayed settings fetch).</summary>
    internal static void Tick(float unscaledDeltaTime)
    {
        var o = Overlay;
        if (o is not null && o.remainingSeconds > 0f)
        {
            o.remainingSeconds -= unscaledDeltaTime;
            if (o.remainingSeconds <= 0f)
            {
                o.remainingSeconds = 0f;
                if (o.endsByItself)
                {
                    Overlay = null;
                    o.Close(closedEarly: false);
                }
            }
        }
        Ads.Tick(unscaledDeltaTime);
        GameSettings.Tick(unscaledDeltaTime);
    }
}

/// <summary>Runs the library's real-time timers once per frame, whatever the game's time scale.</summary>
internal sealed class PublisherSystem : EngineSystem
{
    public override void AfterLateUpdate(float deltaTime) => Umbrella.Tick(Time.unscaledDeltaTime);
}
