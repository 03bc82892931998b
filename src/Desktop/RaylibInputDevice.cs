using Raylib_cs;
using ZentryStrike.Platform.Input;

namespace ZentryStrike.Desktop;

/// <summary>
/// The window's mouse and keyboard for the engine's input: the left button is finger 0, positions turn from
/// raylib's top-left origin into the game's bottom-left one. Keys pressed and released between two frames
/// still count once (raylib queues them). Window thread only.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeys();

    public void Poll(InputSnapshot snapshot)
    {
        var m = Raylib.GetMousePosition();
        snapshot.mousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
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
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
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
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
