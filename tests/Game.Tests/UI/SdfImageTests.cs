/*
 * Checks the mesh and the per-vertex channels that SdfImage hands to the UI draw list. The
 * constructor fixes a 540 by 960 screen before the canvas is built, Image puts a box with the pill
 * sprite on that canvas, and Drawn steps one frame and cuts the graphic's geometry out of the
 * shared list, so properties must be set before Drawn runs. Expected distances are divided by the
 * drawn diagonal in screen pixels, which is canvas.scaleFactor times the diagonal in canvas units.
 */
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

public sealed class SdfImageTests : IDisposable
{
    readonly GameFixture f = new();
    readonly Canvas canvas;
    // A 128x64 pill: diagonal sqrt(128² + 64²) texels.
    readonly Sprite pill = SpriteAssetReader.Read("""{ "size": [128, 64], "shapes": [ { "type": "roundedRect", "radius": 20 } ] }""", "test pill");

    public SdfImageTests()
    {
        Screen.SetSize(540, 960);
        canvas = CanvasBuilder.Canvas();
    }

    public void Dispose() => f.Dispose();

    SdfImage Image(Vector2 size)
    {
        var image = CanvasBuilder.Box(canvas, "Image", size, typeof(SdfImage)).GetComponent<SdfImage>()!;
        image.sprite = pill;
        return image;
    }

    (UIVertex[] vertices, int[] indices) Drawn(Graphic g)
    {
        f.Step(1);
        var list = UISystem.Current.drawList;
        var c = list.Find(g)!.Value;
        var idx = list.indices.Slice(c.firstIndex, c.indexCount).ToArray();
        // Indices count from the start of the shared list, so the lowest is taken off: 40, 41, 42,
        // 42, 43, 40 would become 0, 1, 2, 2, 3, 0. Slicing from lowest to highest relies on the
        // graphic's vertices lying together.
        int first = idx.Min();
        return (list.vertices.Slice(first, idx.Max() - first + 1).ToArray(), idx.Select(i => i - first).ToArray());
    }

    static float Diagonal(float w, float h) => MathF.Sqrt(w * w + h * h);

    [Theory]
    [InlineData(256f, 128f)]   // drawn at twice the sprite's size in canvas units, which is its size on screen at scale 0.5
    [InlineData(2000f, 1000f)] // much larger: a thin band
    [InlineData(8f, 4f)]       // tiny: capped
    public void EdgeBand_IsOnePixelOfField_NeverAboveTheCap(float width, float height)
    {
        var (v, _) = Drawn(Image(new Vector2(width, height)));

        // At scale 0.5 the 256 by 128 case gives D = 143.1, the sprite's own diagonal, so the half
        // band is 0.125 and uv1 runs from 0.375 to 0.625. 2000 by 1000 gives about 0.016, and 8 by
        // 4 would give 4.0 but is held at 0.49.
        float D = canvas.scaleFactor * Diagonal(width, height);
        float expected = MathF.Min(0.49f, Diagonal(128, 64) * 0.125f / D);
        Assert.Equal(0.5f - expected, v[0].uv1.X, 4);
        Assert.Equal(0.5f + expected, v[0].uv1.Y, 4);
        Assert.All(v, x => Assert.True(x.uv1.Y - 0.5f <= 0.49f + 1e-6f));
    }

    [Fact]
    public void PlainImage_IsOneQuadInTheImageColour_WithTheDefaultChannels()
    {
        var image = Image(new Vector2(256, 128));
        image.color = new Color(1f, 0f, 0f, 1f);
        var (v, idx) = Drawn(image);

        Assert.Equal(4, v.Length);
        // Two clockwise triangles that share the diagonal from vertex 0 to vertex 2.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, idx);
        Assert.All(v, x => Assert.Equal(new Color32(255, 0, 0, 255), x.color));
        Assert.All(v, x => Assert.Equal(SdfImage.defaultTangent, x.tangent));
        Assert.All(v, x => Assert.Equal(SdfImage.defaultNormal, x.normal));
        // Bottom-left, top-left, top-right, bottom-right, with the sprite's outer UVs.
        Assert.True(v[0].position.X < v[3].position.X && v[0].position.Y < v[1].position.Y);
        Assert.Equal(new Vector4(0, 0, 0, 0), v[0].uv0);
        Assert.Equal(new Vector4(1, 1, 0, 0), v[2].uv0);
    }

    [Fact]
    public void FourColours_MakeAGradient_OfFiveVertices_ClockwiseFromTheTopLeft()
    {
        var image = Image(new Vector2(256, 128));
        Color tl = new(1, 0, 0, 1), tr = new(0, 1, 0, 1), br = new(0, 0, 1, 1), bl = new(1, 1, 1, 1);
        // The list runs clockwise from the top left, but the mesh has its centre at 0 and its
        // bottom-left corner at 1, so colour n is not vertex n.
        image.colors = new List<Color> { tl, tr, br, bl };
        var (v, idx) = Drawn(image);

        Assert.Equal(5, v.Length);
        // Triangles fan out from the centre: left (0, 2, 1), top (0, 3, 2), right (0, 4, 3) and
        // bottom (0, 1, 4).
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4 }, idx);
        // The corners add up to (2, 2, 2, 4), so the centre is an opaque mid grey.
        Assert.Equal((Color32)((tl + tr + br + bl) * 0.25f), v[0].color);
        Assert.Equal((Color32)bl, v[1].color);
        Assert.Equal((Color32)tl, v[2].color);
        Assert.Equal((Color32)tr, v[3].color);
        Assert.Equal((Color32)br, v[4].color);
        // The centre vertex sits at the rectangle's middle, with the middle of the sprite.
        Assert.Equal((v[1].position.X + v[3].position.X) / 2f, v[0].position.X, 3);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), v[0].uv0);
    }

    [Fact]
    public void OutlineAndShadow_WithoutGradient_StayAQuad_AndCarryTheirChannels()
    {
        var image = Image(new Vector2(256, 128));
        image.outlineScale = 100f;
        image.outlineColor = new Color(0, 0, 1, 1);
        image.shadowOffset = new Vector2(10, -20);
        image.shadowColor = new Color(0.5f, 0, 0, 0.25f);
        image.shadowSpread = 0.2f;
        var (v, idx) = Drawn(image);

        float D = canvas.scaleFactor * Diagonal(256, 128);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, idx);
        // The tangent holds the outline's RGB and, in w, its width over D: 100 / 143.1 is about
        // 0.70. The shadow's RGB travels in the normal, its spread and alpha in uv2.
        Assert.All(v, x => Assert.Equal(new Vector4(0, 0, 1, 100f / D), x.tangent));
        Assert.All(v, x => Assert.Equal(new Vector3(0.5f, 0, 0), x.normal));
        Assert.All(v, x => Assert.Equal(new Vector4(0.2f, 0.25f, 0, 0), x.uv2));
        Assert.All(v, x => Assert.Equal(new Vector2(10, -20) / D, new Vector2(x.uv3.X, x.uv3.Y)));
    }

    [Fact]
    public void FillGradient_IsTintedByTheImageColour_SoFadingTheImageFadesIt()
    {
        var image = Image(new Vector2(256, 128));
        image.colors = new List<Color> { Color.white, Color.white, Color.white, Color.white };
        image.color = new Color(1, 1, 1, 0.5f);
        var (v, _) = Drawn(image);

        // An alpha of 0.5 is 127.5 in bytes and rounds to 128.
        Assert.All(v, x => Assert.Equal(128, x.color.a));
    }

    [Fact]
    public void WithoutSprite_DrawsAsAPlainImage()
    {
        var image = Image(new Vector2(100, 100));
        image.sprite = null;
        image.colors = new List<Color> { Color.red, Color.red, Color.red, Color.red };
        f.Step(1);
        var c = UISystem.Current.drawList.Find(image)!.Value;

        Assert.Equal(UIShading.Color, c.shading);
        // Six indices make one quad; the four colours would have made a fan of twelve.
        Assert.Equal(6, c.indexCount);
    }
}
