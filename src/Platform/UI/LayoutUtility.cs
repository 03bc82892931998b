/*
 * Answers size questions for one object and one axis (0 is width, any other value height) by
 * handing a getter for the wanted size to a single shared scan of the object's components. Nothing
 * is cached, so a call reflects the components as they are at that moment.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>The sizes layout groups use for an object, from the layout elements on it (0 when none has an opinion).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Property(rect, axis == 0 ? static e => e.minWidth : static e => e.minHeight);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), Property(rect, axis == 0 ? static e => e.preferredWidth : static e => e.preferredHeight));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Property(rect, axis == 0 ? static e => e.flexibleWidth : static e => e.flexibleHeight);

    /// <summary>
    /// One active LayoutElement with the flag set is enough, whatever its priority.
    /// </summary>
    internal static bool Ignores(RectTransform rect)
    {
        foreach (var c in rect.gameObject.components)
            if (c is LayoutElement { ignoreLayout: true } le && le.isActiveAndEnabled) return true;
        return false;
    }

    static float Property(RectTransform rect, Func<ILayoutElement, float> read)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float value = 0f;
        int priority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || c is Behaviour { isActiveAndEnabled: false } || c.destroyed) continue;
            float v = read(e);
            // Written as a negated test so that NaN is skipped along with negative values.
            // Skipping comes before the priority check, so a priority 1 element answering -1 still
            // lets a priority 0 element's 64 through.
            if (!(v >= 0f) || float.IsInfinity(v)) continue;
            int p = e.layoutPriority;
            // A higher priority wins even with a smaller size; equal priorities keep the larger,
            // so component order does not matter.
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}
