/*
 * Checks how the static CanvasScaler.interfaceScale changes canvas scale, and how ShrinkToFit
 * scales a rectangle down when the canvas gets too small for it. The fixture's 540x960 screen is
 * half the design size, so a canvas has a scale of 0.5 before any preference applies. Tests set
 * the static value, call Refresh to redo the layout, then read scales and rectangles. Since that
 * value is shared by all canvases, disposing a fixture has to reset it, or one test would leak
 * into the next.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

/// <summary>The player's interface size on canvases, and rectangles that shrink to stay whole when it leaves too little room.</summary>
public sealed class InterfaceScaleTests : IDisposable
{
    readonly UIFixture f = new(540, 960);

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(1.5f, 0.75f)]
    [InlineData(0.75f, 0.375f)]
    [InlineData(9f, 1f)]          // kept to 2x at most
    [InlineData(float.NaN, 0.5f)] // not a number: as designed
    public void InterfaceScale_MultipliesTheFitOfFollowingCanvases_Only(float scale, float expected)
    {
        var follows = f.Canvas(match: 0.5f);
        var fixedSize = f.Canvas(match: 0.5f, name: "Fixed");
        // The same canvas in every other way, so the final assertion isolates this switch.
        fixedSize.GetComponent<CanvasScaler>()!.followInterfaceScale = false;

        // Clamped first, then multiplied by the fit of 0.5: 9 becomes 2 and gives 1, while NaN
        // becomes 1 and gives 0.5.
        CanvasScaler.interfaceScale = scale;
        f.ui.Refresh();

        Assert.Equal(expected, follows.scaleFactor, 4);
        // A larger scale leaves fewer units on the same screen: at 0.75 the canvas is 540 / 0.75 =
        // 720 wide and 1280 high.
        Assert.Equal(new Vector2(540 / expected, 960 / expected), follows.rectTransform.rect.size);
        Assert.Equal(0.5f, fixedSize.scaleFactor, 4);
    }

    [Fact]
    public void EndOfAHost_PutsTheDesignedSizeBack()
    {
        var run = new UIFixture(540, 960);
        CanvasScaler.interfaceScale = 1.5f;
        run.Dispose();
        Assert.Equal(1f, CanvasScaler.interfaceScale);
    }

    [Fact]
    public void Card_ShrinksToFitItsParent_AndComesBackWhenThereIsRoom()
    {
        var canvas = f.Canvas(match: 0.5f);
        var card = UIFixture.Box(canvas, "Card", Vector2.Zero, new Vector2(900, 600), typeof(ShrinkToFit));
        // The margin is kept on both sides, so a 720-unit canvas leaves 700 for the 900-unit card.
        card.GetComponent<ShrinkToFit>()!.margin = 10f;

        f.ui.Refresh();
        Assert.Equal(Vector3.One, card.localScale);   // 1080 units wide: room enough

        CanvasScaler.interfaceScale = 1.5f;          // 720 units wide
        f.ui.Refresh();
        Assert.Equal(700f / 900f, card.localScale.X, 4);
        var bounds = UIFixture.WorldRect(card);
        Assert.True(bounds.xMin >= 0f && bounds.xMax <= 540f, $"card at {bounds}");

        CanvasScaler.interfaceScale = 1f;
        f.ui.Refresh();
        // The scale is worked out afresh from the card's own size. If it built on the last result,
        // the card could not grow back to exactly one.
        Assert.Equal(Vector3.One, card.localScale);
    }

    [Fact]
    public void StretchedRow_KeepsItsMinimumWidth_DrawnSmallerRatherThanSquashed()
    {
        var canvas = f.Canvas(match: 0.5f);
        var row = UIFixture.Rect(canvas, "Row", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 300), typeof(ShrinkToFit));
        // The row stretches with its parent, so without a minimum it would simply become 720 wide
        // and push its two ends together.
        row.GetComponent<ShrinkToFit>()!.minimumSize = new Vector2(1080, 0);
        var left = UIFixture.Rect(row, "Left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(30, 0), new Vector2(200, 100));
        var right = UIFixture.Rect(row, "Right", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 0), new Vector2(272, 100));

        CanvasScaler.interfaceScale = 1.5f;
        f.ui.Refresh();

        // Layout inside the row still sees 1080 units; only the drawn scale drops, to 720 / 1080.
        Assert.Equal(1080f, row.rect.width, 2);
        Assert.Equal(720f / 1080f, row.localScale.X, 4);
        // The pills keep the room between them that they have at the designed size, and stay on screen.
        Assert.True(UIFixture.WorldRect(left).xMax < UIFixture.WorldRect(right).xMin);
        // On screen one row unit is 0.75 * 720 / 1080 = 0.5 pixels, so the right pill ends at 1050
        // * 0.5 = 525. The small allowance is for float rounding.
        Assert.True(UIFixture.WorldRect(right).xMax <= 540f + 0.01f);
    }
}
