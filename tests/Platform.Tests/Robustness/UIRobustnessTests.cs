/*
 * Drives UI clicks through a UIFixture and checks what survives when handlers or content
 * misbehave. The click tests add an event system first, then a canvas, then buttons, and send
 * simulated mouse input that takes effect as the host steps frames. Results are read back from
 * click counters, button state and the engine's error log. The last test sends no input and checks
 * layout of a copied template instead.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.Robustness;

public class UIRobustnessTests
{
    /// <summary>
    /// Screen position of a button placed at Vector2.Zero. In this fixture a canvas offset of (0,
    /// 300) is also 300 screen pixels, so offsets add directly to it.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void ButtonDestroyedByItsOwnClick_LeavesDispatchWorking()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var doomed = UIFixture.Button(canvas, "Doomed", Vector2.Zero, new Vector2(100, 100));
        var other = UIFixture.Button(canvas, "Other", new Vector2(0, 300), new Vector2(100, 100));
        doomed.onClick.AddListener(() => EngineObject.Destroy(doomed.gameObject));
        int clicks = 0;
        other.onClick.AddListener(() => clicks++);

        f.Click(Centre);
        // Lands on the spot the destroyed button held. It must reach nothing and log no error, so
        // the count of 1 below comes from the third click alone.
        f.Click(Centre);
        f.Click(Centre + new Vector2(0, 300));

        Assert.True(doomed.gameObject.IsDestroyed);
        Assert.Equal(1, clicks);
        Assert.Empty(f.engine.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ThrowingClickListener_IsLogged_AndTheNextStillRuns()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(100, 100));
        int ran = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        // Added after the throwing listener, so it runs only if the exception is caught per
        // listener rather than around the whole list.
        button.onClick.AddListener(() => ran++);

        f.Click(Centre);

        Assert.Equal(1, ran);
        Assert.Contains(f.engine.log.Messages(LogLevel.Error), m => m.Contains("listener broke"));
    }

    [Fact]
    public void CanvasHiddenWhileAButtonIsHeld_ReleasesWithoutAClick()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.input.MouseDown(Centre);
        f.host.Step(1);
        // Hidden between press and release, so the mouse goes up while the button is inactive. The
        // press must be dropped, not completed when the canvas returns.
        canvas.gameObject.SetActive(false);
        f.input.MouseUp();
        f.host.Step(1);
        canvas.gameObject.SetActive(true);
        f.host.Step(1);

        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void AuthoredFieldsSetWithoutProperties_ArePlacedWhenTheCopyArrives()
    {
        // Content sets a template's authored fields directly, then the game copies it under a canvas.
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var template = GameObject.CreateTemplate("Badge", typeof(RectTransform), typeof(Image));
        var rt = (RectTransform)template.transform;
        var fields = SerializedFields.Of(typeof(RectTransform)).ToDictionary(x => x.Name);
        fields["m_AnchorMin"].SetValue(rt, new Vector2(1, 1));
        fields["m_AnchorMax"].SetValue(rt, new Vector2(1, 1));
        fields["m_Pivot"].SetValue(rt, new Vector2(1, 1));
        fields["m_AnchoredPosition"].SetValue(rt, new Vector2(-10, -20));
        fields["m_SizeDelta"].SetValue(rt, new Vector2(50, 60));

        var copy = (RectTransform)EngineObject.Instantiate(template, canvas.transform).transform;

        // Anchor and pivot are both the top right corner: (1080 - 10, 1920 - 20) gives the maximum
        // (1070, 1900), and subtracting the size (50, 60) gives the minimum (1020, 1840).
        Assert.Equal(Rect.MinMaxRect(1020, 1840, 1070, 1900), UIFixture.WorldRect(copy));
    }
}
