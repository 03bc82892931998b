using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Keeps a rectangle's content whole where its parent has too little room (a large interface size, a short
/// landscape window): the rectangle lays out at no less than its own size, or <see cref="minimumSize"/> along an
/// axis it stretches on, and when that does not fit inside the parent (less <see cref="margin"/> each side) it
/// is drawn at the uniform scale that does, about its pivot. With room enough it is left exactly as authored.
/// Runs in the layout pass, so it follows the interface size and window changes; while it shrinks the node it
/// owns the node's scale (a scale tween there waits until there is room again).
/// </summary>
public sealed class ShrinkToFit : Behaviour, ILayoutController
{
    /// <summary>Reference units the rectangle keeps on an axis it stretches on (0: no minimum on that axis).</summary>
    public Vector2 minimumSize;
    /// <summary>Reference units kept free between the rectangle and its parent's edges.</summary>
    public float margin;

    [NonSerialized] bool captured;
    [NonSerialized] Vector2 authoredSizeDelta;

    /// <summary>The scale it was last drawn at (1 when it fits).</summary>
    public float fitScale { get; private set; } = 1f;

    public void ApplyLayout()
    {
        var rt = transform as RectTransform;
        if (rt?.parent is not RectTransform parent) return;
        if (!captured)
        {
            authoredSizeDelta = rt.sizeDelta;
            captured = true;
        }
        var room = parent.rect.size - new Vector2(2f * margin);
        var size = Vector2.Zero;
        var delta = authoredSizeDelta;
        for (int axis = 0; axis < 2; axis++)
        {
            float spread = axis == 0 ? rt.anchorMax.X - rt.anchorMin.X : rt.anchorMax.Y - rt.anchorMin.Y;
            float parentSize = axis == 0 ? parent.rect.width : parent.rect.height;
            float laidOut = parentSize * spread + (axis == 0 ? delta.X : delta.Y);
            float minimum = axis == 0 ? minimumSize.X : minimumSize.Y;
            if (spread > 0f && minimum > laidOut)
            {
                // Stretched too thin: lay out at the minimum and let the scale bring it back inside.
                if (axis == 0) delta.X += minimum - laidOut; else delta.Y += minimum - laidOut;
                laidOut = minimum;
            }
            if (axis == 0) size.X = laidOut; else size.Y = laidOut;
        }
        if (rt.sizeDelta != delta) rt.sizeDelta = delta;
        float s = 1f;
        if (size.X > 0f && room.X > 0f) s = MathF.Min(s, room.X / size.X);
        if (size.Y > 0f && room.Y > 0f) s = MathF.Min(s, room.Y / size.Y);
        // With room enough the scale is left alone (a tween on this node keeps it); it is put back to 1 once.
        if (s < 1f || fitScale < 1f)
        {
            var scale = new Vector3(s, s, 1f);
            if (rt.localScale != scale) rt.localScale = scale;
        }
        fitScale = s;
    }
}
