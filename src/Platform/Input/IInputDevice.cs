namespace ZentryStrike.Platform.Input;

/// <summary>A finger held down as the device reports it: id and position (pixels, bottom-left origin).</summary>
public readonly record struct RawTouch(int id, Vector2 position);

/// <summary>What a device reports once per frame; <see cref="Input"/> turns it into phases and edges.</summary>
public sealed class InputSnapshot
{
    public Vector2 mousePosition;
    /// <summary>Mouse buttons held: bit 0 left, 1 right, 2 middle.</summary>
    public int mouseButtons;
    public Vector2 scrollDelta;
    public readonly HashSet<KeyCode> keysHeld = new();
    /// <summary>Keys pressed and released again since the last poll (a tap between two frames).</summary>
    public readonly HashSet<KeyCode> keysTapped = new();
    public readonly List<RawTouch> touches = new();
    /// <summary>A game controller is connected; with none the pad fields stay at rest.</summary>
    public bool padConnected;
    /// <summary>Controller buttons held: bit <c>1 &lt;&lt; (int)GamepadButton</c>.</summary>
    public int padButtons;
    /// <summary>Controller axes by <see cref="GamepadAxis"/>: sticks -1..1 (+Y up), triggers 0..1.</summary>
    public readonly float[] padAxes = new float[PAD_AXES];

    public const int PAD_AXES = 6;

    public bool PadButton(GamepadButton b) => (padButtons & (1 << (int)b)) != 0;

    public void SetPadButton(GamepadButton b, bool down)
    {
        if (down) padButtons |= 1 << (int)b;
        else padButtons &= ~(1 << (int)b);
    }

    internal void Clear()
    {
        keysHeld.Clear();
        keysTapped.Clear();
        touches.Clear();
        scrollDelta = default;
        padConnected = false;
        padButtons = 0;
        Array.Clear(padAxes);
    }
}

/// <summary>A source of input: the window's mouse and keyboard, or a script.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="snapshot"/> (already cleared) with this frame's state.</summary>
    void Poll(InputSnapshot snapshot);
}
