using ZentryStrike.Desktop.Tests.Fixtures;

namespace ZentryStrike.Desktop.Tests;

/// <summary>A seeded headless run is the same run every time: frames, shots, kills, the saved record.</summary>
public sealed class SeededRunTests : IDisposable
{
    readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    [Trait("Category", "Slow")]
    public async Task TwoRunsWithTheSameSeed_PrintTheSameFramesAndStatistics_AndKeepTheSameFiles()
    {
        // Side by side, as two players' machines would run them: nothing may hang on which finishes first.
        var runs = new[] { "a", "b" }.Select(name => Task.Run(() => ProgramRun.Run(new[] { "--headless", "--seed", "7", "--autoplay", "3",
            "--data-dir", run.PathOf(name) }, display: null))).ToArray();
        var done = await Task.WhenAll(runs);
        var (a, b) = (done[0], done[1]);
        Assert.True(a.code == 0, a.stderr);
        Assert.True(b.code == 0, b.stderr);

        Assert.Contains("levels won 3,", a.stdout);
        Assert.Contains(a.stdout.Split('\n'), l => l.StartsWith("Ran ", StringComparison.Ordinal));
        Assert.Equal(a.stdout, b.stdout);

        // What the runs kept: the settings store, and the save record once the game writes one.
        Assert.Equal(File.ReadAllText(Path.Combine(run.PathOf("a"), "data", "settings.json")),
            File.ReadAllText(Path.Combine(run.PathOf("b"), "data", "settings.json")));
        Assert.Equal(ProgramRun.SavedRecord(run.PathOf("a")), ProgramRun.SavedRecord(run.PathOf("b")));
    }
}
