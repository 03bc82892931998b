/*
 * Runs the layout groups, the content size fitter and the landscape placement against rectangles
 * worked out by hand. Each test builds a small tree in a UIFixture, sets the component's
 * properties, calls f.ui.Refresh() and then reads the results, so a property changed after the
 * refresh would not be covered by the asserts. World coordinates have y growing upward, which is
 * why children stacked from the top have falling y values. The vertical tests share Column, which
 * pins their parent to the screen's top-left corner so that expected tops are simply 1920 minus
 * what lies above.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Anchors and pivot all sit at (0, 1), so a change of height moves the bottom edge and leaves
    /// the top at 1920. The group comes back through the out parameter because each caller
    /// configures it before refreshing.
    /// </summary>
    static RectTransform Column(UIFixture f, out VerticalLayoutGroup group, Vector2 size)
    {
        var canvas = f.Canvas();
        var rt = UIFixture.Rect(canvas, "Column", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, size, typeof(VerticalLayoutGroup));
        group = rt.GetComponent<VerticalLayoutGroup>()!;
        return rt;
    }

    /// <summary>
    /// Child height is left uncontrolled, so the boxes keep their 50 units. The first top is 1920 -
    /// 20 = 1900, and each next one is 50 + 10 lower. The preferred height counts the padding and
    /// the two gaps between three items: 20 + 150 + 20 = 190.
    /// </summary>
    [Fact]
    public void VerticalGroup_StacksFixedSizeChildrenFromTheTop()
    {
        using var f = new UIFixture();
        var column = Column(f, out var group, new Vector2(300, 600));
        group.padding = new RectOffset(10, 0, 20, 0);
        group.spacing = 10;
        group.childForceExpandHeight = false;
        var items = Enumerable.Range(0, 3).Select(i => UIFixture.Box(column, $"Item{i}", Vector2.Zero, new Vector2(100, 50))).ToArray();
        f.ui.Refresh();

        // The column's top-left is the screen's top-left (0, 1920).
        var tops = items.Select(i => UIFixture.WorldRect(i).yMax).ToArray();
        Assert.Equal(new[] { 1900f, 1840f, 1780f }, tops);
        Assert.All(items, i => Assert.Equal(10f, UIFixture.WorldRect(i).xMin));
        Assert.Equal(20 + 3 * 50 + 2 * 10, ((ILayoutElement)group).preferredHeight);
    }

    [Fact]
    public void ControlledChildren_GetPreferredSizes_AndShareTheRestByFlexibleWeight()
    {
        using var f = new UIFixture();
        var column = Column(f, out var group, new Vector2(300, 600));
        group.childControlHeight = true;
        group.childControlWidth = true;
        // With forced expansion on, A could take a share of the spare height too; off, the split
        // follows the flexible weights 0, 1 and 3.
        group.childForceExpandHeight = false;
        var a = UIFixture.Box(column, "A", Vector2.Zero, Vector2.Zero, typeof(LayoutElement));
        var b = UIFixture.Box(column, "B", Vector2.Zero, Vector2.Zero, typeof(LayoutElement));
        var c = UIFixture.Box(column, "C", Vector2.Zero, Vector2.Zero, typeof(LayoutElement));
        a.GetComponent<LayoutElement>()!.preferredHeight = 100;
        var lb = b.GetComponent<LayoutElement>()!;
        lb.preferredHeight = 100; lb.flexibleHeight = 1;
        var lc = c.GetComponent<LayoutElement>()!;
        lc.preferredHeight = 100; lc.flexibleHeight = 3;
        f.ui.Refresh();

        // 300 units spare: B gets a quarter, C three quarters; widths fill the column.
        Assert.Equal(new[] { 100f, 175f, 325f }, new[] { a, b, c }.Select(r => r.rect.height));
        Assert.All(new[] { a, b, c }, r => Assert.Equal(300f, r.rect.width));
        Assert.Equal(1920f - 100f - 175f, UIFixture.WorldRect(c).yMax);
    }

    /// <summary>
    /// The row is centred on the 1080-wide screen, so it spans 290 to 790. A starts at 290 + 140 =
    /// 430, and B at 430 + 100 + 20 = 550. Had Skip been counted, its width and one more gap would
    /// shift both.
    /// </summary>
    [Fact]
    public void HorizontalGroup_CentresChildrenWhenNothingIsFlexible_AndSkipsIgnored()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var row = UIFixture.Box(canvas, "Row", Vector2.Zero, new Vector2(500, 100), typeof(HorizontalLayoutGroup));
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.childForceExpandWidth = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 20;
        var a = UIFixture.Box(row, "A", Vector2.Zero, new Vector2(100, 40));
        var skip = UIFixture.Box(row, "Skip", new Vector2(7, 7), new Vector2(10, 10), typeof(LayoutElement));
        skip.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var b = UIFixture.Box(row, "B", Vector2.Zero, new Vector2(100, 40));
        f.ui.Refresh();

        // 220 units of children in 500: 140 spare on each side; rows start at the row's left, 290.
        Assert.Equal(Rect.MinMaxRect(430, 940, 530, 980), UIFixture.WorldRect(a));
        Assert.Equal(Rect.MinMaxRect(550, 940, 650, 980), UIFixture.WorldRect(b));
        Assert.Equal(new Vector2(7, 7), skip.anchoredPosition);
    }

    /// <summary>
    /// The column starts only 10 units high, so the final height has to come from the fitter: four
    /// entries of 100 and three gaps of 36 make 508. The last entry's bottom, 1920 - 508 = 1412,
    /// shows that the growth went downward from the fixed top.
    /// </summary>
    [Fact]
    public void ContentSizeFitter_GrowsTheContentToItsChildren()
    {
        using var f = new UIFixture();
        var column = Column(f, out var group, new Vector2(300, 10));
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        group.spacing = 36;
        group.childForceExpandHeight = false;
        for (int i = 0; i < 4; i++) UIFixture.Box(column, $"Entry{i}", Vector2.Zero, new Vector2(300, 100));
        f.ui.Refresh();

        Assert.Equal(4 * 100 + 3 * 36, column.rect.height);
        Assert.Equal(1920f - 3 * 136f - 100f, UIFixture.WorldRect(column.GetChild(3) as RectTransform ?? throw new InvalidOperationException()).yMin);
    }

    /// <summary>
    /// Match 0.5 keeps the scale at 0.5 in both orientations: in landscape the width ratio is
    /// 960/1080 and the height ratio 540/1920, whose product is 0.25 and geometric mean 0.5. The
    /// strip therefore stays 200 x 50 pixels, and a different rectangle can come only from the
    /// placement.
    /// </summary>
    [Fact]
    public void LandscapePlacement_MovesTheStripWhileTheWindowIsWide_AndPutsTheAuthoredOneBackWhenTall()
    {
        using var f = new UIFixture(540, 960);
        var canvas = f.Canvas(match: 0.5f);
        var strip = UIFixture.Rect(canvas, "Strip", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0, 200), new Vector2(400, 100), typeof(LandscapePlacement));
        var wide = strip.GetComponent<LandscapePlacement>()!;
        (wide.anchorMin, wide.anchorMax, wide.pivot, wide.anchoredPosition) = (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 10));
        f.ui.Refresh();
        Assert.Equal(Rect.MinMaxRect(170, 100, 370, 150), UIFixture.WorldRect(strip));   // half a pixel per unit

        Screen.SetSize(960, 540);
        f.ui.Refresh();
        // The wide placement pins the bottom-right corner: 20 units in from 960 gives the right
        // edge 950, and 10 units up gives the bottom 5.
        Assert.Equal(Rect.MinMaxRect(750, 5, 950, 55), UIFixture.WorldRect(strip));

        Screen.SetSize(540, 960);
        f.ui.Refresh();
        Assert.Equal(Rect.MinMaxRect(170, 100, 370, 150), UIFixture.WorldRect(strip));
    }
}
