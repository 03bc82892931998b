using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Screen-point questions about rect transforms under overlay canvases (world space is screen pixels).</summary>
public static class RectTransformUtility
{
    /// <summary>True when <paramref name="screenPoint"/> lies inside the rectangle (rotation and scale included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);
    }

    /// <summary>The screen point in the rectangle's local space (origin at the pivot); false when the rectangle is scaled to nothing.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var m = rect.localToWorldMatrix;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-10f)
        {
            localPoint = default;
            return false;
        }
        var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0f));
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }
}
