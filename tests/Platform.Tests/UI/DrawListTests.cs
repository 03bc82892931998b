/*
 * Checks the draw list that the UI builds from a canvas hierarchy: which graphics get a command,
 * in what order, with which clip, colour and vertex data. Each test lays out boxes through
 * UIFixture, steps the host so that layout and list building run, then looks up a graphic's
 * command with Find. A command points into the shared index array by firstIndex and indexCount,
 * and those indices point into the shared vertices. Two small Graphic subclasses stand in for
 * custom meshes, one filling extra vertex channels and one failing on purpose.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Reads the graphic's first vertex, which is enough where the whole image has one colour.
    /// Throws if the graphic has no command, so it can't be used to check that something is hidden.
    /// </summary>
    static byte AlphaOf(UIDrawList list, Graphic g) => list.vertices[list.indices[list.Find(g)!.Value.firstIndex]].color.a;

    [Theory]
    [InlineData(0.5f, 0.5f, false, 64)]
    [InlineData(0.5f, 0.5f, true, 128)]
    [InlineData(1f, 0.25f, false, 64)]
    public void NestedGroups_MultiplyAlpha_UnlessTheInnerIgnoresParents(float outer, float inner, bool ignoreParents, byte expected)
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var a = UIFixture.Box(canvas, "Outer", Vector2.Zero, new Vector2(500, 500), typeof(CanvasGroup));
        var b = UIFixture.Box(a, "Inner", Vector2.Zero, new Vector2(400, 400), typeof(CanvasGroup));
        var image = UIFixture.Box(b, "Image", Vector2.Zero, new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        // Alpha is a product over the groups, scaled to a byte: 0.5 * 0.5 * 255 = 63.75, so 64. An
        // inner group that ignores its parents gives 0.5 * 255 = 127.5, so 128.
        a.GetComponent<CanvasGroup>()!.alpha = outer;
        var g = b.GetComponent<CanvasGroup>()!;
        g.alpha = inner;
        g.ignoreParentGroups = ignoreParents;
        f.host.Step(1);

        Assert.Equal(expected, AlphaOf(f.ui.drawList, image));
    }

    [Fact]
    public void DrawOrder_FollowsCanvasOrderThenHierarchy()
    {
        using var f = new UIFixture();
        // The canvas with the higher order is made first, so creation order alone would give the
        // wrong result.
        var top = f.Canvas(sortingOrder: 2, name: "Top");
        var bottom = f.Canvas(sortingOrder: -1, name: "Bottom");
        var t = UIFixture.Box(top, "T", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        var parent = UIFixture.Box(bottom, "P", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        var child = UIFixture.Box(parent, "C", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        var sibling = UIFixture.Box(bottom, "S", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        // Made last but moved to the front of its siblings, so it has to be drawn before P.
        sibling.transform.SetAsFirstSibling();
        f.host.Step(1);

        // Depth first within a canvas: a child follows its parent directly, and the higher canvas
        // comes after everything on the lower one.
        Assert.Equal(new Graphic[] { sibling, parent, child, t }, f.ui.drawList.commands.Select(c => c.graphic));
    }

    [Fact]
    public void RectMask_ClipsPartlyInside_AndDropsWhollyOutside()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var view = UIFixture.Box(canvas, "View", Vector2.Zero, new Vector2(200, 200), typeof(RectMask2D));
        var inner = UIFixture.Box(view, "Inner", Vector2.Zero, new Vector2(100, 100), typeof(RectMask2D));
        // Spans x 550..650 while the inner mask ends at 590, so part of it sticks out.
        var partly = UIFixture.Box(inner, "Partly", new Vector2(60, 0), new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        var outside = UIFixture.Box(view, "Outside", new Vector2(0, 400), new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        var loose = UIFixture.Box(view, "Loose", new Vector2(0, 400), new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        // Same place as Outside, which is dropped. Opting out of masking is the only difference,
        // so it must be drawn, and without a clip.
        loose.maskable = false;
        f.host.Step(1);

        var list = f.ui.drawList;
        var c = list.Find(partly)!.Value;
        Assert.True(c.clipped);
        // Nested masks intersect. The inner one, 490..590 by 910..1010, lies wholly within the
        // 440..640 by 860..1060 of the outer one, so the result is the inner rectangle.
        Assert.Equal(Rect.MinMaxRect(490, 910, 590, 1010), c.clipRect);
        Assert.Null(list.Find(outside));
        Assert.False(list.Find(loose)!.Value.clipped);
    }

    [Fact]
    public void InactiveDisabledAndTransparent_DrawNothing()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        // Four boxes at the same place: one inactive, one with its component disabled, one faded
        // to zero by a group on its own object, and one ordinary. Comparing the whole command list
        // shows that the first three leave no command at all, not even an empty one.
        var off = UIFixture.Box(canvas, "Off", Vector2.Zero, new Vector2(10, 10), typeof(Image));
        off.gameObject.SetActive(false);
        var disabled = UIFixture.Box(canvas, "Disabled", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        disabled.enabled = false;
        var faded = UIFixture.Box(canvas, "Faded", Vector2.Zero, new Vector2(10, 10), typeof(CanvasGroup), typeof(Image));
        faded.GetComponent<CanvasGroup>()!.alpha = 0f;
        var shown = UIFixture.Box(canvas, "Shown", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        f.host.Step(1);

        Assert.Equal(new Graphic[] { shown }, f.ui.drawList.commands.Select(c => c.graphic));
    }

    [Fact]
    public void RotatedAndScaledGraphic_MovesItsVertices()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var rt = UIFixture.Box(canvas, "Spin", Vector2.Zero, new Vector2(100, 50), typeof(Image));
        rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rt.localScale = new Vector3(2f, 2f, 1f);
        f.host.Step(1);

        var list = f.ui.drawList;
        // A quarter turn makes 100x50 into 50x100, and the scale of 2 makes that 100x200: 540 ± 50
        // across and 960 ± 100 up.
        var b = list.Bounds(list.Find(rt.GetComponent<Image>()!)!.Value);
        Assert.Equal(490f, b.xMin, 2); Assert.Equal(590f, b.xMax, 2);
        Assert.Equal(860f, b.yMin, 2); Assert.Equal(1060f, b.yMax, 2);
    }

    /// <summary>
    /// A one-triangle graphic whose first vertex holds a different value in each channel, so a
    /// channel that is lost or swapped on the way to the draw list shows up.
    /// </summary>
    public sealed class Ribbon : Graphic
    {
        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            var r = GetPixelAdjustedRect();
            var c = new Color32(10, 20, 30, 255);
            // The arguments run position, colour, uv0 to uv3, normal, tangent. The test reads this
            // vertex back as the first index, so it has to stay vertex 0.
            vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector4(0, 0, 0, 0), new Vector4(0.4f, 0.6f, 0, 0),
                new Vector4(0.1f, 0.5f, 0, 0), new Vector4(0.02f, -0.02f, 0, 0), new Vector3(0.2f, 0.3f, 0.4f), new Vector4(1, 0, 0, 0.05f));
            vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(1, 0));
            vh.AddVert(new Vector3(r.center, 0), c, new Vector2(0.5f, 1));
            vh.AddTriangle(0, 1, 2);
        }
    }

    [Fact]
    public void CustomGraphic_ItsChannelsReachTheDrawList()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var ribbon = UIFixture.Box(canvas, "Ribbon", Vector2.Zero, new Vector2(100, 100), typeof(Ribbon)).GetComponent<Ribbon>()!;
        f.host.Step(1);

        var list = f.ui.drawList;
        var c = list.Find(ribbon)!.Value;
        Assert.Equal(3, c.indexCount);
        var v = list.vertices[list.indices[c.firstIndex]];
        // The position is converted from the rectangle's own space to the screen: its lower-left
        // corner is 50 below and left of (540, 960). The other channels must arrive unchanged.
        Assert.Equal(new Vector3(490, 910, 0), v.position);
        Assert.Equal(new Vector4(0.4f, 0.6f, 0, 0), v.uv1);
        Assert.Equal(new Vector4(0.1f, 0.5f, 0, 0), v.uv2);
        Assert.Equal(new Vector4(0.02f, -0.02f, 0, 0), v.uv3);
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), v.normal);
        Assert.Equal(new Vector4(1, 0, 0, 0.05f), v.tangent);
    }

    public sealed class Broken : Graphic
    {
        /// <summary>
        /// Refers to three vertices that were never added, which makes building this mesh fail.
        /// </summary>
        protected internal override void OnPopulateMesh(VertexHelper vh) => vh.AddTriangle(0, 1, 2);
    }

    [Fact]
    public void GraphicThatThrows_IsLoggedOnce_AndTheRestStillDraws()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        UIFixture.Box(canvas, "Broken", Vector2.Zero, new Vector2(10, 10), typeof(Broken));
        var fine = UIFixture.Box(canvas, "Fine", Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        // Several steps, because the failing graphic could otherwise log an error each time the
        // list is built. The broken box comes before the good one, so the failure also must not
        // end the walk over the canvas.
        f.host.Step(3);

        Assert.NotNull(f.ui.drawList.Find(fine));
        Assert.Single(f.engine.log.Messages(LogLevel.Error), m => m.Contains("\"Broken\""));
    }

    [Fact]
    public void RawImage_ShowsTheUvRectOfItsTexture()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        var raw = UIFixture.Box(canvas, "Raw", Vector2.Zero, new Vector2(100, 100), typeof(RawImage)).GetComponent<RawImage>()!;
        raw.uvRect = new Rect(0.25f, 0f, 0.5f, 1f);
        raw.texture = new Plain(64, 32);
        f.host.Step(1);

        var c = f.ui.drawList.Find(raw)!.Value;
        Assert.Equal(UIShading.Texture, c.shading);
        // Only the command's own slice of indices is read, since the arrays are shared by the
        // whole list.
        var uvs = f.ui.drawList.indices.Slice(c.firstIndex, c.indexCount).ToArray().Select(i => f.ui.drawList.vertices[i].uv0.X).ToArray();
        Assert.Equal(0.25f, uvs.Min());
        // The rectangle starts at 0.25 and is 0.5 wide, so u ends at 0.75.
        Assert.Equal(0.75f, uvs.Max());
    }

    /// <summary>
    /// A texture with a size and no pixels, enough for tests that read only shading and
    /// coordinates.
    /// </summary>
    sealed class Plain(int w, int h) : Texture
    {
        public override int width { get => w; set => w = value; }
        public override int height { get => h; set => h = value; }
    }
}
