/*
 * Draws UI through the engine host into a window, reads the frame back and checks chosen pixels
 * against expected colours. A test creates its host first, then its UI objects, then calls Shoot,
 * whose pixel grid At, Near and Ink examine. Screen turns a RectTransform into pixel bounds, so
 * that expectations follow the layout. Coordinates run y up, and the tests that build their own
 * canvas measure from its centre at W / 2, H / 2. The window fixture outlives the tests, while a
 * host is disposed with the test that made it.
 */
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Desktop.UI;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;
using Image = ZentryStrike.Platform.UI.Image;
using RlColor = Raylib_cs.Color;

namespace ZentryStrike.Desktop.Tests.UI;

/// <summary>
/// Membership of the collection shares one window between its test classes and keeps xUnit from
/// running them in parallel, which matters because raylib draws into a single global window.
/// </summary>
[Collection(WindowCollection.Name)]
public class UIScreenshotTests(WindowFixture window)
{
    static readonly Color32 Background = new(40, 110, 80, 255); // unlike every colour the screens use
    /// <summary>
    /// The window size in pixels that the tests count on: the background fill covers it and the
    /// canvas centre is derived from it.
    /// </summary>
    const int W = 540, H = 960;

    /// <summary>
    /// Takes the pixel that contains the point, so x + 0.5f samples pixel x at its centre: 10.5
    /// reads column 10.
    /// </summary>
    static Color32 At(PixelGrid px, float x, float y) => px[(int)MathF.Floor(x), (int)MathF.Floor(y)];

    /// <summary>
    /// Compares channel by channel and ignores alpha. The default tolerance of 8 absorbs rounding
    /// and blending; tests for untouched background pass 2 or 0 to catch faint spill.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 8) =>
        System.Math.Abs(a.r - b.r) <= tolerance && System.Math.Abs(a.g - b.g) <= tolerance && System.Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>
    /// Uses the implicit conversion from float channels to bytes, so that a UI colour can be
    /// compared with a pixel.
    /// </summary>
    static Color32 Rl(Color c) => c;

    /// <summary>Steps the host, then draws the background and the UI over the (empty) 3D view and reads the frame back.</summary>
    PixelGrid Shoot(EngineHost host, string? name = null) => window.Render(host, 2, after: () =>
    {
        // Has to come after the host's steps and before the UI: it hides the 3D view, and whatever
        // the UI leaves uncovered then shows this known colour.
        Raylib_cs.Raylib.DrawRectangle(0, 0, W, H, new RlColor(Background.r, Background.g, Background.b, Background.a));
        window.ui.Draw();
        // Runs once the UI is drawn, so that the picture holds the finished frame. Without a name
        // no file is written.
        if (name is not null) Screenshots.Save(Path.Combine(AppContext.BaseDirectory, "screenshots", name));
    });

    static Rect Screen(RectTransform rt)
    {
        var c = new Vector3[4];
        // Corners 0 and 2 are diagonal opposites, bottom left and top right, which is enough for
        // an upright rectangle. World units are taken as pixels here.
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>Bounds (y up) of pixels in <paramref name="area"/> that match <paramref name="ink"/>.</summary>
    static (Rect bounds, int count) Ink(PixelGrid px, Rect area, Func<Color32, bool> ink)
    {
        // Inverted start values, so that the first matching pixel sets all four bounds.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int n = 0;
        // The upper limits are exclusive, so two areas that share a whole-number border do not
        // count the same pixel twice.
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                if (!ink(At(px, x + 0.5f, y + 0.5f))) continue;
                n++;
                // The maxima take x + 1 and y + 1 to cover the pixel's whole square: a lone match
                // at x = 10 gives bounds from 10 to 11, one pixel wide.
                x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x + 1); y1 = MathF.Max(y1, y + 1);
            }
        // With no match the bounds are still inverted, so an empty rectangle is returned instead.
        // Callers check the count before they trust the bounds.
        return (n == 0 ? default : Rect.MinMaxRect(x0, y0, x1, y1), n);
    }

    [Fact]
    public void DemoScreen_HasCrispShapeEdges_AndTextWhereItBelongs()
    {
        using var host = new EngineHost();
        var demo = UIDemoScreen.Build();
        var px = Shoot(host, "ui-demo.png");

        // Panel: 900x1000 units at scale 0.5; its shape sits 8 texels (4 px) inside the rectangle.
        var panel = Screen(demo.panel.rectTransform);
        float edge = panel.xMin + 4f;
        float midY = panel.center.Y;
        var panelColor = Rl(UIDemoScreen.PanelColor);
        // Counts pixels that are neither background nor panel along 17 samples across the left
        // edge. A blurred edge would raise the count.
        int between = 0;
        for (int x = (int)edge - 8; x <= (int)edge + 8; x++)
        {
            var c = At(px, x + 0.5f, midY);
            if (!Near(c, Background) && !Near(c, panelColor)) between++;
        }
        Assert.InRange(between, 0, 2);                       // the edge goes from background to panel within two pixels
        Assert.True(Near(At(px, edge - 2.5f, midY), Background, 2), "no halo outside the panel");
        Assert.True(Near(At(px, edge + 2.5f, midY), panelColor, 2), "panel solid just inside its edge");
        // The point is 1 px inside the shape's left edge and, 5 px below the rectangle's top, 1 px
        // below the shape's own top. A square corner would show panel colour here.
        Assert.True(Near(At(px, edge + 1f, panel.yMax - 5f), Background, 2), "rounded corner cut away");

        // Icons: the heart's centre is filled, the gap to its left is panel.
        var heart = Screen(demo.icons[0].rectTransform);
        Assert.True(Near(At(px, heart.center.X, heart.center.Y), Rl(UIDemoScreen.IconColor)), "heart filled");
        Assert.True(Near(At(px, heart.xMin - 6f, heart.center.Y), panelColor, 2), "panel beside the heart");

        // Button label: white ink centred in the orange button, about cap height for 36 px text.
        var button = Screen(demo.buttonImage.rectTransform);
        var label = Ink(px, button, c => c.r > 250 && c.g > 250 && c.b > 250); // whiter than the panel showing at the corners
        // Checked before the bounds, since too little ink would make centre and height
        // meaningless.
        Assert.True(label.count > 150, $"label ink {label.count}");
        Assert.InRange(label.bounds.center.X, button.center.X - 3f, button.center.X + 3f);
        Assert.InRange(label.bounds.center.Y, button.center.Y - 4f, button.center.Y + 4f);
        // Allows 21.6 to 30.6 px, so a label drawn at the wrong scale fails even when it is
        // centred.
        Assert.InRange(label.bounds.height, 36f * 0.6f, 36f * 0.85f);
        Assert.True(Near(At(px, button.xMin + 40f, button.center.Y), Rl(UIDemoScreen.ButtonColor)), "button body");

        // Title: dark ink inside its own rectangle only.
        var titleRect = Screen(demo.title.rectTransform);
        // Searches 40 px beyond the title's rectangle below and above, so that text spilling out
        // vertically is found rather than cropped away.
        var above = Rect.MinMaxRect(titleRect.xMin, titleRect.yMin - 40f, titleRect.xMax, titleRect.yMax + 40f);
        var title = Ink(px, above, c => Near(c, Rl(UIDemoScreen.TitleColor), 40));
        Assert.True(title.count > 300, $"title ink {title.count}");
        // The maximum of the ink bounds is one past the last inked pixel, so one is taken off to
        // test that pixel itself.
        Assert.True(titleRect.Contains(title.bounds.min) && titleRect.Contains(title.bounds.max - Vector2.One),
            $"title ink {title.bounds} outside {titleRect}");
    }

    /// <summary>What the game's distance-field image will send: an outline and a drop shadow on every vertex.</summary>
    public sealed class EffectImage : Image
    {
        public Color outlineColor = new(1f, 0.9f, 0f, 1f);
        /// <summary>
        /// Measured in units of the field's spread: with a spread of 8 texels, 0.5 means 4 texels.
        /// </summary>
        public float outlineWidth;
        /// <summary>
        /// A fraction of the image's size with y up: 0.1 on a 100 px image shifts the shadow 10 px
        /// to the right.
        /// </summary>
        public Vector2 shadowShift;
        public float shadowAlpha;

        /// <summary>
        /// Lets the base class build the quad first, then rewrites each vertex with the effect
        /// inputs, because there is nothing to change until the vertices exist.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            base.OnPopulateMesh(vh);
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                // Reads the vertex, changes the copy and writes it back. Position, colour and
                // first texture coordinates keep what the base class gave them.
                vh.PopulateUIVertex(ref v, i);
                // The outline's alpha is not passed on; the fourth component carries the width
                // instead.
                v.tangent = new Vector4(outlineColor.r, outlineColor.g, outlineColor.b, outlineWidth);
                v.uv2 = new Vector4(0f, shadowAlpha, 0f, 0f);
                v.uv3 = new Vector4(shadowShift, 0f, 0f);
                v.normal = Vector3.Zero;
                vh.SetUIVertex(v, i);
            }
        }
    }

    static T Add<T>(Transform parent, Vector2 position, Vector2 size) where T : Component
    {
        // Naming RectTransform in the constructor gives the object that transform from the start,
        // which the cast on the next line needs.
        var go = new GameObject(typeof(T).Name, typeof(RectTransform), typeof(T));
        var rt = (RectTransform)go.transform;
        // Parented before position and size are set, and without keeping the world position, so
        // that both values are read relative to the parent.
        rt.SetParent(parent, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.GetComponent<T>()!;
    }

    /// <summary>A canvas at one canvas unit per pixel.</summary>
    static Transform PixelCanvas() => new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;

    // A disc of radius 56 in 128 texels, spread 8: 100 px on screen, so the edge is 43.75 px from the centre.
    static EffectImage Disc(float outlineWidth)
    {
        // Sits at the canvas centre, which is why the disc tests measure from W / 2, H / 2.
        var image = Add<EffectImage>(PixelCanvas(), Vector2.Zero, new Vector2(100, 100));
        image.sprite = DistanceFieldRasterizer.CreateSprite(SdfShape.Circle(new Vector2(64, 64), 56f), 128, 128);
        image.color = new Color(0.1f, 0.3f, 0.9f, 1f);
        image.outlineWidth = outlineWidth;
        return image;
    }

    [Fact]
    public void DistanceFieldInputs_DrawOutlineAndDropShadow()
    {
        using var host = new EngineHost();
        var image = Disc(outlineWidth: 0.5f);         // 4 texels: 3.1 px
        image.shadowShift = new Vector2(0.1f, -0.1f); // 10 px right and down
        image.shadowAlpha = 1f;
        var px = Shoot(host, "ui-effects.png");

        var fill = Rl(image.color);
        var outline = Rl(image.outlineColor);
        var shadow = new Color32(0, 0, 0, 255);
        float cx = W / 2f, cy = H / 2f;
        // The disc ends 43.75 px from the centre and the outline about 46.9 px, so 40 falls in the
        // fill and 45.5 in the outline.
        Assert.True(Near(At(px, cx + 40f, cy), fill), "fill inside the edge");
        Assert.True(Near(At(px, cx - 45.5f, cy), outline), "outline just outside the left edge");
        Assert.True(Near(At(px, cx, cy + 45.5f), outline), "outline just outside the top edge");
        Assert.True(Near(At(px, cx - 52f, cy), Background, 2), "nothing beyond the outline on the left");
        // This point is 51 px from the disc's centre, past the outline, but about 38 px from the
        // shadow's centre at (10, -10), so it lies inside the shadow.
        Assert.True(Near(At(px, cx + 20f, cy - 47f), shadow), "shadow below and to the right, inside the quad");
        Assert.True(Near(At(px, cx - 30f, cy + 47f), Background, 2), "no shadow above");
    }

    [Fact]
    public void AnOutlineWiderThanTheFieldReaches_StopsAtItsReach_TheQuadsCornersStayClear()
    {
        using var host = new EngineHost();
        var image = Disc(outlineWidth: 2f);   // 16 texels, twice the field's spread of 8
        var px = Shoot(host);

        float cx = W / 2f, cy = H / 2f;
        Assert.True(Near(At(px, cx - 45.5f, cy), Rl(image.outlineColor)), "outline just outside the edge");
        // The corners lie 32 texels beyond the disc, where the field has long run out.
        Assert.True(Near(At(px, cx - 48f, cy - 48f), Background, 2), "bottom-left corner clear");
        // About 68 px from the centre, 24 px past the disc's edge, whereas a spread of 8 texels
        // covers 6.25 px. An outline that ignored this reach could fill the corners.
        Assert.True(Near(At(px, cx + 48f, cy + 48f), Background, 2), "top-right corner clear");
    }

    [Fact]
    public void RectMask_ClipsImagesAndText_ToTheViewport()
    {
        using var host = new EngineHost();
        var view = Add<RectMask2D>(PixelCanvas(), Vector2.Zero, new Vector2(200, 200));
        // Spans from the view's middle to 100 px above its top edge, which lies at cy + 100. The
        // checks at 95 and 105 px straddle that edge.
        var image = Add<Image>(view.transform, new Vector2(0, 100), new Vector2(100, 200)); // the top half sticks out
        image.color = new Color(1f, 0f, 0f, 1f);
        // The box runs from cx + 50 to cx + 250, so the mask's right edge at cx + 100 cuts through
        // the row of letters.
        var text = Add<Text>(view.transform, new Vector2(150, -80), new Vector2(200, 40));   // runs off the right
        text.text = "WWWWWWWW";
        text.fontSize = 30;
        text.color = Color.white;
        var px = Shoot(host);

        float cx = W / 2f, cy = H / 2f;
        Assert.True(Near(At(px, cx, cy + 95f), new Color32(255, 0, 0, 255)), "image inside the view");
        Assert.True(Near(At(px, cx, cy + 105f), Background, 0), "image cut at the view's top");
        static bool White(Color32 c) => c.r > 200 && c.g > 200 && c.b > 200;
        var inside = Ink(px, Rect.MinMaxRect(cx, cy - 110f, cx + 100f, cy - 50f), White);
        // Starts exactly at the mask's edge, where a single white pixel fails the test. The count
        // inside proves that the text was drawn at all.
        var beyond = Ink(px, Rect.MinMaxRect(cx + 100f, cy - 110f, cx + 260f, cy - 50f), White);
        Assert.True(inside.count > 50, "text inside the view");
        Assert.Equal(0, beyond.count);
    }

    [Fact]
    public void RawImage_ShowsARenderTextureUpright()
    {
        using var host = new EngineHost();
        var texture = new RenderTexture(64, 64);
        // Fetches the raylib target behind the texture, so that the test can paint into it
        // directly.
        var target = window.renderer.Targets.Get(texture)!.Value;
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 255, 255));
        Raylib_cs.Raylib.DrawRectangle(0, 0, 64, 32, new RlColor(255, 0, 0, 255)); // the top half, as raylib draws
        // Has to close the texture mode before Shoot, or later drawing would still go to the
        // texture.
        Raylib_cs.Raylib.EndTextureMode();
        var raw = Add<RawImage>(PixelCanvas(), Vector2.Zero, new Vector2(100, 100));
        raw.texture = texture;
        var px = Shoot(host);

        float cx = W / 2f, cy = H / 2f;
        // Render textures are stored bottom row first in OpenGL, so a missing flip would swap the
        // two colours. Both samples lie in the middle of their half.
        Assert.True(Near(At(px, cx, cy + 25f), new Color32(255, 0, 0, 255)), "red on top");
        Assert.True(Near(At(px, cx, cy - 25f), new Color32(0, 0, 255, 255)), "blue below");
    }
}
