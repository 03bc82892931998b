/*
 * Checks that a gamepad can act as finger 0 and that keys, buttons and sticks turn into menu
 * actions. The scripted device holds axis and button values, each host step advances one frame of
 * fixed length, and the static touch and action classes are read afterwards. The right trigger
 * presses the finger and the right stick drags it, so pad and mouse compete for the same finger
 * id. Actions are edge-based: they hold for the frame of the press, with timed repeats for held
 * directions.
 */
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Tests.Fixtures;
using InputState = ZentryStrike.Platform.Input.Input;

namespace ZentryStrike.Platform.Tests.Input;

public sealed class PadAndActionTests : IDisposable
{
    /// <summary>
    /// Drag distances and repeat counts below are derived from this step: 12 steps are 0.2 s and 60
    /// steps are 1 s.
    /// </summary>
    const float DT = 1f / 60f;
    readonly EngineFixture f = new();
    readonly ScriptedInputDevice dev = new();

    public PadAndActionTests()
    {
        // Pad finger speed is measured in screen heights, so the expected positions depend on the
        // height of 960.
        Screen.SetSize(540, 960);
        f.host.InputDevice = dev;
    }

    public void Dispose() => f.Dispose();

    Touch Finger0()
    {
        Assert.Equal(1, InputState.touchCount);
        var t = InputState.GetTouch(0);
        Assert.Equal(0, t.fingerId);
        return t;
    }

    [Fact]
    public void Trigger_HoldsFingerZero_StickDragsIt_ReleaseEndsIt()
    {
        InputState.padFingerStart = () => new Vector2(270, 300);
        dev.PadAxis(GamepadAxis.RightTrigger, 0.9f);
        f.host.Step(1, DT);
        Assert.Equal(TouchPhase.Began, Finger0().phase);
        Assert.Equal(new Vector2(270, 300), Finger0().position);

        // Full right and up: eased to full speed, 0.9 screen heights a second.
        dev.PadAxis(GamepadAxis.RightX, 1f);
        dev.PadAxis(GamepadAxis.RightY, 0f);
        // In 0.2 s at 0.9 * 960 = 864 pixels a second the finger travels 172.8, from 270 to 442.8.
        // That is short of the right edge at 540, so clamping plays no part.
        f.host.Step(12, DT);
        var t = Finger0();
        Assert.Equal(TouchPhase.Moved, t.phase);
        Assert.Equal(270f + 0.9f * 960f * 0.2f, t.position.X, 1f);
        Assert.Equal(300f, t.position.Y, 0.01f);

        // Inside the dead zone the finger holds still.
        dev.PadAxis(GamepadAxis.RightX, 0.1f);
        f.host.Step(2, DT);
        Assert.Equal(TouchPhase.Stationary, Finger0().phase);

        // Between the two thresholds a held trigger stays held; below the lower one it lets go.
        dev.PadAxis(GamepadAxis.RightTrigger, 0.5f);
        f.host.Step(1, DT);
        Assert.Equal(TouchPhase.Stationary, Finger0().phase);
        dev.PadAxis(GamepadAxis.RightTrigger, 0.2f);
        f.host.Step(1, DT);
        Assert.Equal(TouchPhase.Ended, Finger0().phase);
        f.host.Step(1, DT);
        Assert.Equal(0, InputState.touchCount);
    }

    [Fact]
    public void Finger_StaysOnScreen_AndNeverStartsUnderTheMouse()
    {
        dev.PadAxis(GamepadAxis.RightTrigger, 1f);
        dev.PadAxis(GamepadAxis.RightX, -1f);
        dev.PadAxis(GamepadAxis.RightY, -1f);
        // Two seconds at full tilt would carry the finger past the corner from anywhere on the
        // screen; it stops at (1, 1), not (0, 0).
        f.host.Step(120, DT);
        Assert.Equal(new Vector2(1, 1), Finger0().position);
        dev.PadAxis(GamepadAxis.RightTrigger, 0f);
        // The first step reports the finger as Ended and the second removes it, leaving finger 0
        // free for the mouse.
        f.host.Step(2, DT);

        // The mouse holds finger 0: a trigger pull meanwhile starts nothing, and needs a fresh pull afterwards.
        dev.MouseDown(new Vector2(50, 60));
        dev.PadAxis(GamepadAxis.RightTrigger, 1f);
        f.host.Step(1, DT);
        Assert.Equal(new Vector2(50, 60), Finger0().position);
        dev.MouseUp();
        // The trigger is still down here. One step ends the mouse finger, and the second would
        // reveal a pad finger started by the old pull.
        f.host.Step(2, DT);
        Assert.False(InputState.padFingerActive);
        Assert.Equal(0, InputState.touchCount);
    }

    [Fact]
    public void UnpluggedPad_LiftsItsFinger_AndNaNAxesCountAsRest()
    {
        dev.PadAxis(GamepadAxis.RightTrigger, 1f);
        // NaN would spread into the finger position if it were added to it, so the axis has to
        // read as zero. Stationary after three steps shows that it did.
        dev.PadAxis(GamepadAxis.RightX, float.NaN);
        f.host.Step(3, DT);
        Assert.Equal(TouchPhase.Stationary, Finger0().phase);
        dev.PadConnected = false;
        f.host.Step(1, DT);
        Assert.Equal(TouchPhase.Ended, Finger0().phase);
    }

    /// <summary>
    /// Each row pairs one device input with the exact set of actions it must raise. The device is a
    /// parameter because this static property cannot reach a test instance's own device. Escape
    /// raises two flags at once, negative LeftY means down, and a stick at 0.3 is too weak to count
    /// while 0.8 does.
    /// </summary>
    public static TheoryData<Action<ScriptedInputDevice>, InputAction> Bindings => new()
    {
        { d => d.TapKey(KeyCode.Escape), InputAction.Pause | InputAction.Back },
        { d => d.TapKey(KeyCode.Return), InputAction.Confirm },
        { d => d.TapKey(KeyCode.Space), InputAction.Continue },
        { d => d.KeyDown(KeyCode.UpArrow), InputAction.Up },
        { d => d.KeyDown(KeyCode.LeftArrow), InputAction.Left },
        { d => d.PadButtonDown(GamepadButton.Start), InputAction.Pause },
        { d => d.PadButtonDown(GamepadButton.East), InputAction.Back },
        { d => d.PadButtonDown(GamepadButton.South), InputAction.Confirm },
        { d => d.PadButtonDown(GamepadButton.DPadDown), InputAction.Down },
        { d => d.PadAxis(GamepadAxis.LeftX, 0.8f), InputAction.Right },
        { d => d.PadAxis(GamepadAxis.LeftY, -0.8f), InputAction.Down },
        { d => d.PadAxis(GamepadAxis.LeftX, 0.3f), InputAction.None },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void KeysAndButtons_MapToActions(Action<ScriptedInputDevice> press, InputAction expected)
    {
        // An idle frame first, so the input that follows is a change from rest. The comparison is
        // for equality, so an extra flag fails too.
        f.host.Step(1, DT);
        press(dev);
        f.host.Step(1, DT);
        Assert.Equal(expected, InputActions.pressed);
    }

    [Fact]
    public void HeldDirection_FiresOnce_ThenRepeatsAfterTheDelay()
    {
        dev.PadButtonDown(GamepadButton.DPadRight);
        int fired = 0;
        // One second held: the press, then repeats at 0.45, 0.60, 0.75, 0.90 s.
        for (int i = 0; i < 60; i++)
        {
            // The press plus four repeats make 5. The next repeat would fall at 1.05 s, just
            // outside the 60 frames.
            f.host.Step(1, DT);
            if (InputActions.GetDown(InputAction.Right)) fired++;
        }
        Assert.Equal(5, fired);
        dev.PadButtonUp(GamepadButton.DPadRight);
        f.host.Step(1, DT);
        Assert.False(InputActions.GetDown(InputAction.Right));
    }

    [Fact]
    public void ConsumedAction_IsGoneForLaterReaders_ThisFrameOnly()
    {
        dev.TapKey(KeyCode.Escape);
        f.host.Step(1, DT);
        // Consuming removes Pause alone; Back, raised by the same key, stays readable. A fresh tap
        // in the next frame raises Pause again.
        Assert.True(InputActions.Consume(InputAction.Pause));
        Assert.False(InputActions.GetDown(InputAction.Pause));
        Assert.False(InputActions.Consume(InputAction.Pause));
        Assert.True(InputActions.GetDown(InputAction.Back));

        dev.TapKey(KeyCode.Escape);
        f.host.Step(1, DT);
        Assert.True(InputActions.GetDown(InputAction.Pause));
    }
}
