/*
 * Checks an axis-aligned box given by centre and full size: containment, closest point, overlap
 * and growth. The tests share one box and take a local copy before changing it, so they rely on
 * assignment copying the value. Faces count as part of the box.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class BoundsTests
{
    /// <summary>
    /// Half the size equals the centre, which puts the minimum corner at the origin and the maximum
    /// at (2, 4, 6).
    /// </summary>
    static readonly Bounds box = new(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

    [Fact]
    public void SizeAndExtents_AreFullAndHalf()
    {
        Assert.Equal(new Vector3(1f, 2f, 3f), box.extents);
        Assert.Equal(new Vector3(2f, 4f, 6f), box.size);
        Assert.Equal(new Vector3(0f, 0f, 0f), box.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), box.max);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 4f, 6f, true)]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(2.01f, 1f, 1f, false)]
    [InlineData(1f, -0.01f, 1f, false)]
    public void Contains_IncludesTheFaces(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, box.Contains(new Vector3(x, y, z)));

    /// <summary>
    /// In the last row the point (-1, -2, 3) clamps to (0, 0, 3), giving 1 + 4 = 5. A point inside
    /// is its own closest point, at distance 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 3f, 2f, 2f, 3f, 1f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, 0f)]
    [InlineData(-1f, -2f, 3f, 0f, 0f, 3f, 5f)]
    public void ClosestPoint_AndSqrDistance(float x, float y, float z, float cx, float cy, float cz, float sq)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(new Vector3(cx, cy, cz), box.ClosestPoint(p));
        MathAssert.Near(sq, box.SqrDistance(p));
    }

    [Fact]
    public void Encapsulate_GrowsToIncludePointsAndBoxes()
    {
        var b = box;
        // Only the sides that the point lies beyond move: minimum x to -1 and maximum y to 10.
        b.Encapsulate(new Vector3(-1f, 10f, 3f));
        Assert.Equal((new Vector3(-1f, 0f, 0f), new Vector3(2f, 10f, 6f)), (b.min, b.max));
        // This box spans 4 to 6 on each axis, so just the maximum x has to grow.
        b.Encapsulate(new Bounds(new Vector3(5f, 5f, 5f), new Vector3(2f, 2f, 2f)));
        Assert.Equal((new Vector3(-1f, 0f, 0f), new Vector3(6f, 10f, 6f)), (b.min, b.max));
        var inside = b;
        inside.Encapsulate(Vector3.one);
        Assert.Equal(b, inside);
    }

    [Theory]
    [InlineData(3f, 2f, 3f, true)]     // touching faces intersect
    [InlineData(3.01f, 2f, 3f, false)]
    [InlineData(1f, 2f, 3f, true)]
    public void Intersects_CountsTouching(float cx, float cy, float cz, bool expected)
    {
        // With half size 1, a centre at x = 3 starts at 2, exactly on the shared box's face; 3.01
        // leaves a gap.
        var other = new Bounds(new Vector3(cx, cy, cz), new Vector3(2f, 2f, 2f));
        Assert.Equal(expected, box.Intersects(other));
        Assert.Equal(expected, other.Intersects(box));
    }

    [Fact]
    public void Expand_GrowsTheSize_AndCornerSettersKeepTheOtherCorner()
    {
        var b = box;
        // The amount is added to the full size, so each face moves by 1.
        b.Expand(2f);
        Assert.Equal(new Vector3(4f, 6f, 8f), b.size);
        Assert.Equal(box.center, b.center);
        b.Expand(new Vector3(0f, 2f, 0f));
        Assert.Equal(new Vector3(4f, 8f, 8f), b.size);
        var c = box;
        // Moving one corner has to shift both centre and size: here they become (0, 2, 3) and (4,
        // 4, 6).
        c.min = new Vector3(-2f, 0f, 0f);
        Assert.Equal((new Vector3(-2f, 0f, 0f), box.max), (c.min, c.max));
        c.max = new Vector3(2f, 2f, 2f);
        Assert.Equal((new Vector3(-2f, 0f, 0f), new Vector3(2f, 2f, 2f)), (c.min, c.max));
    }
}
