using System.Buffers.Binary;
using System.Security.Cryptography;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Input;

/// <summary>
/// Records a run: stands between the host and its real input device, passes every poll through and writes
/// the frame (its real-time length, the screen size, what the device reported) to the file, in the layout
/// <see cref="InputRecording"/> reads. Writes go to disk every second of frames; <see cref="Close"/> writes
/// the closing record, without which the file is refused as cut short. Main thread only.
/// </summary>
public sealed class InputRecorder : IInputDevice, IDisposable
{
    const int FLUSH_EVERY_FRAMES = 60;

    readonly IInputDevice? inner;
    readonly FileStream file;
    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    readonly MemoryStream buffer = new();
    readonly byte[] scratch = new byte[8];
    int frames, lastWidth, lastHeight;
    Vector2 lastMouse;
    bool closed;

    /// <summary>Opens <paramref name="path"/> for writing (replacing a file there) and writes the header.</summary>
    public InputRecorder(string path, RecordingHeader header, IInputDevice? inner)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(header);
        this.inner = inner;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        buffer.Write(InputRecording.MAGIC);
        U16(InputRecording.FORMAT);
        var head = InputRecording.HeaderBytes(header);
        I32(head.Length);
        buffer.Write(head);
        Flush();
    }

    /// <summary>The device whose input is recorded.</summary>
    public IInputDevice? Inner => inner;

    public int frameCount => frames;

    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        if (!closed) Write(Time.unscaledDeltaTime, Screen.width, Screen.height, snapshot);
    }

    void Write(float dt, int width, int height, InputSnapshot s)
    {
        buffer.WriteByte(InputRecording.FRAME);
        F32(dt);
        byte flags = 0;
        bool screen = frames == 0 || width != lastWidth || height != lastHeight;
        bool mouse = frames == 0 || s.mousePosition != lastMouse;
        if (screen) flags |= InputRecording.HAS_SCREEN;
        if (mouse) flags |= InputRecording.HAS_MOUSE;
        if (s.mouseButtons != 0 || s.scrollDelta != Vector2.Zero) flags |= InputRecording.HAS_BUTTONS;
        if (s.keysHeld.Count > 0 || s.keysTapped.Count > 0) flags |= InputRecording.HAS_KEYS;
        if (s.touches.Count > 0) flags |= InputRecording.HAS_TOUCHES;
        if (s.padConnected) flags |= InputRecording.HAS_PAD;
        buffer.WriteByte(flags);
        if (screen)
        {
            I32(width);
            I32(height);
        }
        if (mouse) Vec(s.mousePosition);
        if ((flags & InputRecording.HAS_BUTTONS) != 0)
        {
            buffer.WriteByte((byte)s.mouseButtons);
            Vec(s.scrollDelta);
        }
        if ((flags & InputRecording.HAS_KEYS) != 0)
        {
            Keys(s.keysHeld);
            Keys(s.keysTapped);
        }
        if ((flags & InputRecording.HAS_TOUCHES) != 0)
        {
            int n = System.Math.Min(s.touches.Count, InputRecording.MAX_TOUCHES);
            buffer.WriteByte((byte)n);
            for (int i = 0; i < n; i++)
            {
                I32(s.touches[i].id);
                Vec(s.touches[i].position);
            }
        }
        if (s.padConnected)
        {
            I32(s.padButtons);
            foreach (var a in s.padAxes) F32(float.IsFinite(a) ? a : 0f);
        }
        lastWidth = width;
        lastHeight = height;
        lastMouse = s.mousePosition;
        if (++frames % FLUSH_EVERY_FRAMES == 0) Flush();
    }

    void Keys(HashSet<KeyCode> keys)
    {
        int n = System.Math.Min(keys.Count, 255);
        buffer.WriteByte((byte)n);
        // Sorted, so the same keys always write the same bytes.
        foreach (var k in keys.Order().Take(n)) buffer.WriteByte((byte)k);
    }

    /// <summary>Writes the closing record and closes the file; the recording is complete from here on. Safe to call twice.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        buffer.WriteByte(InputRecording.END);
        I32(frames);
        Flush();
        file.Write(hash.GetHashAndReset());
        file.Dispose();
        hash.Dispose();
    }

    public void Dispose() => Close();

    void Flush()
    {
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        hash.AppendData(bytes);
        file.Write(bytes);
        file.Flush();
        buffer.SetLength(0);
    }

    void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(scratch, (ushort)v); buffer.Write(scratch, 0, 2); }
    void I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(scratch, v); buffer.Write(scratch, 0, 4); }
    void F32(float v) { BinaryPrimitives.WriteSingleLittleEndian(scratch, v); buffer.Write(scratch, 0, 4); }
    void Vec(Vector2 v) { F32(float.IsFinite(v.X) ? v.X : 0f); F32(float.IsFinite(v.Y) ? v.Y : 0f); }
}
