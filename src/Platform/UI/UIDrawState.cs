/*
 * Gathers what ancestors impose on a graphic, for both drawing and raycasts. For starts a canvas
 * unclipped at full alpha, and Enter must then run from parent to child, on a copy per branch. The
 * raycast walk does not read the press scaling.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>What the walk down a canvas carries to each graphic: group alpha and switches, clipping, press scaling.</summary>
internal struct UIDrawState
{
    public float alpha;
    public bool interactable;
    public bool blocksRaycasts;
    public bool clipped;
    public Rect clip;
    public bool hasVisual;
    public Matrix4x4 visual;
    public int sortingOrder;
    public Canvas canvas;

    public static UIDrawState For(Canvas canvas) => new()
    {
        alpha = 1f, interactable = true, blocksRaycasts = true, visual = Matrix4x4.Identity,
        sortingOrder = canvas.sortingOrder, canvas = canvas,
    };

    /// <summary>Applies the groups, mask and selectable on <paramref name="go"/>; returns its graphic, if any.</summary>
    public Graphic? Enter(GameObject go)
    {
        // Callers read the state after the whole loop, so a mask or group also affects a graphic
        // on its own object, whatever the component order.
        Graphic? graphic = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && !g.destroyed:
                    // Under alpha 0.5, a group of 0.8 gives 0.8 here and 0.4 otherwise.
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.SafeAlpha;
                        interactable = g.interactable;
                        blocksRaycasts = g.blocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.SafeAlpha;
                        interactable &= g.interactable;
                        blocksRaycasts &= g.blocksRaycasts;
                    }
                    break;
                case RectMask2D m when m.enabled && !m.destroyed:
                    var r = m.canvasRect;
                    // Nested masks can only shrink the clip.
                    clip = clipped ? Intersect(clip, r) : r;
                    clipped = true;
                    break;
                case Selectable s when s.isActiveAndEnabled && s.visualScale != 1f && go.transform is RectTransform rt:
                    var c = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
                    // Scales about the centre: with centre x 100 and scale 0.9, x 120 becomes 118.
                    var m2 = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(s.visualScale, s.visualScale, 1f) * Matrix4x4.CreateTranslation(c);
                    // The centre comes from the unscaled world matrix, so this scaling must apply
                    // before the ancestors' one.
                    visual = hasVisual ? m2 * visual : m2;
                    hasVisual = true;
                    break;
                case Graphic gr when graphic is null && gr.isActiveAndEnabled:
                    graphic = gr;
                    break;
            }
        }
        return graphic;
    }

    /// <summary>
    /// Rectangles that are apart or only touch give zero size, not a negative one: x 0..10 with
    /// 20..30 yields width 0 at 20.
    /// </summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
