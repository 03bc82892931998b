using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Input;

/// <summary>
/// This frame's <see cref="InputAction"/>s from the keyboard and the controller, read once per frame after the
/// device (so scripted input, recordings and replays drive them too). Bindings: Escape → Pause and Back,
/// Enter → Confirm, Space → Continue, arrows → Up/Down/Left/Right; controller Start → Pause, East → Back,
/// South → Confirm, pad and left stick → the directions. A held direction repeats after
/// <see cref="REPEAT_DELAY"/> every <see cref="REPEAT_INTERVAL"/> (real time).
/// Whoever acts on an action calls <see cref="Consume"/>, so one press does one thing per frame: the
/// interface's action buttons take it first, in the event system's update, and the game's own fall-backs
/// look later in the frame. Main thread only.
/// </summary>
public static class InputActions
{
    public const float REPEAT_DELAY = 0.45f, REPEAT_INTERVAL = 0.15f;
    const float STICK_DIRECTION = 0.5f;

    static InputAction down, consumed;
    static readonly float[] heldFor = { -1f, -1f, -1f, -1f };

    /// <summary>True when <paramref name="action"/> was pressed this frame and nobody has consumed it yet.</summary>
    public static bool GetDown(InputAction action) => (down & ~consumed & action) != 0;

    /// <summary>Every action pressed this frame, consumed or not.</summary>
    public static InputAction pressed => down;

    /// <summary>Takes <paramref name="action"/> for the caller: true when it was down and not yet taken.</summary>
    public static bool Consume(InputAction action)
    {
        if (!GetDown(action)) return false;
        consumed |= action & down;
        return true;
    }

    internal static void Reset()
    {
        down = consumed = InputAction.None;
        Array.Fill(heldFor, -1f);
    }

    internal static void Update()
    {
        consumed = InputAction.None;
        down = InputAction.None;
        if (Input.GetKeyDown(KeyCode.Escape)) down |= InputAction.Pause | InputAction.Back;
        if (Input.GetKeyDown(KeyCode.Return)) down |= InputAction.Confirm;
        if (Input.GetKeyDown(KeyCode.Space)) down |= InputAction.Continue;
        if (Input.GetPadButtonDown(GamepadButton.Start)) down |= InputAction.Pause;
        if (Input.GetPadButtonDown(GamepadButton.East)) down |= InputAction.Back;
        if (Input.GetPadButtonDown(GamepadButton.South)) down |= InputAction.Confirm;

        var stick = new Vector2(Input.GetPadAxis(GamepadAxis.LeftX), Input.GetPadAxis(GamepadAxis.LeftY));
        Direction(0, InputAction.Up, Input.GetKey(KeyCode.UpArrow) || Input.GetPadButton(GamepadButton.DPadUp) || stick.Y >= STICK_DIRECTION);
        Direction(1, InputAction.Down, Input.GetKey(KeyCode.DownArrow) || Input.GetPadButton(GamepadButton.DPadDown) || stick.Y <= -STICK_DIRECTION);
        Direction(2, InputAction.Left, Input.GetKey(KeyCode.LeftArrow) || Input.GetPadButton(GamepadButton.DPadLeft) || stick.X <= -STICK_DIRECTION);
        Direction(3, InputAction.Right, Input.GetKey(KeyCode.RightArrow) || Input.GetPadButton(GamepadButton.DPadRight) || stick.X >= STICK_DIRECTION);
    }

    // A direction fires when it starts to be held, then repeats while it stays held.
    static void Direction(int slot, InputAction action, bool held)
    {
        if (!held)
        {
            heldFor[slot] = -1f;
            return;
        }
        float before = heldFor[slot];
        float now = before < 0f ? 0f : before + Time.unscaledDeltaTime;
        heldFor[slot] = now;
        if (before < 0f || Repeats(before, now)) down |= action;
    }

    static bool Repeats(float before, float now)
    {
        if (now < REPEAT_DELAY) return false;
        int was = before < REPEAT_DELAY ? -1 : (int)((before - REPEAT_DELAY) / REPEAT_INTERVAL);
        return (int)((now - REPEAT_DELAY) / REPEAT_INTERVAL) > was;
    }
}
