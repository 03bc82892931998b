namespace ZentryStrike.Platform.Input;

/// <summary>
/// A game controller's buttons by place, not by label: <see cref="South"/> is the bottom face button whatever
/// letter or symbol it carries. The values are bits of <see cref="InputSnapshot.padButtons"/>.
/// </summary>
public enum GamepadButton
{
    South, East, West, North,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
    /// <summary>The small button left of centre (back, select, view).</summary>
    Select,
    /// <summary>The small button right of centre (start, menu, options).</summary>
    Start,
    LeftStick, RightStick,
}

/// <summary>A controller's analogue inputs. Sticks run -1..1 with +Y up; triggers 0 (released) to 1 (fully pulled).</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
