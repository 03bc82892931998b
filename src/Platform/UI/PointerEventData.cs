using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// The state of one pointer (a finger, or the mouse) as the <see cref="EventSystem"/> follows it, handed to
/// every pointer handler. Positions in screen pixels, origin bottom-left. Owned by the event system; handlers
/// read it during the call.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>The finger id; the mouse button is finger 0, mouse hover without a button is -1.</summary>
    public int pointerId { get; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>What the last raycast for this pointer hit.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    /// <summary>What the raycast hit when the pointer went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (the handler found above the hit graphic).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The graphic's object the press landed on.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>Cleared when a drag takes the pointer: the release then clicks nothing.</summary>
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>Real seconds at the last press.</summary>
    public float pressTime { get; internal set; }
    /// <summary>A handler may set this in its begin-drag call to let the drag start without the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;
}
