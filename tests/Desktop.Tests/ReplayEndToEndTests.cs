/*
 * Runs the program three times: once to record an automatically played level, then twice to replay
 * the recording, without and with a window. RunLine boils each run's printed output down to one
 * comparable string, and the stored save records are compared last. The recording must succeed
 * first, since both replays read its file.
 */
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
        // Assert.Single fails on a missing or repeated line, so a run that printed nothing cannot
        // match another. "Statistics: x; y." and "Statistics: x." both become "Statistics: x".
        var lines = stdout.Split('\n');
        var ran = Assert.Single(lines, l => l.StartsWith("Ran ", StringComparison.Ordinal)).Split(" frames")[0];
        var statistics = Assert.Single(lines, l => l.StartsWith("Statistics: ", StringComparison.Ordinal)).Split(';')[0].TrimEnd('.', '\r');
        return ran + " | " + statistics;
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

        // No seed or autoplay is passed, so the play has to come from the recording; the fresh
        // data folder keeps saves apart.
        var headless = ProgramRun.Run(new[] { "--headless", "--replay", file, "--data-dir", run.PathOf("headless") }, display: null);
        Assert.True(headless.code == 0, headless.stderr);
        Assert.Equal(line, RunLine(headless.stdout));

        var window = ProgramRun.Run(new[] { "--replay", file, "--data-dir", run.PathOf("window") });
        Assert.True(window.code == 0, window.stderr);
        Assert.Equal(line, RunLine(window.stdout));

        var save = ProgramRun.SavedRecord(run.PathOf("recorded"));
        Assert.Equal(save, ProgramRun.SavedRecord(run.PathOf("headless")));
        Assert.Equal(save, ProgramRun.SavedRecord(run.PathOf("window")));
    }
}
