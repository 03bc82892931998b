using ZentryStrike.Desktop.Tests.Fixtures;

namespace ZentryStrike.Desktop.Tests;

/// <summary>A played level, recorded and played back: the same run headless and in the window.</summary>
public sealed class ReplayEndToEndTests : IDisposable
{
    readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    // The frames run and the statistics over every level (without the automatic player's own counts, which a replay has not).
    static string RunLine(string stdout)
    {
        var lines = stdout.Split('\n');
        var ran = Assert.Single(lines, l => l.StartsWith("Ran ", StringComparison.Ordinal)).Split(" frames")[0];
        var statistics = Assert.Single(lines, l => l.StartsWith("Statistics: ", StringComparison.Ordinal)).Split(';')[0].TrimEnd('.', '\r');
        return ran + " | " + statistics;
    }

    // The save record as stored, with its creation time (set when the record was first made) left out; null when the run saved nothing.
    static byte[]? SavedRecord(string dataRoot)
    {
        var path = Path.Combine(dataRoot, "data", "savegame.dat");
        if (!File.Exists(path)) return null;
        var plain = ZentryStrike.Game.Save.Persist.ReadAllBytes(path, encrypted: true);
        Assert.NotNull(plain);
        var record = new ZentryStrike.Game.Save.GameData();
        Assert.True(record.LoadData(new MemoryStream(plain!)));
        record.creationDate = default;
        var again = new MemoryStream();
        record.SaveData(again);
        return again.ToArray();
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void SeededLevel_ReplaysToTheSameKillsAndSave_HeadlessAndInTheWindow()
    {
        var file = run.PathOf("level.zsr");
        var recorded = ProgramRun.Run(new[] { "--headless", "--skip-splash", "--seed", "7", "--autoplay", "1",
            "--record-input", file, "--data-dir", run.PathOf("recorded") }, display: null);
        Assert.True(recorded.code == 0, recorded.stderr);
        string line = RunLine(recorded.stdout);
        Assert.Contains("levels won 1,", recorded.stdout);

        var headless = ProgramRun.Run(new[] { "--headless", "--replay", file, "--data-dir", run.PathOf("headless") }, display: null);
        Assert.True(headless.code == 0, headless.stderr);
        Assert.Equal(line, RunLine(headless.stdout));

        var window = ProgramRun.Run(new[] { "--replay", file, "--data-dir", run.PathOf("window") });
        Assert.True(window.code == 0, window.stderr);
        Assert.Equal(line, RunLine(window.stdout));

        var save = SavedRecord(run.PathOf("recorded"));
        Assert.Equal(save, SavedRecord(run.PathOf("headless")));
        Assert.Equal(save, SavedRecord(run.PathOf("window")));
    }
}
