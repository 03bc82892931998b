/*
 * Checks the command line at two levels: Options.Parse called directly for values, defaults and
 * error messages, and the whole program in a child process for exit codes, console output and log
 * files. The child runs go through RunProgram, which splits a line into arguments and chooses the
 * DISPLAY the child sees. Each of them gets a new data folder, deleted in a finally block, so runs
 * share no saved state unless a test passes the same folder twice.
 */
namespace ZentryStrike.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Parse_ReadsEveryWindowOption()
    {
        // The seed shows that a value may begin with a single dash. --headless is left out because
        // it is refused together with --screenshot.
        var o = Options.Parse(new[] { "--width", "800", "--height", "600", "--fullscreen", "--frames", "12", "--screenshot", "/tmp/x.png",
            "--seed", "-5", "--data-dir", "/tmp/d", "--scene", "demo", "--ads", "Never", "--render-scale", "0.5" });
        // The values differ from the defaults checked below, such as 800 by 600 against 540 by
        // 960, so an ignored option shows up. 0.5 has an exact binary form, so comparing floats
        // for equality works.
        Assert.Equal((800, 600, true, 12, "/tmp/x.png", -5, "/tmp/d", "demo", QXCore.PublisherConfig.AdsAnswer.Never, 0.5f),
            (o.width, o.height, o.fullscreen, o.frames, o.screenshot, o.seed, o.dataDir, o.scene, o.ads, o.renderScale));
        Assert.True(Options.Parse(new[] { "--dev" }).dev);
        Assert.False(Options.Parse(Array.Empty<string>()).dev); // a player's Space is only "continue"
        Assert.Equal((540, 960, false), (Options.Parse(Array.Empty<string>()).width, Options.Parse(Array.Empty<string>()).height, Options.Parse(Array.Empty<string>()).headless));
    }

    /// <summary>
    /// The cases separate a missing value, a malformed one, one out of range and options that
    /// exclude each other. "--data-dir --headless" shows that a following option is not swallowed
    /// as the value.
    /// </summary>
    [Theory]
    [InlineData("--width", "Option --width needs a value.")]
    [InlineData("--width 10", "Option --width needs a whole number of at least 64, not \"10\".")]
    [InlineData("--frames lots", "Option --frames needs a whole number of at least 0, not \"lots\".")]
    [InlineData("--wobble", "Unknown option --wobble.")]
    [InlineData("--headless --screenshot a.png", "Option --screenshot needs a window; leave out --headless.")]
    [InlineData("--ads sometimes", "Option --ads needs one of normal, offline, fail, never, not \"sometimes\".")]
    [InlineData("--export-sound Music/Office/STEM_01 --headless", "Option --export-sound needs a value.")]
    [InlineData("--data-dir --headless", "Option --data-dir needs a value.")]
    [InlineData("--data-dir|", "Option --data-dir needs a folder, not an empty value.")]
    [InlineData("--data-dir|  ", "Option --data-dir needs a folder, not an empty value.")]
    [InlineData("--replay r.zsr --seed 4", "Option --seed cannot be used with --replay: the replay starts the run as it was recorded.")]
    [InlineData("--replay r.zsr --autoplay 1", "Option --autoplay cannot be used with --replay: the replay starts the run as it was recorded.")]
    [InlineData("--replay r.zsr --bonus 1", "Option --bonus cannot be used with --replay: the replay starts the run as it was recorded.")]
    [InlineData("--bonus first", "Option --bonus needs a whole number of at least 0, not \"first\".")]
    [InlineData("--replay r.zsr --dev", "Option --dev cannot be used with --replay: the replay starts the run as it was recorded.")]
    [InlineData("--replay r.zsr --record-input s.zsr", "Option --record-input cannot be used with --replay: the replay starts the run as it was recorded.")]
    [InlineData("--record-input s.zsr --scene demo", "Option --record-input records the game; leave out --scene and --bench.")]
    [InlineData("--render-scale 0", "Option --render-scale needs a number above 0 and at most 1, not \"0\".")]
    [InlineData("--render-scale 1.5", "Option --render-scale needs a number above 0 and at most 1, not \"1.5\".")]
    [InlineData("--render-scale half", "Option --render-scale needs a number above 0 and at most 1, not \"half\".")]
    public void Parse_RejectsBadOptions_SayingWhich(string args, string message)
    {
        // A bar separates the arguments where a value is empty or blank, which splitting at spaces
        // could not carry: "--data-dir|  " gives "--data-dir" and two spaces.
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args.Split(args.Contains('|') ? '|' : ' ')));
        // The whole message is compared, so a change of wording in the parser must be made in the
        // cases too.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// A null display removes DISPLAY from the child; an empty string would let it inherit the
    /// test's own. Splitting at spaces means a folder placed in args must not contain any.
    /// </summary>
    static (int code, string stdout, string stderr) RunProgram(string args, string? display) =>
        Fixtures.ProgramRun.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), display);

    /// <summary>
    /// Null leaves the variable unset, while :4321 names a display with no server behind it. Both
    /// must end with the same exit code and sentence, differing only in the reason.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set (no X server)")]
    [InlineData(":4321", "no X server answers on DISPLAY=:4321")]
    public void WithoutADisplay_TheProgramSaysSoInOneLine_AndFails(string? display, string why)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zs-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, err) = RunProgram($"--frames 1 --data-dir {dir}", display);
            Assert.Equal(3, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Assert.Single allows one non-empty line on standard error, so a stack trace or an
            // extra warning fails the test.
            Assert.Equal($"Cannot open a window: {why}. Run with --headless, or under a virtual X server (xvfb-run).", Assert.Single(lines));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_RunsTheDemoWithoutAWindow()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zs-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With DISPLAY removed, opening an X window would fail, so exit code 0 shows that this
            // path opens none.
            var (code, output, _) = RunProgram($"--headless --scene demo --frames 30 --data-dir {dir}", display: null);
            Assert.Equal(0, code);
            Assert.Contains("Ran 30 frames headless.", output);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void InformationLines_GoToTheRunsLogFile_TheConsoleShowsThemOnlyWhenVerbose()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zs-logs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(Options.Parse(new[] { "--verbose" }).verbose);
            var (code, quiet, _) = RunProgram($"--headless --skip-splash --frames 2 --data-dir {dir}", display: null);
            Assert.Equal(0, code);
            var log = Path.Combine(dir, "data", "logs", Program.LOG_FILE);
            Assert.Contains("Publisher services started", File.ReadAllText(log));
            // The line was found in the log just above, so its absence here means it was kept off
            // the console, not that it was never written.
            Assert.DoesNotContain("Publisher services started", quiet);
            Assert.Contains("Ran 2 frames headless.", quiet);

            // The same data folder is used again on purpose: the second run has to find the first
            // one's log there for the \".1\" file to appear.
            var (_, verbose, _) = RunProgram($"--headless --skip-splash --frames 2 --data-dir {dir} --verbose", display: null);
            Assert.Contains("Publisher services started", verbose);
            // The run before is kept beside this one's.
            Assert.True(File.Exists(log + ".1"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
