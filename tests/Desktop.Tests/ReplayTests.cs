/*
 * Checks which recordings the program accepts for replay and what it leaves untouched when it
 * refuses. Recording makes a short genuine file in this process, which a case may spoil through
 * its header before writing or through its bytes afterwards. The program is then run on that file,
 * and its exit code, output and files are examined. One test skips the program and passes headers
 * straight to Replays.Apply.
 */
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop.Tests;

public sealed class ReplayTests : IDisposable
{
    readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A recording as this build writes it, of a few frames, changed by <paramref name="edit"/>.</summary>
    string Recording(string name, Action<RecordingHeader>? edit = null)
    {
        var header = Replays.NewHeader(Options.Parse(new[] { "--skip-splash" }), seed: 3);
        edit?.Invoke(header);
        var path = run.PathOf(name);
        // The recorder is disposed before the host, and both before the path is returned, so
        // callers get a finished, closed file.
        using (var host = new EngineHost())
        using (var recorder = new InputRecorder(path, header, new ScriptedInputDevice()))
        {
            host.InputDevice = recorder;
            host.Step(5);
        }
        return path;
    }

    /// <summary>
    /// Each row gives a fault name, a change to the finished bytes, a change to the header, and the
    /// text the refusal must contain. Flipping bits with a nonzero mask is sure to alter the middle
    /// byte while the length stays the same.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>?, Action<RecordingHeader>?, string> Refusals => new()
    {
        { "damaged", b => { var c = File.ReadAllBytes(b); c[c.Length / 2] ^= 0x5A; return c; }, null, "it is damaged" },
        { "truncated", b => File.ReadAllBytes(b)[..^40], null, "it is truncated" },
        { "not a replay", b => "hello"u8.ToArray(), null, "it is not a recording of this game" },
        { "other build", null, h => h.build = "0123456789ab", "it was recorded by version 0.1.0 (build 0123456789ab) and this is version 0.1.0 (build " },
        { "other content", null, h => h.content = "feedfacecafe", "it was recorded with other content (digest feedfacecafe;" },
        { "a path for a file", null, h => h.files["../escape.txt"] = new byte[] { 1 }, "names a stored file \"../escape.txt\", which is not a plain file name" },
        { "a bonus level that is no number", null, h => h.options["bonus"] = "two", "its option \"bonus\" is \"two\", not a level number" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void BadReplay_IsRefusedWithWhatIsWrong_AndNothingRuns(string fault, Func<string, byte[]>? spoil, Action<RecordingHeader>? edit, string expected)
    {
        // The fault also names the file: "not a replay" becomes "not-a-replay.zsr".
        var path = Recording(fault.Replace(' ', '-') + ".zsr", edit);
        if (spoil is not null) File.WriteAllBytes(path, spoil(path));
        var data = run.PathOf("replay-data");

        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--replay", path, "--data-dir", data }, display: null);

        Assert.Equal(Program.EXIT_REPLAY_REFUSED, code);
        // Exactly one line may reach stderr, so a stack trace fails here as well.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(line.Contains(expected) && line.Contains(path), $"{fault}: {line}");
        Assert.DoesNotContain("Exception", stderr + stdout);
        Assert.DoesNotContain("Ran ", stdout);
        // This is where "../escape.txt" would land if it were unpacked in a folder directly below
        // run.dir.
        Assert.False(File.Exists(Path.Combine(run.dir, "escape.txt")));
    }

    [Fact]
    public void TheLevelAndBonusLevelStartedAt_ComeBackFromTheHeader()
    {
        var header = Replays.NewHeader(Options.Parse(new[] { "--level", "3", "--bonus", "2" }), seed: 3);
        // The 9 and 7 differ from the recorded 3 and 2, which shows that the header wins over the
        // options given.
        var o = Replays.Apply(header, new Options { level = 9, bonus = 7 }, out string why);
        Assert.True(o is not null, why);
        Assert.Equal((3, 2), (o!.level, o.bonus));
        // A recording started without a level or bonus must clear both values to null, not let 9
        // and 7 through.
        o = Replays.Apply(Replays.NewHeader(Options.Parse(Array.Empty<string>()), seed: 3), new Options { level = 9, bonus = 7 }, out _);
        Assert.Equal((null, null), (o!.level, o.bonus));
    }

    [Fact]
    public void Replay_NeverWritesOverAFolderInUse()
    {
        var path = Recording("good.zsr");
        var used = run.PathOf("used");
        Directory.CreateDirectory(Path.Combine(used, "data"));
        File.WriteAllText(Path.Combine(used, "data", PlayerPrefs.FileName), "{\"mine\": 1}");

        var (code, _, stderr) = ProgramRun.Run(new[] { "--headless", "--replay", path, "--data-dir", used }, display: null);

        // The recording itself is good, so the refusal counts as an options error, not as a
        // refused replay.
        Assert.Equal(Program.EXIT_OPTIONS, code);
        Assert.Contains("needs an empty folder", stderr);
        Assert.Equal("{\"mine\": 1}", File.ReadAllText(Path.Combine(used, "data", PlayerPrefs.FileName)));
    }
}
