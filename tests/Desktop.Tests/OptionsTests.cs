using System.Diagnostics;

namespace ZentryStrike.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Parse_ReadsEveryWindowOption()
    {
        var o = Options.Parse(new[] { "--width", "800", "--height", "600", "--fullscreen", "--frames", "12", "--screenshot", "/tmp/x.png",
            "--seed", "-5", "--data-dir", "/tmp/d", "--scene", "demo", "--ads", "Never" });
        Assert.Equal((800, 600, true, 12, "/tmp/x.png", -5, "/tmp/d", "demo", QXCore.PublisherConfig.AdsAnswer.Never),
            (o.width, o.height, o.fullscreen, o.frames, o.screenshot, o.seed, o.dataDir, o.scene, o.ads));
        Assert.Equal((540, 960, false), (Options.Parse(Array.Empty<string>()).width, Options.Parse(Array.Empty<string>()).height, Options.Parse(Array.Empty<string>()).headless));
    }

    [Theory]
    [InlineData("--width", "Option --width needs a value.")]
    [InlineData("--width 10", "Option --width needs a whole number of at least 64, not \"10\".")]
    [InlineData("--frames lots", "Option --frames needs a whole number of at least 0, not \"lots\".")]
    [InlineData("--wobble", "Unknown option --wobble.")]
    [InlineData("--headless --screenshot a.png", "Option --screenshot needs a window; leave out --headless.")]
    [InlineData("--ads sometimes", "Option --ads needs one of normal, offline, fail, never, not \"sometimes\".")]
    public void Parse_RejectsBadOptions_SayingWhich(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    /// <summary>Runs the program in a child process with DISPLAY set to <paramref name="display"/> (null: unset).</summary>
    static (int code, string stdout, string stderr) RunProgram(string args, string? display)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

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
            var (code, quiet, _) = RunProgram($"--headless --skip-splash --frames 30 --data-dir {dir}", display: null);
            Assert.Equal(0, code);
            var log = Path.Combine(dir, "data", "logs", Program.LOG_FILE);
            Assert.Contains("Publisher services started", File.ReadAllText(log));
            Assert.DoesNotContain("Publisher services started", quiet);
            Assert.Contains("Ran 30 frames headless.", quiet);

            var (_, verbose, _) = RunProgram($"--headless --skip-splash --frames 30 --data-dir {dir} --verbose", display: null);
            Assert.Contains("Publisher services started", verbose);
            // The run before is kept beside this one's.
            Assert.True(File.Exists(log + ".1"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
