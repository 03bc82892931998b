using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Clips every maskable graphic below to this object's rectangle (its screen-aligned bounds), and keeps the
/// pointer from reaching the clipped-away parts. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>The clipping rectangle in screen pixels.</summary>
    public Rect canvasRect => UIDrawBuilder.ScreenBounds(rectTransform);
}
