/*
 * Checks signed distance shapes, their conversion to textures and the library of named shapes.
 * Distances are negative inside, zero on the edge and positive outside, and nearly all the shape
 * assertions rest on that sign rule. Shapes are plain values measured at chosen points, so no UI
 * fixture or host is needed. The library is static: a shape registered by one test stays
 * registered for the process, so test names should not clash with real ones.
 */
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class DistanceFieldTests
{
    [Theory]
    [InlineData(50f, 50f, -20f)]   // centre
    [InlineData(70f, 50f, 0f)]     // on the edge
    [InlineData(50f, 80f, 10f)]    // outside
    public void Circle_IsExact(float x, float y, float expected) =>
        Assert.Equal(expected, SdfShape.Circle(new Vector2(50, 50), 20f).Distance(new Vector2(x, y)), 4);

    [Theory]
    [InlineData(50f, 30f, -30f)]                 // centre of a 100x60 box: 30 from the top and bottom edges
    [InlineData(100f, 30f, 0f)]                  // middle of the right edge
    [InlineData(0f, 0f, 4.142136f)]              // the sharp corner point, 10*sqrt2 from the corner circle centre, minus 10
    [InlineData(110f, 30f, 10f)]
    public void RoundedRect_IsExact(float x, float y, float expected) =>
        Assert.Equal(expected, SdfShape.RoundedRect(new Rect(0, 0, 100, 60), 10f).Distance(new Vector2(x, y)), 3);

    [Fact]
    public void Polygon_SignFollowsInside_EitherWinding()
    {
        // Listed counterclockwise with y up; the reversed copy runs clockwise. Sign must come from
        // being inside the outline, not from the order of its points.
        var square = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10) };
        foreach (var pts in new[] { square, square.Reverse().ToArray() })
        {
            var s = SdfShape.Polygon(pts);
            Assert.Equal(-5f, s.Distance(new Vector2(5, 5)), 4);
            Assert.Equal(3f, s.Distance(new Vector2(13, 5)), 4);
            // The nearest point is the corner (10, 10), 3 across and 4 up, so the distance is 5.
            // Measuring to the extended edge lines would give a smaller number.
            Assert.Equal(5f, s.Distance(new Vector2(13, 14)), 4);
        }
    }

    [Fact]
    public void Combinations_KeepTheEdges()
    {
        var a = SdfShape.Circle(Vector2.Zero, 10f);
        var b = SdfShape.Circle(new Vector2(10, 0), 10f);
        // (15, 0) is 5 outside the first circle but 5 inside the second, so the union contains it.
        Assert.True(a.Union(b).Distance(new Vector2(15, 0)) < 0f);
        // (5, 0) lies in both circles, so subtracting the second removes it. (-5, 0) lies only in
        // the first, so it survives the subtraction but not the intersection.
        Assert.True(a.Subtract(b).Distance(new Vector2(5, 0)) > 0f);
        Assert.True(a.Subtract(b).Distance(new Vector2(-5, 0)) < 0f);
        Assert.True(a.Intersect(b).Distance(new Vector2(-5, 0)) > 0f);
        // An outline of width 2 straddles the old edge at radius 10, one unit to each side, so its
        // outer edge is at 11.
        Assert.Equal(0f, a.Outline(2f).Distance(new Vector2(11, 0)), 4);
        // Rounding by 2 moves the edge outward by 2: a point that was on the edge is now 2 inside.
        Assert.Equal(-2f, a.Rounded(2f).Distance(new Vector2(10, 0)), 4);
        // Scaled first, then moved: the radius becomes 20 around (100, 0), which puts the edge at
        // x 120.
        Assert.Equal(0f, a.Transformed(new Vector2(100, 0), 2f).Distance(new Vector2(120, 0)), 4);
    }

    [Fact]
    public void Star_TipsOnTheOuterRadius_NotchesOnTheInner()
    {
        var s = SdfShape.Star(Vector2.Zero, 5, 50f, 20f);
        // The first tip points straight up. With five tips, a notch therefore points straight
        // down.
        Assert.Equal(0f, s.Distance(new Vector2(0, 50)), 3);
        // The nearest outline points to the centre are the notches at radius 20, so the distance
        // is well below -15.
        Assert.True(s.Distance(Vector2.Zero) < -15f);
        Assert.True(s.Distance(new Vector2(0, -30)) > 0f); // between the two lower tips
    }

    [Fact]
    public void Rasterize_EncodesHalfOnTheEdge_FullInside_EmptyOutside()
    {
        // A circle of radius 10 texels at the centre of 32x32, spread 4: texel (16, y) centres sit at y + 0.5.
        var tex = DistanceFieldRasterizer.Rasterize(SdfShape.Circle(new Vector2(16, 16), 10f), 32, 32, 4f);
        // More than 9 texels deep, beyond the spread of 4, so the value saturates at 1. The corner
        // texel is as clearly past the spread on the outside and saturates at 0.
        Assert.Equal(1f, tex.GetValue(16, 16));
        Assert.Equal(0f, tex.GetValue(0, 0));
        // A value is 0.5 - distance / (2 * spread), so one texel is worth 1/8. Column 16 is
        // centred on x 16.5, slightly off the axis, which the tolerance of two decimals absorbs
        // along with byte rounding.
        Assert.Equal(0.5f + 0.5f / 8f, tex.GetValue(16, 25), 2);   // 0.5 texel inside the edge
        Assert.Equal(0.5f - 1.5f / 8f, tex.GetValue(16, 27), 2);   // 1.5 texels outside
        Assert.Equal(4f, tex.spread);
    }

    [Fact]
    public void ShapeLibrary_FitsANamedShapeIntoItsBox_ByAnyCaseOfItsName()
    {
        // A square filling the lower-left quarter of its unit box.
        SdfShapeLibrary.Register("test-quarter", SdfShape.RoundedRect(new Rect(0, 0, 50, 50), 0f));
        Assert.True(SdfShapeLibrary.TryCreate("TEST-Quarter", new Rect(10, 20, 40, 80), out var fitted));
        // Fitted uniformly (40 / 100) and centred: the unit box becomes 40 x 40 at (10, 40).
        Assert.Equal(0f, fitted.Distance(new Vector2(10, 40)), 3);
        // The square's far corner: half of the fitted 40 x 40 box from (10, 40) is 20 each way,
        // giving (30, 60).
        Assert.Equal(0f, fitted.Distance(new Vector2(30, 60)), 3);
        Assert.True(fitted.Distance(new Vector2(20, 50)) < 0f);
        // Inside the fitted unit box but outside the registered square. A library that stretched
        // the shape to its own bounds would fill this point.
        Assert.True(fitted.Distance(new Vector2(40, 70)) > 0f);
        Assert.Contains("test-quarter", SdfShapeLibrary.Names);
        Assert.False(SdfShapeLibrary.TryCreate("teapot", new Rect(0, 0, 10, 10), out _));
    }

    [Fact]
    public void ShapeLibrary_RefusesBlankNamesNullShapesAndEmptyBoxes()
    {
        Assert.Throws<ArgumentException>(() => SdfShapeLibrary.Register(" ", SdfShape.Circle(Vector2.Zero, 1f)));
        Assert.Throws<ArgumentNullException>(() => SdfShapeLibrary.Register("x", null!));
        // A box without width leaves no usable scale, so fitting throws instead of returning a
        // collapsed shape.
        Assert.Throws<ArgumentOutOfRangeException>(() => SdfShapeLibrary.Fit(SdfShape.Circle(Vector2.Zero, 1f), new Rect(0, 0, 0, 5)));
    }

    [Fact]
    public void Shapes_RefuseBadSizes()
    {
        // Each call breaks one rule: a radius must be a number, a ring needs thickness, a star
        // more than two tips, a polygon more than two points, and a texture at least one texel
        // each way.
        Assert.Throws<ArgumentOutOfRangeException>(() => SdfShape.Circle(Vector2.Zero, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => SdfShape.Ring(Vector2.Zero, 5f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SdfShape.Star(Vector2.Zero, 2, 5f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SdfShape.Polygon(new[] { Vector2.Zero, Vector2.One }));
        Assert.Throws<ArgumentOutOfRangeException>(() => DistanceFieldRasterizer.Rasterize(SdfShape.Circle(Vector2.Zero, 1f), 0, 4));
    }
}
