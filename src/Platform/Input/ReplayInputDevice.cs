using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Input;

/// <summary>
/// Plays a recording back as the input device: each poll reports the next recorded frame. Whoever steps the
/// host takes each frame's length from <see cref="Next"/> and sets the screen size from it before the frame
/// (see <see cref="BeginFrame"/>), so the run sees what the recorded one saw. Main thread only.
/// </summary>
public sealed class ReplayInputDevice : IInputDevice
{
    readonly InputRecording recording;
    int next;

    public ReplayInputDevice(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        this.recording = recording;
    }

    /// <summary>The frame the next host frame plays, or null when the recording is over.</summary>
    public RecordedFrame? Next => next < recording.frames.Count ? recording.frames[next] : null;

    public int framesPlayed => next;
    public bool finished => next >= recording.frames.Count;

    /// <summary>Before a host frame: the screen takes the recorded size; returns the frame's length in real seconds.</summary>
    public float BeginFrame()
    {
        var f = Next ?? throw new InvalidOperationException("The recording is over.");
        if (Screen.width != f.screenWidth || Screen.height != f.screenHeight) Screen.SetSize(f.screenWidth, f.screenHeight);
        return f.dt;
    }

    public void Poll(InputSnapshot snapshot)
    {
        if (Next is not { } f) return;
        f.Fill(snapshot);
        next++;
    }
}
