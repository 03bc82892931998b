/*
 * Checks the geometry an Image produces when it is filled, sliced or made to keep its sprite's
 * aspect. Build puts one image at the centre of a fresh fixture, the test sets its type and fill
 * options, and one host step turns them into a draw list. Assertions then read positions, texture
 * coordinates or covered area from the image's command; no pixels are rendered or compared. Build
 * passes ownership of the fixture to the test, which disposes it.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// The texture's contents do not matter here, only its size and border. The same border, in
    /// texels, applies to all four sides.
    /// </summary>
    static Sprite FlatSprite(int size = 32, float border = 0f) =>
        Sprite.Create(new DistanceFieldTexture(size, size, 4f, new byte[size * size]), new Rect(0, 0, size, size), new Vector2(0.5f),
            100f, new Vector4(border));

    static (UIFixture f, Image image) Build(Vector2 size)
    {
        var f = new UIFixture();
        var canvas = f.Canvas();
        var image = UIFixture.Box(canvas, "Bar", Vector2.Zero, size, typeof(Image)).GetComponent<Image>()!;
        return (f, image);
    }

    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter.
    /// Overlapping triangles would be counted twice, so a mesh that overlaps itself fails the area
    /// check too. Expects a plain triangle list, three indices each.
    /// </summary>
    static float Area(UIDrawList list, UIDrawCommand c)
    {
        var v = list.vertices;
        var idx = list.indices.Slice(c.firstIndex, c.indexCount);
        float area = 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var d = v[idx[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    // 200x100 bar centred on the 1080x1920 reference screen: x 440..640, y 910..1010.
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, 440f, 910f, 500f, 1010f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 590f, 910f, 640f, 1010f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 440f, 910f, 640f, 960f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 440f, 960f, 640f, 1010f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 1.5f, 440f, 910f, 640f, 1010f)]
    public void LinearFill_CutsTheQuadAtTheFillAmount(Image.FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (f, image) = Build(new Vector2(200, 100));
        using var _ = f;
        image.sprite = FlatSprite();
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        // Origin 0 starts from the left or the bottom, 1 from the right or the top. A quarter of
        // 200 from the right is 50, hence 590..640.
        image.fillOrigin = origin;
        // 1.5 is accepted and acts as 1, covering the full bar.
        image.fillAmount = amount;
        f.host.Step(1);

        var list = f.ui.drawList;
        var c = list.Find(image)!.Value;
        var b = list.Bounds(c);
        Assert.Equal(Rect.MinMaxRect(x0, y0, x1, y1), b);
        // The texture follows the cut: the visible part shows the same fraction of the sprite.
        float clamped = MathF.Min(amount, 1f);
        var uvs = list.indices.Slice(c.firstIndex, c.indexCount).ToArray().Select(i => list.vertices[i].uv0).ToArray();
        // A span shows how much of the sprite is visible, not which end. If the quad were squeezed
        // instead of cut, it would stay at 1.
        float uSpan = uvs.Max(u => u.X) - uvs.Min(u => u.X), vSpan = uvs.Max(u => u.Y) - uvs.Min(u => u.Y);
        Assert.Equal(clamped, method == Image.FillMethod.Horizontal ? uSpan : vSpan, 4);
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 1f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 1f)]
    public void RadialFill_OnASquare_CoversThatShareOfTheArea(Image.FillMethod method, float amount)
    {
        // On a square, these wedges end on a corner or an edge middle, so they cover exactly their angular share.
        var (f, image) = Build(new Vector2(100, 100));
        using var _ = f;
        // No sprite is set: filling has to work on a plain coloured rectangle as well.
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillAmount = amount;
        f.host.Step(1);

        var list = f.ui.drawList;
        // An eighth of 100 x 100 is 1250 square units. Bounds would not do here, because different
        // wedges can share the same bounding box.
        Assert.Equal(amount * 100f * 100f, Area(list, list.Find(image)!.Value), 1);
    }

    [Theory]
    [InlineData(true, 490f, 910f, 540f, 960f)]
    [InlineData(false, 540f, 910f, 590f, 960f)]
    public void Radial360FromBottom_TurnsTheChosenWay(bool clockwise, float x0, float y0, float x1, float y1)
    {
        // A quarter from the bottom: clockwise (on screen) covers the lower-left quarter, the other way the lower-right.
        var (f, image) = Build(new Vector2(100, 100));
        using var _ = f;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Bottom;
        image.fillClockwise = clockwise;
        image.fillAmount = 0.25f;
        f.host.Step(1);

        var list = f.ui.drawList;
        // Bounds suffice for a quarter turn, which fills one 50x50 corner square. Both directions
        // cover the same area, so an area check could not tell them apart.
        Assert.Equal(Rect.MinMaxRect(x0, y0, x1, y1), list.Bounds(list.Find(image)!.Value));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NothingToFill_DrawsNothing(float amount)
    {
        var (f, image) = Build(new Vector2(100, 100));
        using var _ = f;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = amount;
        f.host.Step(1);

        // The image gets no command at all, rather than one with zero triangles. NaN counts as
        // nothing to fill.
        Assert.Null(f.ui.drawList.Find(image));
    }

    [Fact]
    public void SlicedBar_FillsAlongItsLength_KeepingCornerSize()
    {
        // A 32-texel sprite with 8-texel borders: corners stay 8 units whatever the bar's size.
        var (f, image) = Build(new Vector2(400, 40));
        using var _ = f;
        image.sprite = FlatSprite(32, 8f);
        // The type is Sliced, not Filled, yet the fill settings still apply; this is what lets a
        // bar with rounded ends be partly full.
        image.type = Image.Type.Sliced;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0.5f;
        f.host.Step(1);

        var list = f.ui.drawList;
        var c = list.Find(image)!.Value;
        // Half of the 400 length remains: 340 + 200 = 540. The height is not touched.
        Assert.Equal(Rect.MinMaxRect(340, 940, 540, 980), list.Bounds(c));
        var xs = list.indices.Slice(c.firstIndex, c.indexCount).ToArray().Select(i => list.vertices[i].position.X).Distinct().OrderBy(x => x).ToArray();
        // The left border keeps its 8 units, 340..348, and the middle is cut at 540. The right
        // border would start at 732, past the cut, so it adds no columns.
        Assert.Equal(new[] { 340f, 348f, 540f }, xs);
    }

    // 8-unit borders on a rectangle centred at (540, 960): the one too short for two borders sets the shrink, and
    // both axes take it, so the corners stay square and a pill's ends stay round.
    [Theory]
    [InlineData(10f, 40f, new[] { 535f, 540f, 545f }, new[] { 940f, 945f, 975f, 980f })]
    [InlineData(400f, 8f, new[] { 340f, 344f, 736f, 740f }, new[] { 956f, 960f, 964f })]
    public void Sliced_BordersWiderThanTheRect_ShrinkAlike_KeepingTheCornersShape(float w, float h, float[] xs, float[] ys)
    {
        var (f, image) = Build(new Vector2(w, h));
        using var _ = f;
        image.sprite = FlatSprite(32, 8f);
        image.type = Image.Type.Sliced;
        // Two 8-unit borders need 16. A width of 10 gives a factor of 10 / 16 = 0.625 and borders
        // of 5; a height of 8 gives 0.5 and borders of 4. Where the two borders meet, the middle
        // has no size, so that axis shows three distinct positions instead of four.
        f.host.Step(1);

        var list = f.ui.drawList;
        var c = list.Find(image)!.Value;
        var positions = list.indices.Slice(c.firstIndex, c.indexCount).ToArray().Select(i => list.vertices[i].position).ToArray();
        // Neighbouring cells share their edges exactly, so Distinct leaves one entry per grid
        // line. Tiny rounding differences would appear as extra lines.
        Assert.Equal(xs, positions.Select(p => p.X).Distinct().OrderBy(x => x).ToArray());
        Assert.Equal(ys, positions.Select(p => p.Y).Distinct().OrderBy(y => y).ToArray());
    }

    [Theory]
    [InlineData(200f, 100f, 490f, 910f, 590f, 1010f)]
    [InlineData(100f, 300f, 490f, 910f, 590f, 1010f)]
    public void PreserveAspect_FitsTheSpriteInsideByThePivot(float w, float h, float x0, float y0, float x1, float y1)
    {
        var (f, image) = Build(new Vector2(w, h));
        using var _ = f;
        image.rectTransform.pivot = new Vector2(0.5f, 0f);
        // With the pivot on the bottom edge, moving down by 50 puts that edge at y 910 in both
        // cases.
        image.rectTransform.anchoredPosition = new Vector2(0f, -50f);
        image.sprite = FlatSprite();
        image.preserveAspect = true;
        f.host.Step(1);

        var list = f.ui.drawList;
        // The square sprite becomes 100x100 in either rectangle. Spare width is split evenly by
        // the pivot's 0.5, while spare height all goes above because the pivot's y is 0.
        Assert.Equal(Rect.MinMaxRect(x0, y0, x1, y1), list.Bounds(list.Find(image)!.Value));
    }
}
