using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>A graphic under the pointer: the object hit, its graphic and canvas, where, and how far down it is drawn.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, Vector2 screenPosition, int sortingOrder, int depth)
{
    public bool isValid => gameObject is not null;
}
