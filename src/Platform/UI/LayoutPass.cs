using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Once per refresh, top-down over a canvas tree: brings every rect transform in line with its parent
/// and lets layout groups and size fitters place their children.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root) => Visit(root);

    static void Visit(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t is RectTransform rt)
        {
            rt.Sync();
            // Size fitters first: a group then places its children inside the fitted rectangle.
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ContentSizeFitter { isActiveAndEnabled: true } fitter) fitter.ApplyLayout();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutController lc and not ContentSizeFitter && comps[i] is Behaviour { isActiveAndEnabled: true }) lc.ApplyLayout();
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
