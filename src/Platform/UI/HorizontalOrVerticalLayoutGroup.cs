/*
 * Lays children out in two passes, width then height, each ending in Place, which rewrites a
 * child's anchors and position, and its size if the group controls it. Both passes measure
 * children through ChildSizes. The pass along the line first needs Totals to choose between
 * squeezing, growing and shifting, while the pass across treats each child alone. Totals also
 * answers the ILayoutElement properties, so a group can itself be measured as a child. All of this
 * shares one list that Collect refills.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Lines its active children up in a row or a column, inside <see cref="padding"/>, <see cref="spacing"/> apart.
/// Along the line each child gets its preferred size (squeezed toward its minimum when space is short, grown by
/// its flexible share when there is more); across, it fills the group or keeps its size. Children keep their
/// own size unless the group controls it; <c>childForceExpand</c> gives every child a flexible share.
/// Positions are set through the children's anchors, from the group's top-left corner, once per layout pass.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour, ILayoutController, ILayoutElement
{
    public RectOffset padding = new();
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// Refilled in place by Collect, also when a size property of this group is read. Such a read
    /// inside a loop over the list would make the foreach throw.
    /// </summary>
    [NonSerialized] readonly List<RectTransform> children = new();

    protected abstract bool isVertical { get; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    public void ApplyLayout()
    {
        // Width goes first, so the height pass measures children whose widths are already set.
        Collect();
        SetAlongAxis(0);
        SetAlongAxis(1);
    }

    void Collect()
    {
        children.Clear();
        foreach (var t in transform.children)
            if (t is RectTransform rt && t.gameObject.activeInHierarchy && !LayoutUtility.Ignores(rt)) children.Add(rt);
        if (reverseArrangement) children.Reverse();
    }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    int Main => isVertical ? 1 : 0;

    (float min, float preferred, float flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes mean that squeezing cannot shrink a child the
            // group does not control.
            min = preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0f;
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    /// <summary>The group's own minimum, preferred and flexible size on an axis, from its children.</summary>
    (float min, float preferred, float flexible) Totals(int axis)
    {
        Collect();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float min = 0f, preferred = 0f, flexible = 0f;
        // Sizes add up along the line, but across it the largest child decides. Children
        // preferring 50 and 70, with spacing 10 and padding 10 in total, give 140 along and 80
        // across.
        bool along = axis == Main;
        foreach (var c in children)
        {
            var (m, p, f) = ChildSizes(c, axis);
            if (along) { min += m; preferred += p; flexible += f; }
            else { min = MathF.Max(min, m); preferred = MathF.Max(preferred, p); flexible = MathF.Max(flexible, f); }
        }
        if (along && children.Count > 1)
        {
            min += spacing * (children.Count - 1);
            preferred += spacing * (children.Count - 1);
        }
        return (min + pad, MathF.Max(min, preferred) + pad, flexible);
    }

    /// <summary>
    /// Reads the anchor as row * 3 + column: value 5 gives column 2, so 1 on the horizontal axis,
    /// and row 1, so 0.5 on the vertical.
    /// </summary>
    float Alignment(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        // Size 200, padding 10 on each side and 100 required, centred: 10 + (200 - 120) * 0.5 =
        // 50.
        return (axis == 0 ? padding.left : padding.top) + (available - required) * Alignment(axis);
    }

    void SetAlongAxis(int axis)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        if (axis != Main)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var c in children)
            {
                var (min, preferred, flexible) = ChildSizes(c, axis);
                // The inner MathF.Max keeps the upper bound from falling below min, which would
                // make Clamp throw. With inner 180, min 20 and preferred 50, a child gets 50, or
                // 180 if flexible.
                float required = System.Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
                float start = StartOffset(axis, required);
                if (Controls(axis)) Place(c, axis, start, required);
                else Place(c, axis, start + (required - Own(c, axis)) * Alignment(axis), null);
            }
            return;
        }
        var (totalMin, totalPreferred, totalFlexible) = Totals(axis);
        Collect();
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With no flexible child the whole line shifts by the alignment; padding is taken off
            // here because StartOffset adds it again.
            if (totalFlexible == 0f) pos = StartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / totalFlexible;
        }
        // Runs from 0 (all at minimum) to 1 (all at preferred): totals 100 and 200 in a size of
        // 150 give 0.5. Equal totals would divide by zero, hence the check.
        float squeeze = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        foreach (var c in children)
        {
            var (min, preferred, flexible) = ChildSizes(c, axis);
            float childSize = min + (preferred - min) * squeeze + flexible * flexMultiplier;
            // An uncontrolled child keeps its size and is aligned within its slot; pos still
            // advances by the whole slot.
            if (Controls(axis)) Place(c, axis, pos, childSize);
            else Place(c, axis, pos + (childSize - Own(c, axis)) * Alignment(axis), null);
            pos += childSize + spacing;
        }
    }

    static float Own(RectTransform c, int axis) => axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;

    /// <summary>Anchors the child to the group's left (or top) edge, <paramref name="pos"/> in, optionally resized.</summary>
    static void Place(RectTransform c, int axis, float pos, float? size)
    {
        var amin = c.anchorMin;
        var amax = c.anchorMax;
        float edge = axis == 0 ? 0f : 1f;
        if (axis == 0) { amin.X = edge; amax.X = edge; } else { amin.Y = edge; amax.Y = edge; }
        if (c.anchorMin != amin) c.anchorMin = amin;
        if (c.anchorMax != amax) c.anchorMax = amax;
        var sd = c.sizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size is float fixedSize)
        {
            if (axis == 0) sd.X = fixedSize; else sd.Y = fixedSize;
            if (c.sizeDelta != sd) c.sizeDelta = sd;
        }
        var ap = c.anchoredPosition;
        var pivot = c.pivot;
        // The anchored position locates the pivot, and y grows upward from the top edge. With pos
        // 10, size 40 and pivot 0.5, x is 30 and y is -30.
        if (axis == 0) ap.X = pos + s * pivot.X;
        else ap.Y = -pos - s * (1f - pivot.Y);
        if (c.anchoredPosition != ap) c.anchoredPosition = ap;
    }

    /// <summary>
    /// Nothing is cached: each of these reads collects and measures the children again.
    /// </summary>
    float ILayoutElement.minWidth => Totals(0).min;
    float ILayoutElement.preferredWidth => Totals(0).preferred;
    float ILayoutElement.flexibleWidth => Totals(0).flexible;
    float ILayoutElement.minHeight => Totals(1).min;
    float ILayoutElement.preferredHeight => Totals(1).preferred;
    float ILayoutElement.flexibleHeight => Totals(1).flexible;
    int ILayoutElement.layoutPriority => 0;
}
