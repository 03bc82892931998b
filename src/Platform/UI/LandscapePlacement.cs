using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A second placement for a rectangle, taken while its parent is wider than tall: a strip that sits above the
/// bottom controls of a tall window can drop beside them in a wide one, where the middle of the view is short.
/// The authored anchors, pivot and position are the tall window's and come back when the parent is tall again.
/// Runs in the layout pass, so it follows window resizes and the interface size.
/// </summary>
public sealed class LandscapePlacement : Behaviour, ILayoutController
{
    /// <summary>The placement in a wide parent.</summary>
    public Vector2 anchorMin, anchorMax, pivot, anchoredPosition;

    [NonSerialized] bool captured;
    [NonSerialized] Vector2 tallMin, tallMax, tallPivot, tallPosition;

    /// <summary>Whether the wide placement was applied at the last layout.</summary>
    public bool wide { get; private set; }

    public void ApplyLayout()
    {
        var rt = transform as RectTransform;
        if (rt?.parent is not RectTransform parent) return;
        if (!captured)
        {
            (tallMin, tallMax, tallPivot, tallPosition) = (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition);
            captured = true;
        }
        wide = parent.rect.width > parent.rect.height;
        var (min, max, piv, pos) = wide ? (anchorMin, anchorMax, pivot, anchoredPosition) : (tallMin, tallMax, tallPivot, tallPosition);
        if (rt.anchorMin != min) rt.anchorMin = min;
        if (rt.anchorMax != max) rt.anchorMax = max;
        if (rt.pivot != piv) rt.pivot = piv;
        if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
    }
}
