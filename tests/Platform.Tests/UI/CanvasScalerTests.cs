/*
 * Checks the scale factor a canvas gets from its scaler, and the canvas size and transform scale
 * that follow from it. Each test makes a fixture with a chosen or default screen size, and those
 * that depend on fitting call Refresh after changing settings and before reading results. The
 * factor is screen pixels per canvas unit, so canvas size is screen size divided by it.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// The expected factors follow from a 1080 by 1920 reference. A 1080 by 2340 screen gives 1 by
    /// width and 2340 / 1920 = 1.21875 by height. For 1920 by 1080 the ratios are 1.7778 and
    /// 0.5625: Expand takes the smaller, Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 540, 960, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1080, 2340, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1080, 2340, 1.21875f)]
    // 16:9 landscape: the width fits at 16/9, the height at 9/16; half-way on a log scale is 1.
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1920, 1080, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 1920, 1080, 1.7777778f)]
    public void ScaleWithScreenSize_FitsReference(CanvasScaler.ScreenMatchMode mode, float match, int w, int h, float expected)
    {
        using var f = new UIFixture(w, h);
        var canvas = f.Canvas(match: match);
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = mode;
        f.ui.Refresh();

        Assert.Equal(expected, canvas.scaleFactor, 4);
        // For the 540 wide screen at factor 0.5 this is 1080 units, the reference width.
        Assert.Equal(new Vector2(w / expected, h / expected).X, canvas.rectTransform.rect.width, 2);
        Assert.Equal(new Vector3(expected, expected, 1f), canvas.transform.lossyScale);
    }

    [Fact]
    public void ConstantPixelSize_UsesItsFactor()
    {
        using var f = new UIFixture(800, 600);
        var canvas = f.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 2f;
        f.ui.Refresh();

        Assert.Equal(2f, canvas.scaleFactor);
        // 800 by 600 pixels at two pixels per unit leaves 400 by 300 units.
        Assert.Equal(new Vector2(400, 300), canvas.rectTransform.rect.size);
    }

    [Fact]
    public void BadReferenceResolution_WarnsOnceAndUsesOne()
    {
        using var f = new UIFixture(800, 600);
        // A zero reference gives no ratio to scale by, so the factor falls back to 1. The second
        // Refresh shows that the warning is not repeated each time.
        var canvas = f.Canvas(reference: Vector2.Zero);
        f.ui.Refresh();
        f.ui.Refresh();

        Assert.Equal(1f, canvas.scaleFactor);
        Assert.Single(f.engine.log.Lines, e => e.message.Contains("referenceResolution"));
    }

    [Fact]
    public void ScaleFactor_RefusesZeroAndNaN()
    {
        using var f = new UIFixture();
        // Has no scaler, so the check is in the canvas's own setter. Zero or NaN would spoil sizes
        // found by dividing by the factor.
        var canvas = new GameObject("C", typeof(Canvas)).GetComponent<Canvas>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.scaleFactor = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.scaleFactor = float.NaN);
    }

    [Fact]
    public void NestedCanvas_ReportsItsRootsFactor_AndDoesNotRefitItself()
    {
        using var f = new UIFixture(540, 960);
        var root = f.Canvas();
        var inner = UIFixture.Box(root, "Popup", Vector2.Zero, new Vector2(300, 200), typeof(Canvas)).GetComponent<Canvas>()!;
        f.ui.Refresh();

        // Taken from the root, where 540 / 1080 = 0.5. The inner canvas keeps its own 300 by 200
        // size instead of being stretched to the screen.
        Assert.Equal(0.5f, inner.scaleFactor);
        Assert.False(inner.isRootCanvas);
        Assert.Equal(root, inner.rootCanvas);
        Assert.Equal(new Vector2(300, 200), inner.rectTransform.rect.size);
    }
}
