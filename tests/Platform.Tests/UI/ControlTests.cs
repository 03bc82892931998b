/*
 * Checks buttons, toggles and sliders by driving a fixture's simulated pointer and reading back
 * the control's state and the draw list. A typical test builds a canvas in a UIFixture, adds an
 * event system when the pointer matters, places controls around the screen centre, then clicks or
 * presses and steps the host before asserting. Stepping comes between input and assertion because
 * input is handled and the draw list rebuilt while the host steps. Slider tests share BuildSlider,
 * which hands its fixture to the caller to dispose.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Half of the 1080x1920 screen, so a box placed at Vector2.Zero on the canvas has this point
    /// in its middle and a click here hits it.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void HeldButton_IsTintedAndDrawnSmaller_AndRecoversOnRelease()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        var label = UIFixture.Box(button, "Label", Vector2.Zero, new Vector2(200, 100), typeof(Image)).GetComponent<Image>()!;

        // The mouse goes down and stays down. A full click would release again, and the pressed
        // look could not be observed.
        f.input.MouseDown(Centre);
        // The exact comparisons below need the transition to have finished, hence many steps
        // instead of one.
        f.host.Step(30);
        var held = f.ui.drawList;
        Assert.Equal(button.colors.pressedColor, image.stateTint);
        // At rest the button spans 440..640 by 910..1010. Held, it is 190x95 about the same
        // centre, a scale of 0.95: 540 - 95 = 445 and 960 - 47.5 = 912.5.
        Assert.Equal(Rect.MinMaxRect(445, 912.5f, 635, 1007.5f), held.Bounds(held.Find(image)!.Value));
        // The label is a child of the same size, so equal bounds show that the shrink reaches the
        // button's children and not just its own image.
        Assert.Equal(Rect.MinMaxRect(445, 912.5f, 635, 1007.5f), held.Bounds(held.Find(label)!.Value));
        var v = held.vertices[held.indices[held.Find(image)!.Value.firstIndex]];
        // The tint must also reach the vertices, not only stateTint: 255 * 0.78 = 198.9, which
        // rounds to 199.
        Assert.Equal((byte)MathF.Round(255 * 0.78f), v.color.r);

        f.input.MouseUp();
        // Moving off the button as well as releasing it leaves no hover state behind, so the
        // expected tint is plain white.
        f.input.MouseMove(new Vector2(5, 5));
        f.host.Step(30);
        Assert.Equal(Color.white, image.stateTint);
        Assert.Equal(Rect.MinMaxRect(440, 910, 640, 1010), f.ui.drawList.Bounds(f.ui.drawList.Find(image)!.Value));
    }

    [Fact]
    public void DisabledButton_ShowsDisabledColour()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(200, 100));
        // No event system is added here: the disabled state has to come from the flag alone,
        // without pointer input.
        button.interactable = false;
        f.host.Step(30);

        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.colors.disabledColor, button.GetComponent<Image>()!.stateTint);
    }

    [Fact]
    public void ButtonClick_RunsAuthoredCallsAndListeners()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(200, 100));
        var target = new GameObject("Target", typeof(ClickCounter)).GetComponent<ClickCounter>()!;
        // The authored call finds its method by name on the target, while the listener below is a
        // delegate. One click must run both kinds, once each.
        button.onClick.calls.Add(new SceneEventCall { target = target, method = nameof(ClickCounter.Count) });
        int heard = 0;
        button.onClick.AddListener(() => heard++);

        f.Click(Centre);

        Assert.Equal(1, target.count);
        Assert.Equal(1, heard);
    }

    // Headless runs build no draw list; the pointer must still find the button where layout put it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ButtonClick_LandsWithOrWithoutADrawList(bool build)
    {
        using var f = new UIFixture();
        f.ui.buildDrawList = build;
        f.AddEventSystem();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", new Vector2(300, -400), new Vector2(200, 100));
        int heard = 0;
        button.onClick.AddListener(() => heard++);

        // The button spans x 740..940 and y 510..610, so this click lands in its middle.
        f.Click(Centre + new Vector2(300, -400));
        // The screen centre lies outside the moved button. This second click must miss, which
        // keeps the count at 1 and shows the first hit was not accidental.
        f.Click(Centre);

        Assert.Equal(1, heard);
        // With building turned off the list still exists and can be searched, but holds no command
        // for the image.
        Assert.Equal(build, f.ui.drawList.Find(button.GetComponent<Image>()!) is not null);
    }

    public sealed class ClickCounter : Behaviour
    {
        public int count;
        /// <summary>
        /// Called through SceneEventCall by its name, so it takes no arguments and has to stay
        /// reachable on the component.
        /// </summary>
        public void Count() => count++;
    }

    [Fact]
    public void ToggleClick_FlipsAndReportsTheNewState_AndHidesItsMark()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var rt = UIFixture.Box(canvas, "Sound", Vector2.Zero, new Vector2(100, 100), typeof(Image), typeof(Toggle));
        var mark = UIFixture.Box(rt, "Check", Vector2.Zero, new Vector2(50, 50), typeof(Image)).GetComponent<Image>()!;
        var toggle = rt.GetComponent<Toggle>()!;
        toggle.graphic = mark;
        var states = new List<bool>();
        // The toggle starts on, so the first click reports false and the second true.
        toggle.onValueChanged.AddListener(states.Add);

        f.Click(Centre);
        Assert.False(toggle.isOn);
        // The mark is hidden by zero alpha and keeps its command. If it were dropped from the
        // list, Find would return null and this line would throw.
        Assert.Equal(0, f.ui.drawList.vertices[f.ui.drawList.indices[f.ui.drawList.Find(mark)!.Value.firstIndex]].color.a);
        f.Click(Centre);
        // A silent change after two clicks: a notification here would add a third entry to states
        // and fail the comparison below.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { false, true }, states);
    }

    /// <summary>
    /// Builds a slider with value 0 on a running fixture and returns both. The caller owns the
    /// fixture and must dispose it, which the tests do with a using variable.
    /// </summary>
    static (UIFixture f, Slider slider) BuildSlider(Slider.Direction direction)
    {
        var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        // A 400x40 slider centred on the screen: x 340..740.
        var rt = UIFixture.Box(canvas, "Slider", Vector2.Zero, new Vector2(400, 40), typeof(Image), typeof(Slider));
        // Fill and handle each sit in an area stretched over the whole slider, so an anchor of
        // 0..1 inside it maps directly to the track's 400 units.
        var area = UIFixture.Rect(rt, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UIFixture.Rect(area, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, typeof(Image));
        var handleArea = UIFixture.Rect(rt, "Handle Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The size of (20, 0) is added to the anchored span, so once the slider narrows the
        // anchors to a point along the track, the handle is 20 wide and as tall as its area.
        var handle = UIFixture.Rect(handleArea, "Handle", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 0), typeof(Image));
        var slider = rt.GetComponent<Slider>()!;
        slider.direction = direction;
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Set before any test adds a listener, so this assignment never shows up in the recorded
        // values.
        slider.value = 0f;
        return (f, slider);
    }

    [Fact]
    public void Slider_PressAndDrag_SetTheValue_MoveFillAndHandle()
    {
        var (f, slider) = BuildSlider(Slider.Direction.LeftToRight);
        using var _ = f;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        f.input.MouseDown(new Vector2(640, 960)); // 3/4 of the way along
        f.host.Step(1);
        // The track starts at x 340 and is 400 long: (640 - 340) / 400 = 0.75.
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(new Vector2(0.75f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(640f, UIFixture.WorldRect(slider.handleRect!).center.X, 3);

        f.input.MouseMove(new Vector2(900, 960)); // past the end
        f.host.Step(1);
        f.input.MouseUp();
        f.host.Step(1);

        Assert.Equal(1f, slider.value);
        // Exactly two reports: one for the press and one for the drag, clamped to 1. Releasing the
        // button changes nothing and must not report again.
        Assert.Equal(new[] { 0.75f, 1f }, values);
    }

    [Theory]
    [InlineData(Slider.Direction.RightToLeft, 440f, 0.75f)]
    [InlineData(Slider.Direction.LeftToRight, 440f, 0.25f)]
    public void Slider_Direction_ReversesTheTrack(Slider.Direction direction, float x, float expected)
    {
        var (f, slider) = BuildSlider(direction);
        using var _ = f;
        // x 440 is 100 of 400 units from the left end, so 0.25 left to right, and 1 - 0.25 = 0.75
        // when the track is reversed.
        f.input.MouseDown(new Vector2(x, 960));
        f.host.Step(1);

        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void Slider_WholeNumbersAndRange_RoundAndClamp()
    {
        var (f, slider) = BuildSlider(Slider.Direction.LeftToRight);
        using var _ = f;
        slider.minValue = 1;
        slider.maxValue = 5;
        slider.wholeNumbers = true;

        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        slider.value = 99f;
        Assert.Equal(5f, slider.value);
        // NaN falls back to the minimum, 1, whose normalized value is (1 - 1) / (5 - 1) = 0. The
        // earlier value of 5 must not survive.
        slider.value = float.NaN;
        Assert.Equal(1f, slider.value);
        Assert.Equal(0f, slider.normalizedValue);
    }
}
