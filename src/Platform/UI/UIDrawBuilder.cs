/*
 * Flattens canvas trees into the vertices, indices, text lines and commands of a UIDrawList. Build
 * clears the target, then Walk goes depth first through each canvas while UIDrawState.Enter
 * gathers what the ancestors impose. A graphic's Emit receives this builder, whose AddMesh and
 * AddText append to the list Build has set, so they belong inside a Build.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Walks the canvases and fills a <see cref="UIDrawList"/>: each graphic's mesh moved to screen pixels,
/// coloured by its tint and group alpha, clipped by the masks above it. Also collects what the pointer can hit.
/// </summary>
internal sealed class UIDrawBuilder
{
    internal readonly VertexHelper scratch = new();
    /// <summary>
    /// Graphics whose error has been logged; nothing is removed, so each is reported once per
    /// builder, not every frame.
    /// </summary>
    readonly HashSet<Graphic> failed = new();
    UIDrawList list = new();

    public void Build(IReadOnlyList<Canvas> canvases, UIDrawList target)
    {
        list = target;
        list.Clear();
        // By index: a foreach over the interface would box its enumerator every frame.
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var state = UIDrawState.For(canvas);
            Walk(canvas.transform, state);
        }
    }

    /// <summary>
    /// The state is passed by value, so what Enter changes reaches descendants but not siblings:
    /// under alpha 0.5, a child group of 0.5 draws at 0.25 while its sibling stays at 0.5. Parents
    /// are emitted first, so children lie over them.
    /// </summary>
    void Walk(Transform t, UIDrawState state)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var graphic = state.Enter(go);
        // Alpha 0 skips only this graphic; the children are still walked, as a group that ignores
        // its parents can set alpha afresh.
        if (graphic is not null && !(state.alpha <= 0f))
        {
            try { graphic.Emit(this, state); }
            catch (Exception e)
            {
                if (failed.Add(graphic)) Debug.LogError($"Drawing \"{graphic.name}\" ({graphic.GetType().Name}) failed: {e}");
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], state);
    }

    /// <summary>
    /// With row vectors the left matrix applies first: local to world, then the press scaling,
    /// whose centre is in world space.
    /// </summary>
    Matrix4x4 WorldMatrix(Graphic g, in UIDrawState state)
    {
        var m = g.transform.localToWorldMatrix;
        return state.hasVisual ? m * state.visual : m;
    }

    /// <summary>
    /// Factors are clamped to 0..1, so a tint can darken but not brighten: 200 times 0.5 gives 100,
    /// 200 times 1.5 stays 200.
    /// </summary>
    static Color32 Tint(Color32 c, Color tint)
    {
        static byte Mul(byte v, float f) => (byte)System.Math.Clamp((int)MathF.Round(v * Mathf.Clamp01(f)), 0, 255);
        return new Color32(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
    }

    static Color Multiplier(Graphic g, in UIDrawState state)
    {
        var t = g.stateTint;
        return new Color(t.r, t.g, t.b, t.a * state.alpha * g.stateAlpha);
    }

    /// <summary>Adds the graphic's mesh (local space in <paramref name="vh"/>) unless it is empty or clipped away.</summary>
    public void AddMesh(Graphic g, VertexHelper vh, in UIDrawState state)
    {
        var verts = vh.Vertices;
        var idx = vh.Indices;
        if (verts.Length == 0 || idx.Length == 0) return;
        var m = WorldMatrix(g, state);
        var mul = Multiplier(g, state);
        // The mesh's own indices count from 0, so with 40 vertices already listed its index 2
        // becomes 42. Clipping also rolls back to here.
        int baseVertex = list.vertexList.Count;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var src in verts)
        {
            var v = src;
            v.position = Vector3.Transform(v.position, m);
            v.color = Tint(v.color, mul);
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
            list.vertexList.Add(v);
        }
        bool clipped = state.clipped && g.maskable;
        // The bounds are known only after the vertices are transformed and added, so they are
        // removed again before any index or command refers to them. A mesh partly inside stays
        // whole and its command carries the clip.
        if (clipped && !Rect.MinMaxRect(x0, y0, x1, y1).Overlaps(state.clip))
        {
            list.vertexList.RemoveRange(baseVertex, list.vertexList.Count - baseVertex);
            return;
        }
        int firstIndex = list.indexList.Count;
        foreach (var i in idx) list.indexList.Add(baseVertex + i);
        list.commandList.Add(new UIDrawCommand(UIDrawKind.Mesh, g, g.shading, g.mainTexture, firstIndex, idx.Length, 0, 0,
            clipped, clipped ? state.clip : default, state.sortingOrder));
    }

    /// <summary>Adds text lines laid out in the graphic's local space: top-left corner, width, height in local units.</summary>
    public void AddText(Text g, IReadOnlyList<TextLayout.Line> lines, in UIDrawState state)
    {
        if (lines.Count == 0) return;
        var m = WorldMatrix(g, state);
        var right = Vector3.TransformNormal(Vector3.UnitX, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        float across = new Vector2(right.X, right.Y).Length();
        float tall = new Vector2(up.X, up.Y).Length();
        if (across <= 0f || tall <= 0f) return;
        float rotation = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        Color32 colour = Tint(g.color, Multiplier(g, state));
        bool clipped = state.clipped && g.maskable;
        int first = list.lineList.Count;
        for (int i = 0; i < lines.Count; i++)   // by index: an interface's enumerator would be boxed each frame
        {
            var line = lines[i];
            var p = Vector3.Transform(new Vector3(line.x, line.top, 0f), m);
            var l = new UITextLine(line.text, new Vector2(p.X, p.Y), line.height * tall, line.width * across, rotation, colour,
                g.font ?? Font.Default, g.fontStyle);
            // Tested line by line, so a long masked text lists just the lines in view; when none
            // remain, no command is added.
            if (clipped && !LineBounds(l).Overlaps(state.clip)) continue;
            list.lineList.Add(l);
        }
        if (list.lineList.Count == first) return;
        list.commandList.Add(new UIDrawCommand(UIDrawKind.Text, g, UIShading.Texture, null, 0, 0, first, list.lineList.Count - first,
            clipped, clipped ? state.clip : default, state.sortingOrder));
    }

    /// <summary>
    /// The position is the top-left corner, and d is the text direction turned a quarter clockwise,
    /// so it points down. Unrotated, a line at (10, 50), 30 wide and 12 high, covers x 10 to 40 and
    /// y 38 to 50.
    /// </summary>
    static Rect LineBounds(in UITextLine l)
    {
        float a = l.rotation * MathF.PI / 180f;
        var r = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var d = new Vector2(r.Y, -r.X);
        var p0 = l.position;
        var p1 = p0 + r * l.width;
        var p2 = p0 + d * l.pixelSize;
        var p3 = p1 + d * l.pixelSize;
        return Rect.MinMaxRect(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }

    /// <summary>Screen-aligned bounds of a rectangle's world corners.</summary>
    public static Rect ScreenBounds(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        // Under rotation any corner can be the extreme one, so all four are compared.
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        c[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        c[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        c[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); y0 = MathF.Min(y0, c[i].Y);
            x1 = MathF.Max(x1, c[i].X); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
