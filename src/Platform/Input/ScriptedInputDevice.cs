namespace ZentryStrike.Platform.Input;

/// <summary>
/// Input driven by code: tests and the automatic player set the state, and each poll reports it.
/// Actions queued with <see cref="AtNextPoll"/> run just before the next frame reads input.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> tapped = new();
    readonly Dictionary<int, Vector2> fingers = new();
    readonly Queue<Action<ScriptedInputDevice>> queued = new();
    readonly float[] padAxes = new float[InputSnapshot.PAD_AXES];
    int padButtons;

    public Vector2 MousePosition { get; set; }
    public int MouseButtons { get; set; }

    public void MouseDown(Vector2 position, int button = 0)
    {
        MousePosition = position;
        MouseButtons |= 1 << button;
    }

    public void MouseMove(Vector2 position) => MousePosition = position;

    public void MouseUp(int button = 0) => MouseButtons &= ~(1 << button);

    public void KeyDown(KeyCode key) => held.Add(key);
    public void KeyUp(KeyCode key) => held.Remove(key);

    /// <summary>A press and release that the next frame sees as down and up.</summary>
    public void TapKey(KeyCode key) => tapped.Add(key);

    public void TouchDown(int id, Vector2 position) => fingers[id] = position;
    public void TouchMove(int id, Vector2 position) => fingers[id] = position;
    public void TouchUp(int id) => fingers.Remove(id);

    /// <summary>A game controller is plugged in; its buttons and axes are reported only while it is.</summary>
    public bool PadConnected { get; set; }

    public void PadButtonDown(GamepadButton b)
    {
        PadConnected = true;
        padButtons |= 1 << (int)b;
    }

    public void PadButtonUp(GamepadButton b) => padButtons &= ~(1 << (int)b);

    /// <summary>Sets one axis: sticks -1..1 (+Y up), triggers 0..1.</summary>
    public void PadAxis(GamepadAxis axis, float value)
    {
        PadConnected = true;
        padAxes[(int)axis] = value;
    }

    public void AtNextPoll(Action<ScriptedInputDevice> action) => queued.Enqueue(action);

    public void Poll(InputSnapshot snapshot)
    {
        while (queued.Count > 0) queued.Dequeue()(this);
        snapshot.mousePosition = MousePosition;
        snapshot.mouseButtons = MouseButtons;
        foreach (var k in held) snapshot.keysHeld.Add(k);
        foreach (var k in tapped) snapshot.keysTapped.Add(k);
        tapped.Clear();
        foreach (var (id, p) in fingers) snapshot.touches.Add(new RawTouch(id, p));
        if (!PadConnected) return;
        snapshot.padConnected = true;
        snapshot.padButtons = padButtons;
        padAxes.CopyTo(snapshot.padAxes, 0);
    }
}
