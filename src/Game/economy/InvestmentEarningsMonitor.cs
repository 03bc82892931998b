using System.Globalization;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// Measures the time the game was closed or in the background and pays for it at the offline-earnings upgrade's
/// rate, through the pop-up (<see cref="investmentEarningsPopup"/>). It checks once when it starts and on every
/// change of the application's pause state (quitting counts as a pause): going away stores the time, coming back
/// measures from it. Times come from the calendar clock (<see cref="WallClock"/>) and are stored as text under
/// "firstLaunch" and "lastLaunch". A stored time later than now (the clock was set back) earns nothing and is
/// logged. One per main scene; main thread only.
/// </summary>
public sealed class InvestmentEarningsMonitor : Behaviour
{
    public const string FIRST_LAUNCH = "firstLaunch";
    public const string LAST_LAUNCH = "lastLaunch";
    /// <summary>
    /// How the times are stored: the local time with its offset from UTC (round-trip text), so it parses back to the
    /// same moment whatever the time zone or summer time does in between.
    /// </summary>
    const string TIME_FORMAT = "o";

    public static InvestmentEarningsMonitor? instance;

    public GameObject? investmentEarningsPopup;
    /// <summary>Coins earned at the last measurement (not yet truncated); what the pop-up pays.</summary>
    [NonSerialized] public double investmentEarnings;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static InvestmentEarningsMonitor() => EngineHost.RegisterStaticReset(static () => instance = null);

    // The check at start-up: the game has just come back from being closed.
    protected override void Start() => OnApplicationPause(false);

    protected override void OnApplicationQuit() => OnApplicationPause(true);

    /// <summary>Going away (<paramref name="pause"/> true) stores the time; coming back pays for the time away, if any.</summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (GameManager.TarvoGameSettings is { } settings && !settings.gameplaySettings.coinSystemSettings.coinSystemOnOff) return;
        var now = WallClock.Now;
        if (!pause) MeasureTimeAway(now);
        PlayerPrefs.SetString(LAST_LAUNCH, Format(now));
        PlayerPrefs.Save();
    }

    void MeasureTimeAway(DateTime now)
    {
        string first = PlayerPrefs.GetString(FIRST_LAUNCH, "");
        string last = PlayerPrefs.GetString(LAST_LAUNCH, "");
        if (first.Length == 0 || last.Length == 0)
        {
            // The first start: nothing to pay yet.
            PlayerPrefs.SetString(FIRST_LAUNCH, Format(now));
            return;
        }
        if (!TryParse(last, out var lastLaunch))
        {
            Debug.LogWarning($"WARNING: settings key '{LAST_LAUNCH}': \"{last}\" is not a time; no offline earnings this time.");
            return;
        }
        // As moments (local time with its offset), so a change to or from summer time in between is no hour gained or lost.
        var sinceLast = new DateTimeOffset(now) - lastLaunch;
        var span = sinceLast - TimeSpan.FromMilliseconds(UpgradeManagerSettings.MinTimeAwayMs);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Time Since Last Launch is {0} seconds.", sinceLast.TotalSeconds));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Time since last launch plus minimum time is {0} seconds.", span.TotalSeconds));
        if (sinceLast < TimeSpan.Zero)
        {
            Debug.LogWarning($"WARNING: the last launch ({last}) is later than now ({Format(now)}): the clock was set back; no offline earnings.");
            return;
        }
        if (span > TimeSpan.Zero) ShowEarnings(span);
    }

    /// <summary>Pays for <paramref name="span"/> (the time away beyond the minimum, at most the maximum): the pop-up shows when it earned anything.</summary>
    public void ShowEarnings(TimeSpan span)
    {
        double earned = EarningsFor(span, UpgradeManagerSettings.SavedLevel(Upgrade.OfflineEarnings));
        if (!(earned > 0)) return;
        var popup = investmentEarningsPopup;
        var showing = popup && popup!.activeSelf ? popup.GetComponent<InvestmentPopup>() : null;
        // A second absence while the first one's coins wait on the pop-up adds to them; neither is lost.
        if (showing is { completed: false })
        {
            investmentEarnings = showing.collectedCoins + earned;
            showing.ShowCoins();
            return;
        }
        investmentEarnings = earned;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Offline earnings: {0} coins for {1:0.##} minutes away.", (int)earned, MinutesPaid(span)));
        if (popup) popup!.SetActive(true);
    }

    /// <summary>The minutes paid for <paramref name="span"/> beyond the minimum: its whole milliseconds, at most "maxTimeAway".</summary>
    public static double MinutesPaid(TimeSpan span)
    {
        long ms = (long)Math.Clamp(span.TotalMilliseconds, 0d, long.MaxValue);
        return Math.Min(ms, UpgradeManagerSettings.MaxTimeAwayMs) / 60000d;
    }

    /// <summary>Coins for <paramref name="span"/> beyond the minimum at offline-earnings level <paramref name="level"/>.</summary>
    public static double EarningsFor(TimeSpan span, int level) => CalculateEarnings(MinutesPaid(span), level);

    /// <summary>Coins for <paramref name="minutes"/> away at the saved offline-earnings level, rounded up to a whole coin.</summary>
    public static double CalculateEarnings(double minutes) => CalculateEarnings(minutes, UpgradeManagerSettings.SavedLevel(Upgrade.OfflineEarnings));

    public static double CalculateEarnings(double minutes, int level)
    {
        double coins = UpgradeManagerSettings.CoinsPerMinute(level) * minutes;
        // Rounded up, but a product that is whole up to the last bits of a double stays that whole number.
        return Math.Ceiling(coins - 1e-9);
    }

    public static string Format(DateTime localTime) => new DateTimeOffset(localTime).ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored time back as the moment it was (a text without an offset is taken as local time).</summary>
    public static bool TryParse(string text, out DateTimeOffset moment) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out moment);
}
