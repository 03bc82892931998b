/*
 * Fills one input snapshot per call from raylib's current mouse, keyboard and controller state.
 * Poll is the entry point: it writes the mouse fields, walks a key table built once when the type
 * initialises, and then hands the same snapshot to PollPad for the controller. The two tables pair
 * the game's codes with raylib's, so a key or button missing from them goes unreported unless it
 * is read separately, as keypad Enter and the triggers are. Nothing is remembered between calls.
 */
using Raylib_cs;
using ZentryStrike.Platform.Input;
using GamepadAxis = ZentryStrike.Platform.Input.GamepadAxis;
using GamepadButton = ZentryStrike.Platform.Input.GamepadButton;

namespace ZentryStrike.Desktop;

/// <summary>
/// The window's mouse and keyboard for the engine's input: the left button is finger 0, positions turn from
/// raylib's top-left origin into the game's bottom-left one. Keys pressed and released between two frames
/// still count once (raylib queues them). The first connected game controller fills the pad fields: raylib's
/// stick Y (down positive) turns to the game's up positive, its triggers (-1 released .. 1 pulled) to 0..1.
/// Window thread only.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeys();
    const int MAX_PADS = 4;

    /// <summary>
    /// The second pair of raylib triggers is left out here because PollPad reports those as axes;
    /// only the first pair, the shoulders, counts as buttons.
    /// </summary>
    static readonly (GamepadButton ours, Raylib_cs.GamepadButton theirs)[] padButtons =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    /// <summary>
    /// Mouse fields are overwritten, but keys are only added and pad state is only switched on. The
    /// snapshot must therefore arrive with those parts cleared, or a released key would still look
    /// held.
    /// </summary>
    public void Poll(InputSnapshot snapshot)
    {
        var m = Raylib.GetMousePosition();
        // In a window 720 high, a pointer 700 below the top edge becomes y = 20.
        snapshot.mousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        // One bit per button: left 1, right 2, middle 4, so left and middle together give 5.
        int buttons = 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) buttons |= 1;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) buttons |= 2;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) buttons |= 4;
        snapshot.mouseButtons = buttons;
        snapshot.scrollDelta = Raylib.GetMouseWheelMoveV();
        foreach (var (code, key) in keys)
        {
            if (Raylib.IsKeyDown(key)) snapshot.keysHeld.Add(code);
            else if (Raylib.IsKeyPressed(key)) snapshot.keysTapped.Add(code);
        }
        // Keypad Enter counts as Return as well, beside the main Enter key in the table.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) snapshot.keysHeld.Add(KeyCode.Return);
        PollPad(snapshot);
    }

    static void PollPad(InputSnapshot snapshot)
    {
        // Takes the lowest slot that has a controller: with 0 and 1 empty and one in 2, pad ends
        // at 2. The search runs afresh on each poll, so unplugging one controller lets the next
        // take over.
        int pad = 0;
        while (pad < MAX_PADS && !Raylib.IsGamepadAvailable(pad)) pad++;
        // Reaching the limit means no slot answered; the pad fields are left as they came.
        if (pad == MAX_PADS) return;
        snapshot.padConnected = true;
        foreach (var (ours, theirs) in padButtons)
            if (Raylib.IsGamepadButtonDown(pad, theirs)) snapshot.SetPadButton(ours, true);
        var a = snapshot.padAxes;
        a[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
        // Pushed fully up, the stick reads -1 and is stored as 1. No dead zone is applied here.
        a[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY);
        a[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX);
        a[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY);
        // An axis at -1 gives 0, at 0 gives 0.5 and at 1 gives 1. The button wins over the axis,
        // so a partial pull reads as 1 once the button is down.
        a[(int)GamepadAxis.LeftTrigger] = Trigger(pad, Raylib_cs.GamepadAxis.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2);
        a[(int)GamepadAxis.RightTrigger] = Trigger(pad, Raylib_cs.GamepadAxis.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2);
    }

    // Some controllers report a trigger only as a button; either way the trigger counts.
    static float Trigger(int pad, Raylib_cs.GamepadAxis axis, Raylib_cs.GamepadButton button) =>
        Raylib.IsGamepadButtonDown(pad, button) ? 1f : System.Math.Clamp((Raylib.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f, 0f, 1f);

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        // Plus is the keypad's key; the main keyboard's key for that sign arrives as Equals.
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Plus, KeyboardKey.KpAdd),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Backquote, KeyboardKey.Grave),
        };
        // These loops rely on both enums numbering their keys consecutively in the same order: i =
        // 3 pairs Alpha3 with Three.
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
