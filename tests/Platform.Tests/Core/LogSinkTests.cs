/*
 * Checks how log lines are tagged by level and how log files rotate from run to run. The tagging
 * cases call LogTag.Apply directly, while the file test opens, writes and closes real sinks in a
 * uniquely named temporary directory. Dispose removes that directory after each case.
 */
namespace ZentryStrike.Platform.Tests.Core;

public sealed class LogSinkTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "zs-logsinks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tagging cases never create the directory; the DirectoryNotFoundException that
        // follows is an IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Information gets no tag, and a message that opens with upper-case "WARNING:" or "ERROR:"
    /// keeps its own. The match is case-sensitive: "Warning:" is still tagged.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Information, "Publisher services started", "Publisher services started")]
    [InlineData(LogLevel.Warning, "No music for the theme", "[warn] No music for the theme")]
    [InlineData(LogLevel.Warning, "WARNING: no spawn points in \"Stop 2\"", "WARNING: no spawn points in \"Stop 2\"")]
    [InlineData(LogLevel.Warning, "Warning: Could not find rules file", "[warn] Warning: Could not find rules file")]
    [InlineData(LogLevel.Error, "Loading failed", "[error] Loading failed")]
    [InlineData(LogLevel.Error, "ERROR: the costume template could not be loaded.", "ERROR: the costume template could not be loaded.")]
    public void Tag_IsAddedOnce_AndNeverInFrontOfTheLinesOwn(LogLevel level, string message, string shown) =>
        Assert.Equal(shown, LogTag.Apply(level, message));

    [Fact]
    public void EachRun_GetsAFreshFile_AndOnlyTheLastFewRunsAreKept()
    {
        for (int run = 1; run <= 4; run++)
        {
            // The using closes this run's file before the next pass opens the log again.
            using var sink = FileLogSink.OpenForRun(dir, "game.log", keep: 3);
            sink.Write(LogLevel.Information, $"run {run}");
            sink.Write(LogLevel.Warning, "WARNING: authored badly");
        }
        // With keep at 3, the fourth run pushes run 1 out; a higher suffix means an older run.
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        string[] Lines(string name) => File.ReadAllLines(Path.Combine(dir, name));
        Assert.EndsWith(" run 4", Lines("game.log")[0]);
        Assert.EndsWith(" run 3", Lines("game.log.1")[0]);
        Assert.EndsWith(" run 2", Lines("game.log.2")[0]);
        // The time, then the line as written: no second tag in front of its own.
        var warning = Lines("game.log")[1];
        Assert.Equal("WARNING: authored badly", warning[(warning.IndexOf(' ') + 1)..]);
        Assert.Throws<ArgumentOutOfRangeException>(() => FileLogSink.OpenForRun(dir, "game.log", 0));
    }
}
