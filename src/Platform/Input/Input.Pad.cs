using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Input;

// The game controller: buttons with edges, axes, and the aiming finger the controller stands in for.
public static partial class Input
{
    /// <summary>Trigger travel (0..1) that puts the controller's finger down, and the travel below which it lifts again.</summary>
    public const float TRIGGER_DOWN = 0.6f, TRIGGER_UP = 0.4f;
    /// <summary>Stick travel (0..1) treated as the stick at rest.</summary>
    public const float STICK_DEAD_ZONE = 0.15f;

    static int padNow, padBefore;
    static bool padWasConnected, triggerHeld, triggerPressed;
    static bool padFingerDown;
    static Vector2 padFingerPos;

    /// <summary>
    /// Where the controller's finger goes down, in pixels (bottom-left origin). The game points it at a place
    /// its screen keeps free of buttons; unset, the finger goes down low in the middle of the screen.
    /// </summary>
    public static Func<Vector2>? padFingerStart { get; set; }

    /// <summary>How fast the right stick, fully pushed, drags the controller's finger: screen heights per second.</summary>
    public static float padFingerSpeed { get; set; } = 0.9f;

    public static bool padConnected => snapshot.padConnected;

    /// <summary>True while the controller's trigger holds its finger down (finger 0).</summary>
    public static bool padFingerActive => padFingerDown;

    public static bool GetPadButton(GamepadButton b) => (padNow & (1 << (int)b)) != 0;
    public static bool GetPadButtonDown(GamepadButton b) => (padNow & (1 << (int)b)) != 0 && (padBefore & (1 << (int)b)) == 0;
    public static bool GetPadButtonUp(GamepadButton b) => (padNow & (1 << (int)b)) == 0 && (padBefore & (1 << (int)b)) != 0;

    /// <summary>The axis as the device reports it; not-a-number readings count as at rest.</summary>
    public static float GetPadAxis(GamepadAxis a)
    {
        float v = snapshot.padAxes[(int)a];
        return float.IsFinite(v) ? System.Math.Clamp(v, a >= GamepadAxis.LeftTrigger ? 0f : -1f, 1f) : 0f;
    }

    /// <summary>A stick with its dead zone taken out and the rest eased (fine aim near the centre), length 0..1.</summary>
    public static Vector2 GetPadStick(bool right)
    {
        var v = right ? new Vector2(GetPadAxis(GamepadAxis.RightX), GetPadAxis(GamepadAxis.RightY))
                      : new Vector2(GetPadAxis(GamepadAxis.LeftX), GetPadAxis(GamepadAxis.LeftY));
        float m = v.Length();
        if (m <= STICK_DEAD_ZONE) return Vector2.Zero;
        float eased = MathF.Min(1f, (m - STICK_DEAD_ZONE) / (1f - STICK_DEAD_ZONE));
        return v / m * (eased * eased);
    }

    static void ResetPad()
    {
        padNow = padBefore = 0;
        padWasConnected = triggerHeld = triggerPressed = padFingerDown = false;
        padFingerPos = default;
        padFingerStart = null;
    }

    static void PollPad()
    {
        bool connected = snapshot.padConnected;
        padBefore = padWasConnected ? padNow : 0;
        padNow = connected ? snapshot.padButtons : 0;
        padWasConnected = connected;

        float trigger = connected ? GetPadAxis(GamepadAxis.RightTrigger) : 0f;
        bool held = triggerHeld ? trigger > TRIGGER_UP : trigger >= TRIGGER_DOWN;
        triggerPressed = held && !triggerHeld;
        triggerHeld = held;

        if (!padFingerDown) return;
        if (!held)
        {
            padFingerDown = false;
            return;
        }
        var move = GetPadStick(right: true) * (padFingerSpeed * Screen.height * Core.Time.unscaledDeltaTime);
        padFingerPos = new Vector2(System.Math.Clamp(padFingerPos.X + move.X, 1f, MathF.Max(1f, Screen.width - 1f)),
                                   System.Math.Clamp(padFingerPos.Y + move.Y, 1f, MathF.Max(1f, Screen.height - 1f)));
    }

    /// <summary>With finger 0 free of the device and the mouse: the controller's finger, when the trigger holds it down.</summary>
    static Vector2? PadFinger()
    {
        if (padFingerDown) return padFingerPos;
        if (!triggerPressed) return null;
        padFingerDown = true;
        padFingerPos = padFingerStart?.Invoke() ?? new Vector2(0.5f * Screen.width, 0.35f * Screen.height);
        return padFingerPos;
    }
}
