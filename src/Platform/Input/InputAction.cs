namespace ZentryStrike.Platform.Input;

/// <summary>
/// What a key or controller button means to the interface, whatever device it came from. Flags, so one
/// control can answer several (a resume button: <c>Back | Pause</c>); content writes them as "Back, Pause".
/// </summary>
[Flags]
public enum InputAction
{
    None = 0,
    /// <summary>Escape, controller Start: stop the game for the pause screen.</summary>
    Pause = 1,
    /// <summary>Escape, controller East: close this screen, go back.</summary>
    Back = 2,
    /// <summary>Enter, controller South: press the selected control.</summary>
    Confirm = 4,
    /// <summary>Space: go on (the tap that continues after a level).</summary>
    Continue = 8,
    /// <summary>Arrows, the controller's pad or left stick: move the selection between controls.</summary>
    Up = 16,
    Down = 32,
    Left = 64,
    Right = 128,
}
