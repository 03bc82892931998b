/*
 * Runs the program's content check twice, over the shipped content and over a copy with one broken
 * sound path, and compares exit code and output. Check prepares the environment for each run, and
 * the copy and data folder sit at paths handed out by ProgramRun.
 */
using ZentryStrike.Desktop.Tests.Fixtures;

namespace ZentryStrike.Desktop.Tests;

/// <summary>"--check-content" as a modder runs it: over ZENTRY_STRIKE_CONTENT, one line per problem, the exit code, nothing written.</summary>
public sealed class ContentCheckTests : IDisposable
{
    readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    (int code, string stdout, string stderr) Check(string? content)
    {
        // The data folder is always redirected, so the test can later prove it was never created.
        // With null content the variable is left out, and the program uses its own content.
        var env = new Dictionary<string, string?> { ["ZENTRY_STRIKE_DATA_DIR"] = run.PathOf("data") };
        if (content is not null) env["ZENTRY_STRIKE_CONTENT"] = content;
        return ProgramRun.Run(new[] { "--check-content" }, display: null, environment: env);
    }

    [Fact]
    public void ModdedCopy_WithAFault_IsReportedAndFails_TheShippedContentPasses()
    {
        var shipped = Check(null);
        Assert.True(shipped.code == 0, shipped.stdout + shipped.stderr);
        Assert.Matches(@"^Checked \d+ files in .*content: 0 problem\(s\)\.$", shipped.stdout.Trim());

        var copy = run.PathOf("mod");
        CopyDirectory(ZentryStrike.Platform.Content.ContentRoot.FullPath!, copy);
        var audio = Path.Combine(copy, "Sounds", "AudioManager.json");
        // Only the reference changes, not the sound file. If the quoted path were missing from the
        // JSON, Replace would change nothing and the run would not report the expected fault.
        File.WriteAllText(audio, File.ReadAllText(audio).Replace("\"Sounds/UI/Click\"", "\"Sounds/UI/Clack\""));

        var modded = Check(copy);
        Assert.Equal(1, modded.code);
        Assert.Contains("content/Sounds/AudioManager.json: node 'AudioManager', field 'soundEffects[3].clips[0]': no AudioClip at 'Sounds/UI/Clack'", modded.stdout);
        Assert.Contains($"files in {copy}:", modded.stdout);
        Assert.Empty(modded.stderr);
        // Nothing of the player's is written: the data folder the game would use is never made.
        Assert.False(Directory.Exists(run.PathOf("data")));
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout. File.Copy throws when the target exists,
            // so the destination must start without these files.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
