/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle on screen, and
 * how the properties that expose the same placement in another form stay consistent with them.
 * Tests build rectangles under a scaled canvas, change one thing and compare UIFixture.WorldRect,
 * in pixels with the origin at the bottom-left, with numbers worked out by hand. AssertRect does
 * the comparison with a small tolerance, while values in canvas units are mostly compared exactly.
 * On the default 1080 x 1920 screen the scale is 1, so units and pixels coincide.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares the four edges separately, since scales such as 4/3 give values that the table
    /// holds rounded to three decimals. An edge that is NaN fails too, because its comparison is
    /// false.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.xMin - actual.xMin) < tolerance && MathF.Abs(expected.yMin - actual.yMin) < tolerance &&
                    MathF.Abs(expected.xMax - actual.xMax) < tolerance && MathF.Abs(expected.yMax - actual.yMax) < tolerance,
            $"expected {expected}, got {actual}");
    }

    // screen, match, anchors, pivot, anchored position, size delta -> screen rectangle (x0, y0, x1, y1), worked out by hand
    // for the game's 1080x1920 reference.
    public static TheoryData<int, int, float, float[], float[], float[], float[]> Placements => new()
    {
        // portrait at the reference: scale 1
        { 1080, 1920, 0f, new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 0f, 0f, 200f, 100f }, new[] { 440f, 910f, 640f, 1010f } },
        // half size: scale 0.5
        { 540, 960, 0f, new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 0f, 0f, 200f, 100f }, new[] { 220f, 455f, 320f, 505f } },
        // larger phone, top-right corner pinned: scale 4/3
        { 1440, 2560, 0f, new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f }, new[] { -20f, -30f, 100f, 50f }, new[] { 1280f, 2453.333f, 1413.333f, 2520f } },
        // tall 9:19.5 screen, bottom strip stretched with 20-unit margins
        { 1080, 2340, 0f, new[] { 0f, 0f, 1f, .1f }, new[] { .5f, .5f }, new[] { 0f, 0f, -40f, 0f }, new[] { 20f, 0f, 1060f, 234f } },
        // landscape matched on width: scale 16/9, canvas 1080 x 607.5; top-left corner pinned
        { 1920, 1080, 0f, new[] { 0f, 1f, 0f, 1f }, new[] { 0f, 1f }, new[] { 10f, -10f, 100f, 100f }, new[] { 17.778f, 884.444f, 195.556f, 1062.222f } },
        // tall screen matched on height: scale 2340/1920, centred box
        { 1080, 2340, 1f, new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 0f, 0f, 200f, 200f }, new[] { 418.125f, 1048.125f, 661.875f, 1291.875f } },
        // pivot at the bottom-left: the anchored position is that corner
        { 1080, 1920, 0f, new[] { .5f, .5f, .5f, .5f }, new[] { 0f, 0f }, new[] { 10f, 20f, 100f, 50f }, new[] { 550f, 980f, 650f, 1030f } },
        // stretched both ways, anchors at a quarter and three quarters
        { 720, 1280, 0f, new[] { .25f, .25f, .75f, .75f }, new[] { .5f, .5f }, new[] { 0f, 0f, 0f, 0f }, new[] { 180f, 320f, 540f, 960f } },
    };

    /// <summary>
    /// The arrays are packed: anchors holds min x, min y, max x, max y, and posSize holds the
    /// anchored position followed by the size delta. Take the 1440 x 2560 row: the scale is
    /// 1440/1080 = 4/3, so 20 units in from the right gives 1440 - 26.667 = 1413.333, and a width
    /// of 100 units, 133.333 pixels, puts the left edge at 1280. With match 1 the scale comes from
    /// the height instead, 2340/1920 = 1.21875, and a 200-unit box is 243.75 pixels wide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsAndPivot_PlaceRectangleOnScreen(int w, int h, float match, float[] anchors, float[] pivot, float[] posSize, float[] expected)
    {
        using var f = new UIFixture(w, h);
        var canvas = f.Canvas(match: match);
        var rt = UIFixture.Rect(canvas, "Box", new Vector2(anchors[0], anchors[1]), new Vector2(anchors[2], anchors[3]),
            new Vector2(pivot[0], pivot[1]), new Vector2(posSize[0], posSize[1]), new Vector2(posSize[2], posSize[3]));
        AssertRect(Rect.MinMaxRect(expected[0], expected[1], expected[2], expected[3]), UIFixture.WorldRect(rt));
    }

    /// <summary>
    /// The rectangles are read straight after the resize, with no explicit refresh or step in the
    /// test. Corner's 100 units become 50 pixels, and Inner's 50 become 25, centred on Corner's
    /// middle at (515, 1145). Inner has no tie to the screen edge, so it shows that the change
    /// reaches grandchildren.
    /// </summary>
    [Fact]
    public void ScreenResize_RefitsCanvasAndMovesAnchoredChildren()
    {
        using var f = new UIFixture(1080, 1920);
        var canvas = f.Canvas();
        var corner = UIFixture.Rect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));
        var inner = UIFixture.Box(corner, "Inner", Vector2.Zero, new Vector2(50, 50));

        Screen.SetSize(540, 1170);

        // scale 0.5: the canvas is 1080 x 2340 units; the corner box sits at the new top-right.
        AssertRect(Rect.MinMaxRect(490, 1120, 540, 1170), UIFixture.WorldRect(corner));
        AssertRect(Rect.MinMaxRect(502.5f, 1132.5f, 527.5f, 1157.5f), UIFixture.WorldRect(inner));
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
    }

    /// <summary>
    /// The offsets are distances from the anchor corners to the rectangle's corners, so positive
    /// minimums and negative maximums shrink a stretched panel. The size delta is their difference,
    /// (-30 - 10, -40 - 20) = (-40, -60). The anchored position is offsetMin plus pivot times size
    /// delta: 10 - 20 = -10 and 20 - 30 = -10.
    /// </summary>
    [Fact]
    public void Offsets_SetCornersRelativeToAnchors()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var rt = UIFixture.Rect(canvas, "Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);

        AssertRect(Rect.MinMaxRect(10, 20, 1050, 1880), UIFixture.WorldRect(rt));
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.anchoredPosition);
    }

    /// <summary>
    /// The box starts centred, and just the axis of the chosen edge changes: for Right, x runs from
    /// 1080 - 10 - 100 = 970 to 1070 while y keeps its centred 910 to 1010.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 910f, 110f, 1010f)]
    [InlineData(RectTransform.Edge.Right, 970f, 910f, 1070f, 1010f)]
    [InlineData(RectTransform.Edge.Bottom, 490f, 10f, 590f, 110f)]
    [InlineData(RectTransform.Edge.Top, 490f, 1810f, 590f, 1910f)]
    public void SetInsetAndSizeFromParentEdge_PinsToThatEdge(RectTransform.Edge edge, float x0, float y0, float x1, float y1)
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var rt = UIFixture.Box(canvas, "Bar", Vector2.Zero, new Vector2(100, 100));
        rt.SetInsetAndSizeFromParentEdge(edge, 10f, 100f);
        AssertRect(Rect.MinMaxRect(x0, y0, x1, y1), UIFixture.WorldRect(rt));
    }

    /// <summary>
    /// Anchors at the canvas's bottom-left and a scale of 1 make anchored and world position the
    /// same numbers. Both directions are tried, since either property must follow a write to the
    /// other.
    /// </summary>
    [Fact]
    public void MovingThroughTransformPosition_UpdatesAnchoredPosition()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var rt = UIFixture.Rect(canvas, "Marker", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        rt.position = new Vector3(300, 400, 0);
        Assert.Equal(new Vector2(300, 400), rt.anchoredPosition);

        rt.anchoredPosition = new Vector2(50, 60);
        Assert.Equal(new Vector3(50, 60, 0), rt.position);
    }

    /// <summary>
    /// Left covers x 0 to 540 and Right 540 to 1080, so their centres are 270 and 810. A keeps its
    /// world rectangle, which means its anchored position has to change. B keeps its offset of 10
    /// and jumps with the parent: its centre becomes 820, giving 795 to 845.
    /// </summary>
    [Fact]
    public void SetParentKeepingWorld_KeepsScreenPlace_AndWithoutKeepsAnchoredPosition()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var left = UIFixture.Rect(canvas, "Left", Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var right = UIFixture.Rect(canvas, "Right", new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var a = UIFixture.Box(left, "A", new Vector2(10, 0), new Vector2(50, 50));
        var b = UIFixture.Box(left, "B", new Vector2(10, 0), new Vector2(50, 50));
        var before = UIFixture.WorldRect(a);

        a.SetParent(right, true);
        b.SetParent(right, false);

        AssertRect(before, UIFixture.WorldRect(a));
        Assert.Equal(new Vector2(10, 0), b.anchoredPosition);
        AssertRect(Rect.MinMaxRect(795, 935, 845, 985), UIFixture.WorldRect(b));
    }

    /// <summary>
    /// Entry stretches across the top of its parent, so its width depends on where it hangs: 100
    /// units under Small, 1080 under Big. The copy must keep the anchored values and not the
    /// source's place on screen, which puts its top at 1920 - 10 = 1910 and its bottom 30 lower.
    /// </summary>
    [Fact]
    public void Instantiate_UnderAnotherParent_KeepsAnchorsAndAnchoredPosition()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var small = UIFixture.Box(canvas, "Small", Vector2.Zero, new Vector2(100, 100));
        var entry = UIFixture.Rect(small, "Entry", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(0, 30));
        var big = UIFixture.Rect(canvas, "Big", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        var copy = (RectTransform)EngineObject.Instantiate(entry.gameObject, big).transform;

        Assert.Equal(new Vector2(0, -10), copy.anchoredPosition);
        Assert.Equal(new Vector2(0f, 1f), copy.anchorMin);
        AssertRect(Rect.MinMaxRect(0, 1880, 1080, 1910), UIFixture.WorldRect(copy));
    }
}
