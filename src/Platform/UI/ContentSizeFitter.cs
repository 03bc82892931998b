using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Sizes its own rectangle to what its layout components ask (a layout group's total, a text's preferred
/// size), per axis, before the group on the same object places the children. Scroll-view content uses it.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void ApplyLayout()
    {
        var rt = RectTransform.Of(gameObject);
        Fit(rt, 0, horizontalFit);
        Fit(rt, 1, verticalFit);
    }

    static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float now = axis == 0 ? rt.rect.width : rt.rect.height;
        if (now != size) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
