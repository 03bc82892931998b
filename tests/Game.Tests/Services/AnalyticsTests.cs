/*
 * Drives the analytics calls the game makes and reads back the JSON lines they leave in the
 * analytics file. GameStart opens an attempt record, GameOver writes an event and fills the record
 * held in memory, and the closing line is written by a later GameStart or by RV for a reward
 * video. Level and time come from the GameManager built in the constructor, so tests set them on
 * it before the call. The last test follows the watched-ad count, which is kept in PlayerPrefs.
 */
using System.Text.Json;
using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Services;

/// <summary>The level-attempt records and game-over events, and the watched-ad milestones, as the analytics file holds them.</summary>
public sealed class AnalyticsTests : IDisposable
{
    readonly GameFixture f = new();
    readonly GameManager gm;

    public AnalyticsTests()
    {
        f.WithSettings();
        GameData.Load();
        gm = f.MakeGameManager(g => g.levelDatabases = new[] { "LevelDatabase_Short", "LevelDatabase" });
        GameData.SetCurrentWeapon(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A missing file counts as no lines, so tests can assert that nothing was recorded.
    /// </summary>
    static List<JsonElement> FileLines() =>
        File.Exists(AnalyticsService.FilePath)
            ? File.ReadAllLines(AnalyticsService.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList()
            : new List<JsonElement>();

    /// <summary>
    /// The type is compared first because GetProperty throws when a name is missing, so schema is
    /// asked for only on lines of the wanted type.
    /// </summary>
    static List<JsonElement> Records(string type) =>
        FileLines().Where(l => l.GetProperty("type").GetString() == type && l.GetProperty("schema").GetString() == "game_over_stats")
            .Select(l => l.GetProperty("record")).ToList();

    LevelStatistics Stats(int fired, int hit) => new() { NumberOfTimesFired = fired, NumberOfObjectsHit = hit };

    void StartLevel(int index)
    {
        // GameStart takes the level from the manager, so the index has to be set first.
        gm.levelIndex = index;
        Analytics.GameStart();
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 41.9 seconds gives 41, and 987 hits in 1000 shots give
    /// 98.7, then 98. The event carries its values as strings, the held record as numbers.
    /// </summary>
    [Fact]
    public void AWin_SendsTheGameOverEvent_FillsTheRecord_AndTheNextLevelStartClosesIt()
    {
        StartLevel(1);
        var open = Assert.Single(Records("record_open"));
        Assert.Equal("Level_Office_02", open.GetProperty("levelID").GetString());
        Assert.Equal(1, open.GetProperty("stageNumber").GetInt32());

        gm.levelTime = 41.9f;
        Analytics.GameOver(Stats(1000, 987), 3, win: true);

        var ev = FileLines().Single(l => l.GetProperty("type").GetString() == "event");
        Assert.Equal(Analytics.GAME_OVER_EVENT, ev.GetProperty("name").GetString());
        var ps = ev.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToArray();
        Assert.Equal(new[]
        {
            ("level_id", "Level_Office_02"), ("level_number", "1"), ("cosmetic_id", "Models/Pellin"), ("time", "41"),
            ("accuracy", "98"), ("result", "completed"), ("stars", "3"),
        }, ps);
        var held = Analytics.gameOverStatsSchema!;
        Assert.Equal((CompletedStatus?)CompletedStatus.SUCCESS, held.outcome);
        Assert.Equal(41, held.duration);
        Assert.Equal(98, held.score);
        Assert.Equal("Models/Pellin", held.playerObjectId);
        // The record has its outcome but stays open, so a reward video can still be added to it;
        // the next start writes the close.
        Assert.Empty(Records("record_close"));

        StartLevel(2);
        var closed = Assert.Single(Records("record_close"));
        Assert.Equal("SUCCESS", closed.GetProperty("outcome").GetString());
        Assert.Equal(JsonValueKind.Null, closed.GetProperty("rewardType").ValueKind);
        Assert.Equal(2, Records("record_open").Count);
    }

    [Fact]
    public void ALoss_ThenARevive_ClosesTheRecordWithTheReward_AndTheRevivedAttemptOpensNoOther()
    {
        StartLevel(0);
        gm.levelTime = 12.5f;
        Analytics.GameOver(Stats(4, 1), 0, win: false);
        var ev = FileLines().Single(l => l.GetProperty("type").GetString() == "event").GetProperty("params");
        Assert.Equal("failed", ev.GetProperty("result").GetString());
        Assert.Equal("0", ev.GetProperty("stars").GetString());

        // The video closes the record at once, with the outcome set by the loss and the reward
        // added, so OpenCount falls to 0 and the later video finds nothing to change.
        Analytics.RV("claim_revive", claimed: true);
        var closed = Assert.Single(Records("record_close"));
        Assert.Equal("FAILED", closed.GetProperty("outcome").GetString());
        Assert.Equal("claim_revive", closed.GetProperty("rewardType").GetString());
        Assert.True(closed.GetProperty("rewardUsed").GetBoolean());
        Assert.Equal(0, Umbrella.Analytics.OpenCount);

        // A second video with no attempt open changes nothing.
        Analytics.RV("claim_armour", claimed: false);
        Assert.Single(Records("record_close"));
        Assert.Single(Records("record_open"));
    }

    /// <summary>
    /// An open attempt without an outcome is kept when its level starts again. Once GameOver has
    /// given it one, the next start closes it and opens another, hence two opens and one close.
    /// </summary>
    [Fact]
    public void ReloadingTheSameLevelWithoutAGameOver_OpensNoSecondRecord_ButARetryAfterOneDoes()
    {
        StartLevel(3);
        StartLevel(3);
        Assert.Single(Records("record_open"));

        Analytics.GameOver(Stats(2, 0), 0, win: false);
        StartLevel(3);
        Assert.Equal(2, Records("record_open").Count);
        Assert.Single(Records("record_close"));
    }

    /// <summary>
    /// 0.987 becomes 98.7 and then 98, while 1.5 is capped at 100. NaN needs a row of its own, as
    /// it compares false with both bounds.
    /// </summary>
    [Theory]
    [InlineData(0.987f, 98)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(1.5f, 100)]
    [InlineData(float.NaN, 0)]
    public void Accuracy_IsAWholePercentage_FractionDropped_Within0To100(float accuracy, int percent) =>
        Assert.Equal(percent, Analytics.AccuracyPercent(accuracy));

    [Fact]
    public void BeforeTheLibraryStarts_NothingIsRecorded()
    {
        GameManager.ResetStatics();
        // Put back by hand after the reset, so that a missing manager is not the reason the file
        // stays empty.
        GameManager.instance = gm;
        StartLevel(0);
        Analytics.GameOver(Stats(1, 1), 3, true);
        Analytics.CosmeticsButton();
        Assert.Empty(FileLines());
    }

    [Fact]
    public void WithRecordingSwitchedOff_NothingReachesTheFile_YetTheAttemptIsStillTracked()
    {
        Umbrella.Analytics.recording = false;
        Assert.Equal(1, PlayerPrefs.GetInt(AnalyticsService.RECORDING_OFF_KEY));
        StartLevel(0);
        Analytics.GameOver(Stats(1, 1), 3, true);
        Assert.Empty(FileLines());
        Assert.Equal(1, Umbrella.Analytics.OpenCount);

        // Switching back on does not write what was missed: the button event is the only line in
        // the file.
        Umbrella.Analytics.recording = true;
        Analytics.CosmeticsButton();
        Assert.Equal(Analytics.COSMETICS_EVENT, Assert.Single(FileLines()).GetProperty("name").GetString());
    }

    [Fact]
    public void WatchedAds_LogTheFifth_AndTheTenthAsBothMilestones_AndTheCountOutlivesTheSession()
    {
        Umbrella.Start();
        Umbrella.Config.rewardedSeconds = 0.1f;
        DunmoreGlobal.Create();
        for (int i = 0; i < 10; i++)
        {
            Umbrella.Ads.ShowRewardAd("claim_revive_reward", _ => { });
            // Waits for the ad's overlay to go, so the next ad is asked for only after this one
            // has finished.
            Assert.True(f.StepUntil(() => Umbrella.Overlay is null, 60, 0.05f));
            if (i == 4)
                Assert.Equal(new[] { "ads_watched_5" }, Milestones());
        }
        // The tenth ad logs the five-ad milestone again as well as its own, in that order.
        Assert.Equal(new[] { "ads_watched_5", "ads_watched_5", "ads_watched_10" }, Milestones());
        Assert.Equal(10, PlayerPrefs.GetInt(CustomAdsEvents.ADS_WATCHED_KEY));

        // Rereads the stored preferences, so the new component's count must come from what was
        // saved.
        PlayerPrefs.Reload();
        var next = new GameObject("NextSession").AddComponent<CustomAdsEvents>();
        Assert.Equal(10, next.count);
    }

    static string[] Milestones() =>
        FileLines().Where(l => l.GetProperty("type").GetString() == "event" && l.GetProperty("name").GetString()!.StartsWith("ads_watched_"))
            .Select(l => l.GetProperty("name").GetString()!).ToArray();
}
