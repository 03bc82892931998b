using QXCore;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The player's progress at a glance, reached from the title: the analytics file read back each time the screen
/// shows, drawn as a chart of accuracy, stars and time per level. A note says when nothing is recorded yet, or
/// when the player has switched recording off. Main thread only; one per main scene.
/// </summary>
public sealed class StatisticsScreen : UIScreen
{
    public Button? backButton;
    public StatisticsChart? chart;
    /// <summary>Shown while no level has been played (the chart is empty).</summary>
    public GameObject? emptyText;
    /// <summary>Shown while recording is switched off.</summary>
    public GameObject? recordingOffText;
    public Text? summaryText;

    [NonSerialized] public PlayStatistics statistics = PlayStatistics.Empty;

    protected override void Awake() => backButton?.onClick.AddListener(Back);

    protected override void OnEnable()
    {
        TitleScreen.SetGameCamera(false);
        if (TitleScreen.instance is { } title && title && title.cam) title.cam!.enabled = false;
        statistics = PlayStatistics.Read(AnalyticsService.FilePath);
        if (chart) chart!.SetData(statistics.levels);
        if (emptyText) emptyText!.SetActive(statistics.levels.Count == 0);
        if (recordingOffText) recordingOffText!.SetActive(!Umbrella.Analytics.recording);
        if (summaryText)
        {
            int won = statistics.levels.Count(l => l.won);
            int stars = statistics.levels.Sum(l => l.stars);
            summaryText!.text = Translation.Format(LocalisationKeys.stats_summary,
                Translation.Format(won == 1 ? LocalisationKeys.stats_won_one : LocalisationKeys.stats_won, won),
                Translation.Format(stars == 1 ? LocalisationKeys.stats_stars_one : LocalisationKeys.stats_stars, stars));
        }
    }

    public void Back() => WhiteFade.Through(static () => UIScreenManager.instance?.Back());
}
