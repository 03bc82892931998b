/*
 * Checks how PlayStatistics turns the lines of the analytics file into one result per level, and
 * how the statistics screen sums them up and charts them. GameOver writes one event line in the
 * form the parser reads. The parsing tests pass such lines in directly, while the panel tests
 * write them to AnalyticsService.FilePath and then open the screen, which reads the file on
 * opening.
 */
using QXCore;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The statistics panel: the analytics file read back per level, and the chart drawn from it.</summary>
public sealed class StatisticsTests : IDisposable
{
    MenuRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Inside the $$ string single braces are literal JSON and double ones insert values. The
    /// numbers are written as quoted strings, so the parser has to convert them; the time in params
    /// is the level's duration, the outer one a timestamp.
    /// </summary>
    static string GameOver(int level, int stars, int accuracy, int time, bool won) =>
        $$"""{"type":"event","name":"{{Analytics.GAME_OVER_EVENT}}","params":{"level_id":"L","level_number":"{{level}}","cosmetic_id":"Models/Zento","time":"{{time}}","accuracy":"{{accuracy}}","result":"{{(won ? "completed" : "failed")}}","stars":"{{stars}}"},"time":"2030-01-01T00:00:00Z"}""";

    [Fact]
    public void PerLevel_TheBestStars_AndTheAccuracyAndTimeOfTheLatestWin_OrOfTheLatestLossWhileNeverWon()
    {
        var lines = new[]
        {
            GameOver(0, 3, 90, 40, won: true),
            """{"type":"record_open","schema":"player_interaction","record":{}}""",
            GameOver(1, 0, 20, 12, won: false),
            GameOver(0, 1, 35, 55, won: true),
            GameOver(2, 0, 10, 9, won: false),
            GameOver(2, 0, 25, 14, won: false),
            GameOver(1, 2, 70, 33, won: true),
            GameOver(1, 0, 5, 8, won: false),
        };
        var stats = PlayStatistics.Parse(lines, "analytics.jsonl");
        // Level 0 keeps the 3 stars of its first win but takes 35 and 55 from its later one. Level
        // 1 ignores the loss that came after its win, and level 2, never won, shows its latest
        // loss.
        Assert.Equal(new PlayStatistics.LevelResult[]
        {
            new(0, 3, 35, 55, true),
            new(1, 2, 70, 33, true),
            new(2, 0, 25, 14, false),
        }, stats.levels);
        // The record_open line is valid but is no result, so it is skipped without being counted
        // as unreadable.
        Assert.Equal(0, stats.unreadableLines);
    }

    /// <summary>
    /// The bad lines are, in turn, no JSON, a level number that is not a number, a star count of 9,
    /// an event without params, and an array instead of an object. The event name is spelled out
    /// here, so it must be kept equal to Analytics.GAME_OVER_EVENT.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"type":"event","name":"pubzentrystrike_game_over_stats","params":{"level_number":"x"}}""")]
    [InlineData("""{"type":"event","name":"pubzentrystrike_game_over_stats","params":{"level_number":"1","stars":"9","accuracy":"50","time":"3","result":"completed"}}""")]
    [InlineData("""{"type":"event","name":"pubzentrystrike_game_over_stats"}""")]
    [InlineData("[1, 2]")]
    public void AnUnreadableLine_IsCountedAndLoggedWithItsLine_AndTheRestIsRead(string bad)
    {
        using var f = new ZentryStrike.Game.Tests.Fixtures.GameFixture();
        var stats = PlayStatistics.Parse(new[] { GameOver(0, 2, 60, 30, true), bad, GameOver(1, 1, 40, 20, true) }, "analytics.jsonl");
        Assert.Equal(new[] { 0, 1 }, stats.levels.Select(l => l.levelNumber));
        Assert.Equal(1, stats.unreadableLines);
        // Lines are numbered from 1, and the bad one stands between two good ones.
        Assert.Contains(f.Warnings, w => w.Contains("\"analytics.jsonl\" line 2"));
    }

    [Fact]
    public void AMissingFile_GivesNoLevels()
    {
        using var f = new ZentryStrike.Game.Tests.Fixtures.GameFixture();
        // The fresh GUID names a folder that does not exist, so both folder and file are missing.
        Assert.Empty(PlayStatistics.Read(Path.Combine(Path.GetTempPath(), "zs-none-" + Guid.NewGuid().ToString("N"), "analytics.jsonl")).levels);
    }

    [Fact]
    public void ThePanel_ReadsWhatWasRecorded_ChartsTheLatestLevelsThatFit_AndSaysWhenRecordingIsOff()
    {
        // One completed level makes the title show its statistics button.
        rig = new MenuRig(() => ZentryStrike.Game.Save.GameData.SetLevelStars(0, 3)).Opened();
        var r = rig;
        r.Tap(r.title.statsButton);
        Assert.True(r.On<StatisticsScreen>());
        Assert.True(MenuRig.Shown(r.statistics.emptyText), "nothing recorded yet");
        r.Tap(r.statistics.backButton);

        // Stars cycle through 1, 2, 3: thirteen full rounds give 78 and the fortieth level adds 1,
        // hence 79. Times run from 20 to 59 seconds, which the chart's scale takes up to 60.
        File.WriteAllLines(AnalyticsService.FilePath, Enumerable.Range(0, 40).Select(i => GameOver(i, 1 + i % 3, 50 + i, 20 + i, true)));
        Umbrella.Analytics.recording = false;
        r.Tap(r.title.statsButton);
        var chart = r.statistics.chart!;
        Assert.False(MenuRig.Shown(r.statistics.emptyText));
        Assert.True(MenuRig.Shown(r.statistics.recordingOffText));
        Assert.Equal(40, r.statistics.statistics.levels.Count);
        // A 540-wide window holds fewer than 40 slots: the latest levels, ending with the last one played.
        int fit = chart.shown.Count;
        Assert.InRange(fit, 3, 39);
        Assert.Equal(39, chart.shown[^1].levelNumber);
        // The levels shown are an unbroken run ending at 39; if 15 fit, the first is 25.
        Assert.Equal(40 - fit, chart.shown[0].levelNumber);
        Assert.Equal(60, chart.timeScaleSeconds);
        var labels = chart.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeSelf).Select(t => t.text).ToList();
        // Labels count from 1, so level index 39 reads "40".
        Assert.Contains("40", labels);
        Assert.Contains("100%", labels);
        Assert.Contains("60 s", labels);
        Assert.Equal("40 LEVELS WON  ·  79 STARS", r.statistics.summaryText!.text);
    }
    // One of a kind reads in the singular: "1 LEVELS WON" was the fault.
    [Theory]
    [InlineData(new[] { 1 }, "1 LEVEL WON  ·  1 STAR")]
    [InlineData(new[] { 3 }, "1 LEVEL WON  ·  3 STARS")]
    [InlineData(new[] { 0, 1 }, "1 LEVEL WON  ·  1 STAR")]
    [InlineData(new[] { 2, 3 }, "2 LEVELS WON  ·  5 STARS")]
    public void TheSummary_CountsLevelsAndStars_InTheSingularForOne(int[] starsPerLevel, string expected)
    {
        rig = new MenuRig(() => ZentryStrike.Game.Save.GameData.SetLevelStars(0, 3)).Opened();
        // Zero stars writes a loss, so { 0, 1 } is one level won. The stars come from this file
        // and not from the save, which holds 3 for level 0.
        File.WriteAllLines(AnalyticsService.FilePath, starsPerLevel.Select((s, i) => GameOver(i, s, 50, 20, won: s > 0)));
        rig.Tap(rig.title.statsButton);
        Assert.Equal(expected, rig.statistics.summaryText!.text);
    }
}
