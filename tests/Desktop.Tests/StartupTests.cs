/*
 * Starts the real program under conditions it must refuse or fail on, then checks the exit code
 * and the message on stderr. Most tests build the bad condition inside a temporary ProgramRun
 * folder and pass it by argument or environment variable. The lock test keeps a first game alive
 * while a second tries the same folder, and the OpenGL test runs an X server of its own. Those
 * helper processes are killed in finally blocks, so a failed assert does not leave them running.
 */
using System.Diagnostics;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop.Tests;

/// <summary>
/// Start-up refuses what it cannot run with, in one clear line and with a non-zero exit code: a data
/// directory that cannot be used or is in use by another game, a display without OpenGL, content the main
/// scene needs; a run that fails later (a screenshot that cannot be saved) does not end with 0 either.
/// </summary>
public sealed class StartupTests
{
    /// <summary>
    /// Shared by the tests, so one that needs more variables copies it first. The null entry keeps
    /// a data directory set in the tester's own environment from deciding the result.
    /// </summary>
    static readonly Dictionary<string, string?> noDataDirVariable = new() { [AppPaths.EnvironmentVariable] = null };

    /// <summary>
    /// Splits on spaces with no quoting, so a path put into the line must not contain one.
    /// </summary>
    static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public enum BadDir { ThroughAFile, ReadOnlyFolder, MissingHome }

    [Theory]
    [InlineData(BadDir.ThroughAFile, "is a file, not a folder")]
    [InlineData(BadDir.ReadOnlyFolder, "nothing can be written in")]
    [InlineData(BadDir.MissingHome, "(HOME) does not exist")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void UnusableDataDirectory_IsRefusedNamingIt(BadDir bad, string why)
    {
        using var tmp = new ProgramRun();
        var args = new List<string> { "--headless", "--frames", "5" };
        var env = new Dictionary<string, string?>(noDataDirVariable);
        string named;
        switch (bad)
        {
            case BadDir.ThroughAFile:
                File.WriteAllText(Path.Combine(tmp.dir, "file"), "x");
                // A folder cannot be made below a plain file. The program adds "data" to the
                // folder it is given, so the message names that longer path.
                named = Path.Combine(tmp.dir, "file", "sub", "data");
                args.AddRange(new[] { "--data-dir", Path.Combine(tmp.dir, "file", "sub") });
                break;
            case BadDir.ReadOnlyFolder:
                named = Path.Combine(tmp.dir, "data");
                Directory.CreateDirectory(named);
                // Read and execute without write: the folder can be entered and listed, but
                // nothing can be created in it.
                File.SetUnixFileMode(named, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                args.AddRange(new[] { "--data-dir", tmp.dir });
                break;
            default:
                // No --data-dir: the default place under a home folder that is not there.
                named = Path.Combine(tmp.dir, "gone");
                env["HOME"] = named;
                // Both variables are cleared because either could point to a usable place outside
                // the missing home folder.
                env["XDG_DATA_HOME"] = null;
                env["XDG_CACHE_HOME"] = null;
                break;
        }

        // Root ignores permission bits, so the read-only case means something only where they are
        // in force.
        var (code, stdout, stderr) = ProgramRun.Run(args, display: null, environment: env, permissionsInForce: true);
        // Write permission is given back before the asserts, so that a failing one does not leave
        // the folder read-only.
        if (bad == BadDir.ReadOnlyFolder) File.SetUnixFileMode(named, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Equal(Program.EXIT_DATA_DIR, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Cannot use the data directory: ", line);
        Assert.Contains(named, line);
        Assert.Contains(why, line);
        Assert.Equal("", stdout);
        // Refusing is not enough: the program must not create the missing home folder on its way
        // to the error.
        Assert.False(Directory.Exists(Path.Combine(tmp.dir, "gone")), "a home folder was made");
    }

    [Fact]
    public void SecondGameOnOneDataDirectory_SaysWhichIsInUse_AndTheLockEndsWithTheFirst()
    {
        using var tmp = new ProgramRun();
        var pidFile = Path.Combine(tmp.dir, "data", DataDirectoryLock.FileName + ".pid");
        // Started without a frame limit, so that it still holds the folder when the second game
        // tries it.
        using var first = ProgramRun.Start(new[] { "--headless", "--skip-splash", "--data-dir", tmp.dir }, null, environment: noDataDirVariable);
        try
        {
            // The pid file shows that the first game has the folder. Starting the second before
            // that would be a race; the wait ends early if the first game dies.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(pidFile) && clock.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(pidFile), "the first game never took the data directory");

            // The frame limit makes this run end even if it is wrongly let in, so the test fails
            // on the exit code instead of hanging.
            var (code, _, stderr) = ProgramRun.Run(Args($"--headless --skip-splash --frames 5 --data-dir {tmp.dir}"), null, environment: noDataDirVariable);

            Assert.Equal(Program.EXIT_DATA_DIR_IN_USE, code);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Cannot start: another game is using the data directory \"{Path.Combine(tmp.dir, "data")}\" (process {first.Id}). " +
                         "Close that game, or start this one with --data-dir DIR.", line);
        }
        finally
        {
            // Killed, not closed: the lock must not outlive a game that crashed.
            first.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, and until then it could still hold the lock
            // the next run needs.
            first.WaitForExit();
        }
        var (again, _, _) = ProgramRun.Run(Args($"--headless --skip-splash --frames 5 --data-dir {tmp.dir}"), null, environment: noDataDirVariable);
        Assert.Equal(0, again);
    }

    [Fact]
    public void DisplayWithoutOpenGL_IsRefused_InsteadOfCrashing()
    {
        // A virtual X server of our own, with its OpenGL extension switched off.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        using var xvfb = Process.Start(psi)!;
        // The error output is read and dropped, because a full pipe would block the server.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        try
        {
            // ReadLine waits for the server to be ready; a printed "99" becomes the display ":99".
            var display = ":" + xvfb.StandardOutput.ReadLine()!.Trim();
            Assert.False(DisplayCheck.CanDraw(display, out var why));
            Assert.Contains("no OpenGL", why);
            // The counter-check: a display the tests already run on must pass, or a check that
            // refused everything would look right. It is left out where DISPLAY is unset or empty.
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ours) Assert.True(DisplayCheck.CanDraw(ours, out _));

            using var tmp = new ProgramRun();
            var (code, _, stderr) = ProgramRun.Run(Args($"--frames 5 --skip-splash --data-dir {tmp.dir}"), display, environment: noDataDirVariable);

            Assert.Equal(Program.EXIT_NO_DISPLAY, code);
            Assert.Contains($"Cannot open a window: the X server on DISPLAY={display} offers no OpenGL", stderr);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    [Theory]
    [InlineData(null, "scene template \"Scenes/Main\" is missing or broken")]
    [InlineData("""{ "name": "Main", "componentz": [] }""", "Scenes/Main.json")]
    public void MissingOrBrokenMainScene_EndsTheRunWithAnError_EvenForTheAutomaticPlayer(string? mainScene, string named)
    {
        using var tmp = new ProgramRun();
        var content = Path.Combine(tmp.dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        // For null the Scenes folder stays empty, so the template is missing. Otherwise the file
        // is valid JSON with a misspelt key, and the error must name that file.
        if (mainScene is not null) File.WriteAllText(Path.Combine(content, "Scenes", "Main.json"), mainScene);
        var env = new Dictionary<string, string?>(noDataDirVariable) { ["ZENTRY_STRIKE_CONTENT"] = content };

        // No frame limit: the run must end by itself.
        var (code, _, stderr) = ProgramRun.Run(Args($"--headless --skip-splash --autoplay 1 --data-dir {tmp.dir}"), null, environment: env);

        Assert.Equal(Program.EXIT_FAILED, code);
        Assert.Contains(named, stderr);
        Assert.Contains("the game cannot start", stderr);
    }

    [Fact]
    public void ScreenshotThatCannotBeSaved_FailsTheRun()
    {
        // Without a display this fails and says why, so the run below cannot fail for the wrong
        // reason.
        Assert.True(DisplayCheck.HasDisplay(out var why), "needs a display: " + why);
        using var tmp = new ProgramRun();
        // A plain file stands where the screenshot's folder would be. The data directory itself
        // stays usable, which leaves the screenshot as the only thing to fail.
        File.WriteAllText(Path.Combine(tmp.dir, "file"), "x");

        var (code, _, stderr) = ProgramRun.Run(
            Args($"--scene demo --frames 2 --data-dir {tmp.dir} --screenshot {Path.Combine(tmp.dir, "file", "shot.png")}"),
            environment: noDataDirVariable);

        Assert.Equal(Program.EXIT_FAILED, code);
        Assert.Contains("The screenshot could not be saved", stderr);
    }
}
