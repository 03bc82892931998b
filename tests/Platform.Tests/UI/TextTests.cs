/*
 * Checks text layout: alignment, wrapping, truncation, best fit, styles and rotation, plus the
 * memory cost of repeated layout. Build makes one label centred on the screen, and Lines advances
 * a frame and picks that label's lines out of the shared draw list, so the asserts see what would
 * be drawn. Widths come from the measurer in TextMeasure.current, a static that one test swaps and
 * must restore. Expected positions are in pixels, and a line's position is the top-left corner of
 * its box before any rotation.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

/// <summary>Widths come from the headless estimate: "Hello" is 2.34 em, "aaaa" 2.2 em, a space 0.32 em.</summary>
public class TextTests
{
    /// <summary>
    /// The caller receives the fixture together with the label and has to dispose it. Style,
    /// alignment and overflow keep their defaults until a test sets them.
    /// </summary>
    static (UIFixture f, Text text) Build(string s, int size, Vector2 box, int screenW = 1080, int screenH = 1920)
    {
        var f = new UIFixture(screenW, screenH);
        var canvas = f.Canvas();
        var text = UIFixture.Box(canvas, "Label", Vector2.Zero, box, typeof(Text)).GetComponent<Text>()!;
        text.text = s;
        text.fontSize = size;
        return (f, text);
    }

    /// <summary>
    /// The draw list keeps the lines of all texts in one list, and the entry found for a label
    /// gives its range as firstLine and lineCount. A label without an entry yields an empty list.
    /// Calling this again after a property change steps another frame and returns the new layout.
    /// </summary>
    static List<UITextLine> Lines(UIFixture f, Text t)
    {
        f.host.Step(1);
        var list = f.ui.drawList;
        var c = list.Find(t);
        return c is null ? new List<UITextLine>() : Enumerable.Range(c.Value.firstLine, c.Value.lineCount).Select(i => list.lines[i]).ToList();
    }

    // 400x100 box centred on the reference screen: x 340..740, y 910..1010; "Hello" at 40 px is 93.6 wide.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 340f, 1010f)]
    [InlineData(TextAnchor.MiddleCenter, 493.2f, 980f)]
    [InlineData(TextAnchor.LowerRight, 646.4f, 950f)]
    [InlineData(TextAnchor.MiddleRight, 646.4f, 980f)]
    public void Alignment_PlacesTheLineBoxInTheRectangle(TextAnchor anchor, float x, float top)
    {
        // A single line box is as high as the font size, 40. Centred, its top is 960 + 20 = 980
        // and its left 540 - 46.8 = 493.2; at the lower right they are 910 + 40 = 950 and 740 -
        // 93.6 = 646.4.
        var (f, text) = Build("Hello", 40, new Vector2(400, 100));
        using var _ = f;
        text.alignment = anchor;

        var line = Assert.Single(Lines(f, text));
        Assert.Equal("Hello", line.text);
        Assert.Equal(x, line.position.X, 3);
        Assert.Equal(top, line.position.Y, 3);
        Assert.Equal(40f, line.pixelSize);
        Assert.Equal(93.6f, line.width, 3);
    }

    /// <summary>
    /// A 540-wide screen gives scale 0.5, so 40 units are drawn at 20 pixels and the width halves
    /// to 46.8. The centre is now x = 270.
    /// </summary>
    [Fact]
    public void PixelSize_FollowsTheCanvasScale()
    {
        var (f, text) = Build("Hello", 40, new Vector2(400, 100), 540, 960);
        using var _ = f;
        text.alignment = TextAnchor.MiddleCenter;

        var line = Assert.Single(Lines(f, text));
        Assert.Equal(20f, line.pixelSize);
        Assert.Equal(46.8f, line.width, 3);
        Assert.Equal(270f - 23.4f, line.position.X, 3);
    }

    /// <summary>
    /// At 20 px a word is 44 wide and a space 6.4, so two words take 94.4 of the 100 units and
    /// three would need 144.8. Three lines of 20 just fill a height of 60; at 50 the last one no
    /// longer fits and is dropped. With horizontal overflow the spaces stop breaking lines, but the
    /// newline still does.
    /// </summary>
    [Fact]
    public void Wrap_BreaksAtSpaces_AndTruncateDropsLinesThatDoNotFit()
    {
        var (f, text) = Build("aaaa aaaa aaaa\nbb", 20, new Vector2(100, 60));
        using var _ = f;

        Assert.Equal(new[] { "aaaa aaaa", "aaaa", "bb" }, Lines(f, text).Select(l => l.text));
        text.rectTransform.sizeDelta = new Vector2(100, 50);
        Assert.Equal(new[] { "aaaa aaaa", "aaaa" }, Lines(f, text).Select(l => l.text));
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(new[] { "aaaa aaaa aaaa", "bb" }, Lines(f, text).Select(l => l.text));
    }

    /// <summary>
    /// With no space to break at, the word is cut where the next letter would not fit: a fifth
    /// would make 55.
    /// </summary>
    [Fact]
    public void Wrap_WordLongerThanTheLine_BreaksInsideIt()
    {
        var (f, text) = Build("aaaaaaaaaa", 20, new Vector2(50, 100));
        using var _ = f;
        // 11 px a letter: four to a 50-unit line.
        Assert.Equal(new[] { "aaaa", "aaaa", "aa" }, Lines(f, text).Select(l => l.text));
    }

    [Theory]
    [InlineData(100f, 100f, 33)]  // one word a line: three lines of 33 fill 99 units
    [InlineData(400f, 100f, 55)]  // one line: 7.24 em of 55 is 398 units
    [InlineData(500f, 100f, 60)]  // one line at the maximum fits
    [InlineData(10f, 10f, 10)]    // nothing fits: the minimum
    public void BestFit_PicksTheLargestSizeThatFits(float w, float h, int expected)
    {
        var (f, text) = Build("aaaa aaaa aaaa", 14, new Vector2(w, h));
        using var _ = f;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 60;
        f.host.Step(1);

        Assert.Equal(expected, text.fontSizeUsed);
    }

    /// <summary>
    /// Preferred width is read right after the style changes, without a step, so it must not return
    /// the earlier measurement. Bold is estimated 1.08 times as wide, which gives about 101.1.
    /// </summary>
    [Fact]
    public void BoldAndPreferredWidth_MeasureWithTheStyle()
    {
        var (f, text) = Build("Hello", 40, new Vector2(400, 100));
        using var _ = f;
        float normal = text.preferredWidth;
        text.fontStyle = FontStyle.Bold;

        Assert.Equal(93.6f, normal, 3);
        Assert.Equal(93.6f * 1.08f, text.preferredWidth, 3);
        Assert.Equal(FontStyle.Bold, Assert.Single(Lines(f, text)).style);
    }

    [Fact]
    public void RotatedText_TurnsItsLines()
    {
        var (f, text) = Build("Hello", 40, new Vector2(400, 100));
        using var _ = f;
        text.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var line = Assert.Single(Lines(f, text));
        Assert.Equal(90f, line.rotation, 3);
        // The upper-left corner of the box turns to the lower-left.
        Assert.Equal(490f, line.position.X, 3);
        Assert.Equal(760f, line.position.Y, 3);
    }

    [Fact]
    public void Measurer_IsPluggable()
    {
        var (f, text) = Build("Hello", 40, new Vector2(400, 100));
        using var _ = f;
        var before = TextMeasure.current;
        // The measurer is shared static state, so it is put back even when the assert throws;
        // otherwise later tests would measure with the wrong widths.
        try
        {
            TextMeasure.current = new FixedMeasurer();
            Assert.Equal(5 * 40f, Assert.Single(Lines(f, text)).width, 3);
        }
        finally { TextMeasure.current = before; }
    }

    /// <summary>
    /// Makes each character as wide as the font size, so "Hello" at 40 is 200 wide, clearly
    /// different from the usual 93.6.
    /// </summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        public float Measure(Font font, FontStyle style, int pixelSize, ReadOnlySpan<char> text) => text.Length * pixelSize;
    }

    [Theory]
    [InlineData("+100")]
    [InlineData("A WORD FROM OUR SPONSOR")]
    public void ALabelLaidOutAgainAtAnotherScale_AllocatesNothing(string label)
    {
        // A scale tween on a label lays it out every frame; a short label that fits its line must not feed the collector.
        var (f, text) = Build(label, 40, new Vector2(900, 100));
        using var _ = f;
        Assert.Equal(label, Assert.Single(text.layoutLines).text);
        for (int i = 0; i < 3; i++)   // first runs warm up the measurer and the reusable lists
        {
            text.transform.localScale = new Vector3(1.1f + 0.01f * i, 1.1f + 0.01f * i, 1f);
            Assert.Single(text.layoutLines);
        }
        int lines = 0;
        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Nothing that allocates may be added between the two readings, which is why the loop sums
        // line counts instead of asserting on each pass.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The scale differs from that of the previous pass, so a layout cached for the old
            // scale cannot answer the read below.
            text.transform.localScale = new Vector3(1f + 0.02f * i, 1f + 0.02f * i, 1f);
            lines += text.layoutLines.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty passes with one line each: the zero above was not reached by producing no lines.
        Assert.Equal(20, lines);
    }
}
