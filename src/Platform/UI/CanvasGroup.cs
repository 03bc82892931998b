using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Fades and locks a whole subtree: <see cref="alpha"/> multiplies every graphic below; with
/// <see cref="interactable"/> off no selectable below reacts; with <see cref="blocksRaycasts"/> off the pointer
/// passes through every graphic below. Nested groups multiply alpha and combine the switches, unless a group
/// says <see cref="ignoreParentGroups"/>. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    internal float SafeAlpha => float.IsNaN(alpha) ? 0f : Mathf.Clamp01(alpha);

    /// <summary>Whether selectables on <paramref name="go"/> may react, as the groups above it say.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
