/*
 * Checks that recorded input replays identically and that a damaged or unfinished recording is
 * refused. Play drives a scripted device through eight frames and notes what Seen reports after
 * each. The host reads that device through an InputRecorder, which writes the file;
 * InputRecording.Read loads it and a ReplayInputDevice feeds it to a second host. The recorder
 * must be closed before Read accepts its file.
 */
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Tests.Fixtures;
using InputState = ZentryStrike.Platform.Input.Input;

namespace ZentryStrike.Platform.Tests.Input;

public sealed class InputRecordingTests : IDisposable
{
    readonly EngineFixture f = new();
    readonly string path;

    public InputRecordingTests()
    {
        // EngineFixture only picks the directory's name, so it is created here to give the
        // recording a folder.
        Directory.CreateDirectory(f.dataDir);
        path = Path.Combine(f.dataDir, "run.zsr");
        // Seen includes the screen size and Play changes it, so each run has to start from the
        // same one.
        Screen.SetSize(540, 960);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a new header per call, so a test can compare what was read with a fresh copy.
    /// </summary>
    static RecordingHeader Header() => new()
    {
        program = "Zentry Strike", version = "1.2.3", build = "b1", content = "c1", seed = 42,
        startUtc = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        options = { ["level"] = "2" },
        files = { ["settings.json"] = "{\"a\":1}"u8.ToArray() },
    };

    // What the input system made of each frame: touches with phases, keys down, pad, actions.
    static string Seen() =>
        string.Join(";", InputState.touches.Select(t => $"{t.fingerId}:{t.phase}@{t.position.X:0.##},{t.position.Y:0.##}")) +
        $"|{InputState.mousePosition.X:0.##},{InputState.mousePosition.Y:0.##}|{InputState.GetKeyDown(KeyCode.Escape)}|{InputState.GetPadButton(GamepadButton.South)}" +
        $"|{InputState.GetPadAxis(GamepadAxis.RightTrigger):0.##}|{InputActions.pressed}|{Screen.width}x{Screen.height}";

    // A short run with every kind of input; returns what each frame saw.
    List<string> Play(ScriptedInputDevice d, Action<int, float>? step = null)
    {
        var seen = new List<string>();
        // One action per frame, applied to the device before the host steps. The last does
        // nothing, so that frame shows how held input carries over.
        var script = new Action[]
        {
            () => d.MouseDown(new Vector2(10, 20)),
            () => d.MouseMove(new Vector2(15, 25)),
            () => { d.MouseUp(); d.TapKey(KeyCode.Escape); },
            () => { d.TouchDown(2, new Vector2(100, 200)); Screen.SetSize(960, 540); },
            () => { d.TouchUp(2); d.PadButtonDown(GamepadButton.South); d.PadAxis(GamepadAxis.RightTrigger, 0.8f); },
            () => d.PadAxis(GamepadAxis.RightX, 0.7f),
            () => { d.PadAxis(GamepadAxis.RightTrigger, 0f); d.KeyDown(KeyCode.UpArrow); },
            () => { },
        };
        for (int i = 0; i < script.Length; i++)
        {
            script[i]();
            // Each frame gets its own length, 1/60 s for frame 0 and 0.003 s more for frame 3, so
            // a lost or swapped time would show.
            float dt = 1f / 60f + i * 0.001f;
            if (step is null) f.host.Step(1, dt); else step(i, dt);
            seen.Add(Seen());
        }
        return seen;
    }

    [Fact]
    public void RecordedRun_PlaysBackFrameForFrame_WithItsHeader()
    {
        var live = new ScriptedInputDevice();
        List<string> recorded;
        // The script drives live while the host reads through the recorder. Leaving the block
        // closes the file, which Read requires.
        using (var recorder = new InputRecorder(path, Header(), live))
        {
            f.host.InputDevice = recorder;
            recorded = Play(live);
            Assert.Equal(8, recorder.frameCount);
        }

        var rec = InputRecording.Read(path);
        Assert.Equal(8, rec.frames.Count);
        Assert.Equal(("1.2.3", "b1", "c1", 42, "2"), (rec.header.version, rec.header.build, rec.header.content, rec.header.seed, rec.header.options["level"]));
        Assert.Equal(Header().startUtc, rec.header.startUtc);
        Assert.Equal("{\"a\":1}"u8.ToArray(), rec.header.files["settings.json"]);
        // Compared exactly, with the same expression Play used for i = 3, so the stored time must
        // come back unrounded.
        Assert.Equal(1f / 60f + 3 * 0.001f, rec.frames[3].dt);

        // A fresh host stepped by the recording sees what the live one saw.
        Screen.SetSize(540, 960);
        using var host = new EngineHost();
        var replay = new ReplayInputDevice(rec);
        host.InputDevice = replay;
        var played = new List<string>();
        while (!replay.finished)
        {
            // BeginFrame is evaluated first, and the time it returns is what the host's frame runs
            // on.
            host.Frame(replay.BeginFrame());
            played.Add(Seen());
        }
        Assert.Equal(recorded, played);
    }

    /// <summary>
    /// Each row names a fault, spoils a good file's bytes and gives text the error must contain.
    /// Cutting 37 bytes removes exactly the closing record, so cutting 10 leaves part of it and
    /// cutting 60 reaches 23 bytes into the frames. The changed byte, 45 from the end, therefore
    /// lies in the last 8 bytes before the close. Edits are made on a clone.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Faults => new()
    {
        { "not a recording", b => "PK\u0003\u0004 a zip file"u8.ToArray(), "not a recording of this game" },
        { "another format", b => { var c = (byte[])b.Clone(); c[8] = 9; return c; }, "recording format 9; this build reads format 1" },
        { "a changed byte", b => { var c = (byte[])b.Clone(); c[^45] ^= 0x10; return c; }, "damaged" },
        { "a changed header", b => { var c = (byte[])b.Clone(); int i = IndexOf(c, "1.2.3"u8); c[i] = (byte)'7'; return c; }, "do not match its SHA-256 digest" },
        { "cut in the header", b => b[..20], "truncated: it ends inside its header" },
        { "cut in a frame", b => b[..(b.Length - 60)], "truncated" },
        { "without its close", b => b[..(b.Length - 37)], "truncated: it ends after frame 8 without its closing record" },
        { "cut in its close", b => b[..(b.Length - 10)], "truncated: its closing record is cut short" },
        { "bytes after the close", b => b.Concat(new byte[] { 1, 2 }).ToArray(), "2 bytes follow its closing record" },
    };

    /// <summary>
    /// Gives the first match or -1; the header row relies on the version being stored as plain
    /// text.
    /// </summary>
    static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);

    [Theory]
    [MemberData(nameof(Faults))]
    public void BadFile_IsRefusedWhole_WithWhatIsWrong(string fault, Func<byte[], byte[]> spoil, string expected)
    {
        var live = new ScriptedInputDevice();
        using (var recorder = new InputRecorder(path, Header(), live))
        {
            f.host.InputDevice = recorder;
            Play(live);
        }
        // The recorder is already closed here, so a complete file is read, spoiled and written
        // back.
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
        var e = Assert.Throws<RecordingException>(() => InputRecording.Read(path));
        // Builds its own message so that a failure names the fault and shows the actual error.
        Assert.True(e.Message.Contains(expected), $"{fault}: \"{e.Message}\"");
    }

    [Fact]
    public void UnclosedRecording_IsRefusedAsCutShort_ButWhatWasFlushedIsOnDisk()
    {
        var live = new ScriptedInputDevice();
        // Has no using block because the recorder must still be open when the file is first read.
        var recorder = new InputRecorder(path, Header(), live);
        f.host.InputDevice = recorder;
        f.host.Step(61);
        // The game is still running: the first second of frames is already on disk.
        using (var peek = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            Assert.True(peek.Length > 60 * 6);
        var e = Assert.Throws<RecordingException>(() => InputRecording.Read(path));
        Assert.Contains("truncated", e.Message);
        // Closing completes the same file, which then yields all 61 frames.
        recorder.Close();
        Assert.Equal(61, InputRecording.Read(path).frames.Count);
    }
}
