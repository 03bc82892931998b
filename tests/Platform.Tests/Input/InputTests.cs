/*
 * Runs scripted mouse, touch and key events through the engine and checks the input state a game
 * would read. Each test queues events on the scripted device, steps the fixture's host, then
 * queries the static input class, so an event shows up only after a step. The mouse appears as
 * finger 0, while device touches keep their own ids.
 */
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Tests.Fixtures;
using InputState = ZentryStrike.Platform.Input.Input;

namespace ZentryStrike.Platform.Tests.Input;

public sealed class InputTests : IDisposable
{
    readonly EngineFixture f = new();
    readonly ScriptedInputDevice dev = new();

    public InputTests() => f.host.InputDevice = dev;
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Checks that finger 0 is the sole touch before returning its phase, so a stray second finger
    /// fails the test as well.
    /// </summary>
    TouchPhase Phase0()
    {
        Assert.Equal(1, InputState.touchCount);
        var t = InputState.GetTouch(0);
        Assert.Equal(0, t.fingerId);
        return t.phase;
    }

    [Fact]
    public void LeftMouse_IsFingerZero_WithPhases()
    {
        dev.MouseDown(new Vector2(100, 200));
        f.host.Step(1);
        Assert.Equal(TouchPhase.Began, Phase0());
        Assert.True(InputState.GetMouseButtonDown(0));

        f.host.Step(1);
        Assert.Equal(TouchPhase.Stationary, Phase0());

        // The delta is new minus old position: (110, 195) - (100, 200) = (10, -5).
        dev.MouseMove(new Vector2(110, 195));
        f.host.Step(1);
        Assert.Equal(TouchPhase.Moved, Phase0());
        Assert.Equal(new Vector2(10, -5), InputState.GetTouch(0).deltaPosition);

        dev.MouseUp();
        f.host.Step(1);
        Assert.Equal(TouchPhase.Ended, Phase0());
        Assert.True(InputState.GetMouseButtonUp(0));

        // A lifted finger is reported as Ended for one frame, and the next step drops it.
        f.host.Step(1);
        Assert.Equal(0, InputState.touchCount);
    }

    [Fact]
    public void DeviceTouches_KeepIds_AndEnd()
    {
        dev.TouchDown(3, new Vector2(5, 5));
        dev.TouchDown(1, new Vector2(9, 9));
        f.host.Step(1);
        // Finger 3 went down first, yet the touches are expected in id order.
        Assert.Equal(new[] { 1, 3 }, InputState.touches.Select(t => t.fingerId));
        Assert.All(InputState.touches, t => Assert.Equal(TouchPhase.Began, t.phase));

        dev.TouchUp(3);
        f.host.Step(1);
        var ended = InputState.touches.Single(t => t.fingerId == 3);
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.Equal(TouchPhase.Stationary, InputState.touches.Single(t => t.fingerId == 1).phase);
    }

    [Fact]
    public void KeyTap_IsSeenAsDownAndUpInOneFrame_HeldKeyOnce()
    {
        // Press and release both arrive before one step, so neither edge may cancel the other.
        dev.TapKey(KeyCode.Space);
        f.host.Step(1);
        Assert.True(InputState.GetKeyDown(KeyCode.Space));
        Assert.True(InputState.GetKeyUp(KeyCode.Space));
        f.host.Step(1);
        Assert.False(InputState.GetKeyDown(KeyCode.Space));

        dev.KeyDown(KeyCode.M);
        f.host.Step(1);
        Assert.True(InputState.GetKeyDown(KeyCode.M));
        f.host.Step(1);
        Assert.False(InputState.GetKeyDown(KeyCode.M));
        Assert.True(InputState.GetKey(KeyCode.M));
    }
}
