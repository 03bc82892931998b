using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Shows a sprite (or a plain colour without one) over its rectangle:
/// <list type="bullet">
/// <item><see cref="Type.Simple"/>: the whole sprite, optionally keeping its aspect.</item>
/// <item><see cref="Type.Sliced"/>: nine-slice by the sprite's borders, corners unscaled; with
/// <see cref="fillAmount"/> below 1 and a horizontal or vertical <see cref="fillMethod"/>, the sliced shape is cut
/// to that fraction (progress and reload bars).</item>
/// <item><see cref="Type.Filled"/>: the simple sprite cut horizontally, vertically or radially to
/// <see cref="fillAmount"/>.</item>
/// </list>
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    /// <summary>Sliced only: whether the middle slice is drawn.</summary>
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Fraction shown, 0..1 (values outside are clamped).</summary>
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value by <see cref="fillMethod"/>.</summary>
    public int fillOrigin;
    /// <summary>Scales the sliced borders down (above 1) or up (below 1).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public override Texture? mainTexture => sprite?.texture;

    /// <summary>Sets the size delta to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        float ppu = PixelsPerUnit();
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.rect.size / ppu;
    }

    float ILayoutElement.minWidth => 0f;
    float ILayoutElement.preferredWidth => sprite is null ? 0f : sprite.rect.width / PixelsPerUnit();
    float ILayoutElement.flexibleWidth => -1f;
    float ILayoutElement.minHeight => 0f;
    float ILayoutElement.preferredHeight => sprite is null ? 0f : sprite.rect.height / PixelsPerUnit();
    float ILayoutElement.flexibleHeight => -1f;
    int ILayoutElement.layoutPriority => 0;

    float ClampedFill => float.IsNaN(fillAmount) ? 0f : Mathf.Clamp01(fillAmount);

    /// <summary>Sprite texels per canvas unit, as the sprite, the canvas and the multiplier say.</summary>
    float PixelsPerUnit()
    {
        float spritePpu = sprite?.pixelsPerUnit ?? 100f;
        float reference = canvas?.referencePixelsPerUnit ?? 100f;
        float mul = pixelsPerUnitMultiplier > 0f && float.IsFinite(pixelsPerUnitMultiplier) ? pixelsPerUnitMultiplier : 1f;
        return spritePpu / (reference > 0f ? reference : 100f) * mul;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        Color32 c = color;
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                BuildSliced(vh, c);
                break;
            case Type.Filled:
                BuildFilled(vh, c);
                break;
            case Type.Sliced:
                BuildSlicedWithoutBorders(vh, c);
                break;
            default:
                var (min, max) = DrawingRect(preserveAspect);
                var (uvMin, uvMax) = OuterUV();
                AddQuad(vh, min, max, c, uvMin, uvMax);
                break;
        }
    }

    (Vector2 uvMin, Vector2 uvMax) OuterUV()
    {
        if (sprite is null) return (Vector2.Zero, Vector2.One);
        var o = sprite.outerUV;
        return (new Vector2(o.X, o.Y), new Vector2(o.Z, o.W));
    }

    /// <summary>
    /// Where a simple image draws its sprite, in local units: the rectangle without the sprite's padding,
    /// narrowed to the sprite's aspect (placed by the pivot) when <see cref="preserveAspect"/> is on.
    /// Custom image graphics build their quads on it.
    /// </summary>
    public Rect GetDrawingRect()
    {
        var (min, max) = DrawingRect(preserveAspect);
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The rectangle to draw in, narrowed to the sprite's aspect (placed by the pivot) when asked.</summary>
    (Vector2 min, Vector2 max) DrawingRect(bool keepAspect)
    {
        var r = GetPixelAdjustedRect();
        if (keepAspect && sprite is not null && r.width > 0f && r.height > 0f)
        {
            var size = sprite.rect.size;
            float spriteRatio = size.X / size.Y;
            float rectRatio = r.width / r.height;
            var pivot = rectTransform.pivot;
            if (spriteRatio > rectRatio)
            {
                float h = r.width / spriteRatio;
                r = new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
            }
            else
            {
                float w = r.height * spriteRatio;
                r = new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
            }
        }
        return (new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax));
    }

    // ---- sliced -------------------------------------------------------------------------------------------

    void BuildSlicedWithoutBorders(VertexHelper vh, Color32 c)
    {
        // No borders: one cell, still cut by the fill.
        var (min, max) = DrawingRect(false);
        var (uvMin, uvMax) = OuterUV();
        AddCutQuad(vh, min, max, uvMin, uvMax, c, SliceCut(min, max));
    }

    void BuildSliced(VertexHelper vh, Color32 c)
    {
        var s = sprite!;
        var r = GetPixelAdjustedRect();
        var b = s.border / PixelsPerUnit();
        // Borders wider than the rectangle shrink, as corners would otherwise overlap: all four by the same
        // factor, so a corner keeps its shape (a pill thinner than its sprite's ends keeps round ends, not pointed).
        float bw = b.X + b.Z, bh = b.Y + b.W, k = 1f;
        if (bw > r.width && bw > 0f) k = MathF.Min(k, r.width / bw);
        if (bh > r.height && bh > 0f) k = MathF.Min(k, r.height / bh);
        b *= k;
        var outer = s.outerUV;
        var inner = s.innerUV;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        Span<float> us = stackalloc float[] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[] { outer.Y, inner.Y, inner.W, outer.W };
        var cut = SliceCut(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax));
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                AddCutQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c, cut);
            }
        }
    }

    /// <summary>The part of the sliced rectangle the fill keeps, as (min, max); everything when not filling.</summary>
    (Vector2 min, Vector2 max) SliceCut(Vector2 min, Vector2 max)
    {
        float f = ClampedFill;
        if (f >= 1f) return (min, max);
        var size = max - min;
        if (fillMethod == FillMethod.Vertical)
            return fillOrigin == (int)OriginVertical.Top
                ? (new Vector2(min.X, max.Y - size.Y * f), max)
                : (min, new Vector2(max.X, min.Y + size.Y * f));
        // Radial fills have no sliced form; a sliced bar fills along its length.
        return fillOrigin == (int)OriginHorizontal.Right
            ? (new Vector2(max.X - size.X * f, min.Y), max)
            : (min, new Vector2(min.X + size.X * f, max.Y));
    }

    /// <summary>Adds the quad (min, max) cut to <paramref name="cut"/>, with texture coordinates following the cut.</summary>
    static void AddCutQuad(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c, (Vector2 min, Vector2 max) cut)
    {
        var a = Vector2.Max(min, cut.min);
        var b = Vector2.Min(max, cut.max);
        if (b.X <= a.X || b.Y <= a.Y) return;
        var size = max - min;
        Vector2 Uv(Vector2 p) => new(
            size.X > 0f ? uvMin.X + (uvMax.X - uvMin.X) * (p.X - min.X) / size.X : uvMin.X,
            size.Y > 0f ? uvMin.Y + (uvMax.Y - uvMin.Y) * (p.Y - min.Y) / size.Y : uvMin.Y);
        AddQuad(vh, a, b, c, Uv(a), Uv(b));
    }

    // ---- filled -------------------------------------------------------------------------------------------

    void BuildFilled(VertexHelper vh, Color32 c)
    {
        float f = ClampedFill;
        if (f <= 0f) return;
        var (min, max) = DrawingRect(preserveAspect);
        var (uvMin, uvMax) = OuterUV();
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                AddCutQuad(vh, min, max, uvMin, uvMax, c, SliceCut(min, max));
                break;
            default:
                BuildRadial(vh, c, min, max, uvMin, uvMax, f);
                break;
        }
    }

    void BuildRadial(VertexHelper vh, Color32 c, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, float f)
    {
        // The filled part is the rectangle cut by a wedge from a centre point: the middle (360), the middle of
        // an edge (180) or a corner (90), starting from the origin's direction and turning by f of the span.
        var mid = (min + max) * 0.5f;
        Vector2 centre;
        float ccwStart, span;
        int o = System.Math.Clamp(fillOrigin, 0, 3);
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                centre = o switch { 0 => min, 1 => new Vector2(min.X, max.Y), 2 => max, _ => new Vector2(max.X, min.Y) };
                ccwStart = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                centre = o switch { 0 => new Vector2(mid.X, min.Y), 1 => new Vector2(min.X, mid.Y), 2 => new Vector2(mid.X, max.Y), _ => new Vector2(max.X, mid.Y) };
                ccwStart = o switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                span = 180f;
                break;
            default:
                centre = mid;
                ccwStart = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                span = 360f;
                break;
        }
        // Both ways round, the full circle starts from the origin's side; a wedge of 90 or 180 degrees starts
        // from whichever of its two edges lets it turn the chosen way.
        float dir = fillClockwise ? -1f : 1f;
        float start = fillClockwise && span < 360f ? ccwStart + span : ccwStart;
        float sweep = span * f;
        const float Deg = MathF.PI / 180f;

        int first = vh.currentVertCount;
        var size = max - min;
        Vector2 Uv(Vector2 p) => new(
            size.X > 0f ? uvMin.X + (uvMax.X - uvMin.X) * (p.X - min.X) / size.X : uvMin.X,
            size.Y > 0f ? uvMin.Y + (uvMax.Y - uvMin.Y) * (p.Y - min.Y) / size.Y : uvMin.Y);
        void Add(Vector2 p) => vh.AddVert(new Vector3(p, 0f), c, Uv(p));

        Add(centre);
        Add(Exit(centre, start * Deg, min, max));
        Span<(float rel, Vector2 p)> corners = stackalloc (float, Vector2)[4];
        int n = 0;
        foreach (var k in new[] { min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y) })
        {
            var d = k - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) / Deg;
            float rel = ((angle - start) * dir % 360f + 360f) % 360f;
            if (rel > 1e-3f && rel < sweep - 1e-3f) corners[n++] = (rel, k);
        }
        var used = corners[..n];
        used.Sort(static (a, b) => a.rel.CompareTo(b.rel));
        foreach (var (_, p) in used) Add(p);
        Add(Exit(centre, (start + dir * sweep) * Deg, min, max));
        for (int i = first + 1; i + 1 < vh.currentVertCount; i++) vh.AddTriangle(first, i, i + 1);
    }

    /// <summary>Where a ray from <paramref name="c"/> (inside or on the rectangle) at <paramref name="angle"/> leaves it.</summary>
    static Vector2 Exit(Vector2 c, float angle, Vector2 min, Vector2 max)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (max.X - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (min.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (max.Y - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (min.Y - c.Y) / d.Y);
        if (t == float.MaxValue) t = 0f;
        return Vector2.Clamp(c + d * t, min, max);
    }
}
