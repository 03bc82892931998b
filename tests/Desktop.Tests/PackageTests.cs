/*
 * Builds the release archive with the repository's own script, then takes it through unpacking, a
 * windowed run, installation under a private prefix and a headless run of the installed command.
 * Each stage uses the files the one before it left in the ProgramRun folder, so their order
 * matters. Disposing the test removes that folder with everything in it.
 */
using ZentryStrike.Desktop.Tests.Fixtures;

namespace ZentryStrike.Desktop.Tests;

/// <summary>The installable build as a player gets it: packed, unpacked, installed, started from elsewhere.</summary>
public sealed class PackageTests : IDisposable
{
    readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Climbs from the test's output folder until a parent holds scripts/package.sh; past the file
    /// system's root, dir is null and the search throws.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "package.sh"))) return dir.FullName;
        throw new InvalidOperationException("No repository above " + AppContext.BaseDirectory);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void PackedBuild_UnpacksInstallsAndStartsFromAnotherDirectory()
    {
        // Packing gets ten minutes in place of the default five.
        var packed = ProgramRun.Run(new[] { Path.Combine(RepositoryRoot(), "scripts", "package.sh"), run.PathOf("dist") },
            executable: "bash", timeout: TimeSpan.FromMinutes(10));
        // The script's output becomes the failure message, since a bare exit code would not tell
        // which step broke.
        Assert.True(packed.code == 0, packed.stdout + packed.stderr);
        var tarball = Assert.Single(Directory.GetFiles(run.PathOf("dist"), "zentry-strike-*-linux-x64.tar.gz"));

        var unpacked = run.PathOf("unpacked");
        // tar's -C needs a folder that already exists.
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, ProgramRun.Run(new[] { "-xzf", tarball, "-C", unpacked }, executable: "tar").code);
        var app = Path.Combine(unpacked, "zentry-strike");
        foreach (var file in new[] { "zentry-strike", "ZentryStrike.Desktop", "install.sh", "zentry-strike.desktop", "zentry-strike.svg",
                     "libraylib.so", "content/Scenes/Main.json" })
            Assert.True(File.Exists(Path.Combine(app, file)), file + " is not in the package");

        // Started from another directory, in a window under the virtual display: it plays and keeps its last frame.
        var shot = run.PathOf("frame.png");
        // The working directory is outside the package, so content looked up relative to it would
        // not be found. DISPLAY is inherited, so this run needs the tests' X server.
        var played = ProgramRun.Run(new[] { "--skip-splash", "--frames", "90", "--screenshot", shot, "--data-dir", run.PathOf("data") },
            executable: Path.Combine(app, "zentry-strike"), workingDirectory: Path.GetTempPath());
        Assert.True(played.code == 0, played.stdout + played.stderr);
        Assert.True(new FileInfo(shot).Length > 10_000, "the frame is missing or empty");

        // Installed for a user: the command on the path and a menu entry that starts it.
        var prefix = run.PathOf("prefix");
        var installed = ProgramRun.Run(new[] { Path.Combine(app, "install.sh"), prefix }, executable: "sh");
        Assert.True(installed.code == 0, installed.stdout + installed.stderr);
        var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "zentry-strike.desktop"));
        // Exactly one Exec line is allowed; the range cuts off its key, so "Exec=/a/b" leaves
        // "/a/b".
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(prefix, "lib", "zentry-strike", "zentry-strike"), exec);
        Assert.Contains(entry, l => l == $"Icon={Path.Combine(prefix, "share", "icons", "hicolor", "scalable", "apps", "zentry-strike.svg")}");
        // Starts through the prefix's bin folder, with a second data folder so that nothing saved
        // by the windowed run affects it.
        var headless = ProgramRun.Run(new[] { "--headless", "--skip-splash", "--frames", "30", "--data-dir", run.PathOf("data2") },
            executable: Path.Combine(prefix, "bin", "zentry-strike"), workingDirectory: "/");
        Assert.True(headless.code == 0, headless.stdout + headless.stderr);
        Assert.Contains("Ran 30 frames headless.", headless.stdout);
    }
}
