namespace ZentryStrike.Platform.Input;

/// <summary>One frame of a recording: its real-time length, the screen size and everything the input device reported.</summary>
public sealed class RecordedFrame
{
    /// <summary>Real seconds of the frame, as the host was stepped.</summary>
    public float dt;
    public int screenWidth, screenHeight;
    public Vector2 mousePosition;
    public int mouseButtons;
    public Vector2 scrollDelta;
    public KeyCode[] keysHeld = Array.Empty<KeyCode>();
    public KeyCode[] keysTapped = Array.Empty<KeyCode>();
    public RawTouch[] touches = Array.Empty<RawTouch>();
    public bool padConnected;
    public int padButtons;
    public float[] padAxes = new float[InputSnapshot.PAD_AXES];

    /// <summary>Reports this frame as the device did.</summary>
    public void Fill(InputSnapshot s)
    {
        s.mousePosition = mousePosition;
        s.mouseButtons = mouseButtons;
        s.scrollDelta = scrollDelta;
        foreach (var k in keysHeld) s.keysHeld.Add(k);
        foreach (var k in keysTapped) s.keysTapped.Add(k);
        s.touches.AddRange(touches);
        s.padConnected = padConnected;
        s.padButtons = padButtons;
        padAxes.CopyTo(s.padAxes, 0);
    }
}
