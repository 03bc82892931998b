/*
 * Checks that keys and gamepad buttons can work the UI without a pointer, both by buttons bound to
 * actions and by moving a selection. The constructor adds the event system and a base canvas,
 * Counted creates buttons with click counters, and Press feeds one input change and steps one
 * frame. Tests then compare the counters with EventSystem.current's selection. One press goes to a
 * single control, chosen from the topmost canvas that has a usable match.
 */
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public sealed class ActionNavigationTests : IDisposable
{
    readonly UIFixture f = new();
    readonly Canvas canvas;

    public ActionNavigationTests()
    {
        f.AddEventSystem();
        canvas = f.Canvas();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The returned function reads the same captured variable the listener increments, so it gives
    /// the count at the time it is called. With InputAction.None no ActionButton is added, and the
    /// button can be reached through selection or the pointer.
    /// </summary>
    static (Button button, Func<int> clicks) Counted(Component parent, string name, Vector2 at, InputAction actions = InputAction.None)
    {
        var b = UIFixture.Button(parent, name, at, new Vector2(200, 100));
        int n = 0;
        b.onClick.AddListener(() => n++);
        if (actions != InputAction.None) b.gameObject.AddComponent<ActionButton>().actions = actions;
        return (b, () => n);
    }

    void Press(Action<ScriptedInputDevice> press)
    {
        // Input is handled during a frame, so without the step that follows the change would not
        // have been seen yet.
        press(f.input);
        f.host.Step(1);
    }

    [Fact]
    public void ActionButton_IsPressedByItsKeysAndPadButtons_NotByOthers()
    {
        var (_, pause) = Counted(canvas, "Pause", new Vector2(0, 500), InputAction.Pause);
        var (_, next) = Counted(canvas, "Next", new Vector2(0, -500), InputAction.Continue | InputAction.Confirm);

        Press(d => d.TapKey(KeyCode.Escape));
        Press(d => d.PadButtonDown(GamepadButton.Start));
        Press(d => d.PadButtonUp(GamepadButton.Start));
        Press(d => d.TapKey(KeyCode.Space));
        Press(d => d.TapKey(KeyCode.Return));
        Press(d => d.TapKey(KeyCode.Tab));

        // Escape and Start each press Pause once, Space and Return each press Next once. Tab
        // belongs to neither, and releasing Start adds nothing.
        Assert.Equal(2, pause());
        Assert.Equal(2, next());
    }

    [Fact]
    public void TopCanvasWins_UnusableControlsAreSkipped_OnePressPerFrame()
    {
        var (low, lowClicks) = Counted(canvas, "Low", new Vector2(0, 0), InputAction.Back);
        var top = f.Canvas(sortingOrder: 10, name: "Top");
        var (high, highClicks) = Counted(top, "High", new Vector2(0, 0), InputAction.Back);
        // A click that opens another back button must not have the same press close it again.
        var (opened, openedClicks) = Counted(top, "Opened", new Vector2(0, 300), InputAction.Back);
        // Starts hidden and is shown by High's click, in the middle of handling Escape. Its count
        // must stay 0 for that press.
        opened.gameObject.SetActive(false);
        high.onClick.AddListener(() => opened.gameObject.SetActive(true));

        Press(d => d.TapKey(KeyCode.Escape));
        Assert.Equal((0, 1, 0), (lowClicks(), highClicks(), openedClicks()));

        // Now the top canvas has one button that is not interactable and one that is inactive, so
        // the press falls through to Low on the canvas below.
        opened.interactable = false;
        high.gameObject.SetActive(false);
        Press(d => d.TapKey(KeyCode.Escape));
        Assert.Equal((1, 1, 0), (lowClicks(), highClicks(), openedClicks()));
        Assert.True(low);
    }

    // Escape is pause and back at once: a notice's back button over a screen's pause button must win it.
    [Theory]
    [InlineData(InputAction.Back, InputAction.Pause)]
    [InlineData(InputAction.Pause, InputAction.Back)]
    [InlineData(InputAction.Back, InputAction.Pause | InputAction.Back)]
    public void OneKeyOfSeveralActions_GoesToTheTopCanvasAnsweringAnyOfThem(InputAction topActions, InputAction lowActions)
    {
        var (_, lowClicks) = Counted(canvas, "Low", new Vector2(0, 0), lowActions);
        var top = f.Canvas(sortingOrder: 10, name: "Notice");
        var (_, topClicks) = Counted(top, "Ok", new Vector2(0, 300), topActions);
        // In the last case the lower button answers both of the key's actions and the upper one
        // just Back. Canvas order still decides, not how many actions match.
        Press(d => d.TapKey(KeyCode.Escape));
        Assert.Equal((0, 1), (lowClicks(), topClicks()));
    }

    [Fact]
    public void Directions_MoveTheSelection_ConfirmPressesIt_PointerClearsIt()
    {
        var (a, aClicks) = Counted(canvas, "A", new Vector2(-250, 300));
        var (b, _) = Counted(canvas, "B", new Vector2(250, 300));
        var (c, cClicks) = Counted(canvas, "C", new Vector2(0, -300));
        var es = EventSystem.current!;

        Press(d => d.KeyDown(KeyCode.DownArrow));
        Assert.Same(a, es.currentSelected);         // nothing selected: the highest, leftmost control
        Press(d => d.KeyUp(KeyCode.DownArrow));
        Press(d => d.PadButtonDown(GamepadButton.DPadRight));
        Assert.Same(b, es.currentSelected);
        // Let go before pressing again, so the second DPadRight is a new press and not a held
        // button.
        Press(d => d.PadButtonUp(GamepadButton.DPadRight));
        Press(d => d.PadButtonDown(GamepadButton.DPadRight));
        Assert.Same(b, es.currentSelected);         // nothing further right: the selection stays
        Press(d => d.PadButtonUp(GamepadButton.DPadRight));
        // Negative LeftY is down. From B at y = 300 the control below is C at y = -300.
        Press(d => d.PadAxis(GamepadAxis.LeftY, -1f));
        Assert.Same(c, es.currentSelected);
        // Gives visualScale thirty frames to settle at selectedScale before they are compared.
        f.host.Step(30);
        Assert.Equal(Selectable.SelectionState.Selected, c.currentSelectionState);
        Assert.Equal(c.selectedScale, c.visualScale, 3);

        Press(d => d.PadButtonDown(GamepadButton.South));
        Assert.Equal((0, 1), (aClicks(), cClicks()));

        // 540 pixels above the centre, clear of A and B, whose tops are at 1310. Clicking empty
        // space is enough to clear the selection.
        f.Click(new Vector2(540, 1500));
        Assert.Null(es.currentSelected);
        Assert.Equal(Selectable.SelectionState.Normal, c.currentSelectionState);
    }

    [Fact]
    public void SelectedSlider_TakesLeftAndRight_InTenthsOfItsRange()
    {
        var slider = UIFixture.Box(canvas, "S", Vector2.Zero, new Vector2(400, 60), typeof(Image), typeof(Slider)).GetComponent<Slider>()!;
        slider.minValue = 0.5f;
        slider.maxValue = 1.5f;
        slider.value = 1f;
        Press(d => d.TapKey(KeyCode.Tab));
        // Nothing is selected yet, as Tab does not select, so this first arrow selects the slider
        // and leaves its value at 1.
        Press(d => d.KeyDown(KeyCode.RightArrow));
        Assert.Same(slider, EventSystem.current!.currentSelected);
        Press(d => d.KeyUp(KeyCode.RightArrow));
        Press(d => d.KeyDown(KeyCode.RightArrow));
        Press(d => d.KeyUp(KeyCode.RightArrow));
        Press(d => d.KeyDown(KeyCode.RightArrow));
        // The range is 0.5 to 1.5, so a tenth is 0.1. The two presses after the selecting one give
        // 1.2, and one to the left then gives 1.1.
        Assert.Equal(1.2f, slider.value, 4);
        Press(d => d.KeyUp(KeyCode.RightArrow));
        Press(d => d.KeyDown(KeyCode.LeftArrow));
        Assert.Equal(1.1f, slider.value, 4);
    }
}
