/*
 * Checks a rectangle stored as a position and a size, seen through its edges, centre and corner
 * properties. Containment and overlap depend on which edges count as inside. The setter tests
 * change one property and then read the others, because moving an edge has to alter position and
 * size together.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class RectTests
{
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(14.99f, 27.99f, true)]
    [InlineData(15f, 25f, false)]   // the maximum edges are outside
    [InlineData(12f, 28f, false)]
    [InlineData(9.99f, 25f, false)]
    public void Contains_IncludesMinimumEdges_ExcludesMaximumEdges(float x, float y, bool expected) =>
        Assert.Equal(expected, new Rect(10f, 20f, 5f, 8f).Contains(new Vector2(x, y)));

    [Fact]
    public void NegativeSize_ReadsTheSameEdges()
    {
        // Starting at (15, 28) and going back by 5 and 8 spans 10 to 15 and 20 to 28, the same
        // area as the plain one.
        var flipped = new Rect(15f, 28f, -5f, -8f);
        var plain = new Rect(10f, 20f, 5f, 8f);
        Assert.Equal(plain.min, flipped.min);
        Assert.Equal(plain.max, flipped.max);
        Assert.Equal(plain.center, flipped.center);
        Assert.True(flipped.Contains(new Vector2(12f, 21f)));
    }

    [Theory]
    [InlineData(14f, 27f, 2f, 2f, true)]
    [InlineData(15f, 20f, 2f, 2f, false)]    // touching edges do not overlap
    [InlineData(0f, 0f, 100f, 100f, true)]
    [InlineData(30f, 20f, 1f, 1f, false)]
    public void Overlaps_NeedsSharedArea(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(10f, 20f, 5f, 8f);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        // Overlap must not depend on which rectangle is asked.
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void SettingAnEdge_KeepsTheOppositeEdge()
    {
        var r = new Rect(10f, 20f, 5f, 8f);
        // The width shrinks from 5 to 3, so the right edge stays at 15.
        r.xMin = 12f;
        Assert.Equal((12f, 15f), (r.xMin, r.xMax));
        r.xMax = 20f;
        Assert.Equal((12f, 20f), (r.xMin, r.xMax));
        r.yMin = 0f;
        Assert.Equal((0f, 28f), (r.yMin, r.yMax));
        r.yMax = 4f;
        Assert.Equal((0f, 4f), (r.yMin, r.yMax));
    }

    [Fact]
    public void SettingCentre_MovesAndKeepsSize_AndMinMaxRectMatches()
    {
        // With size 4 by 2, a centre of (10, 10) puts the corner at (10 - 2, 10 - 1) = (8, 9).
        var r = new Rect(0f, 0f, 4f, 2f) { center = new Vector2(10f, 10f) };
        Assert.Equal(new Rect(8f, 9f, 4f, 2f), r);
        Assert.Equal(r, Rect.MinMaxRect(8f, 9f, 12f, 11f));
        r.position = Vector2.zero;
        r.size = Vector2.one;
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), r);
        MathAssert.Near(new Vector2(0.5f, 0.5f), r.center);
    }
}
