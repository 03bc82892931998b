using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A scroll view: dragging anywhere over it (or the mouse wheel) moves <see cref="content"/> inside
/// <see cref="viewport"/> (this object's rectangle when left empty), by the content's anchored position.
/// At the ends the content is held (<see cref="MovementType.Clamped"/>), springs back after the drag
/// (<see cref="MovementType.Elastic"/>) or goes anywhere. Released content coasts and slows down
/// (<see cref="inertia"/>). Runs on real time, so it scrolls while the game is paused. Put a
/// <see cref="RectMask2D"/> on the viewport to clip the content to it.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to pull content back, roughly.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the coasting speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per mouse-wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public SceneEvent<Vector2> onValueChanged = new();

    [NonSerialized] Vector2 pointerStartLocal;
    [NonSerialized] Vector2 contentStart;
    [NonSerialized] Vector2 previousPosition;
    [NonSerialized] bool dragging;
    [NonSerialized] bool hasPrevious;
    [NonSerialized] readonly Vector3[] corners = new Vector3[4];

    public Vector2 velocity { get; set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    RectTransform View => viewport ?? rectTransform;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        hasPrevious = false;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds, in the viewport's local space ---------------------------------------------------------------

    (Vector2 min, Vector2 max) ViewBounds()
    {
        var r = View.rect;
        return (r.min, r.max);
    }

    (Vector2 min, Vector2 max) ContentBounds()
    {
        if (content is null) return ViewBounds();
        content.GetWorldCorners(corners);
        var toView = View.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view sits where its pivot puts it (a short list stays at the top).
        var (vmin, vmax) = ViewBounds();
        var size = max - min;
        var viewSize = vmax - vmin;
        var pivot = content.pivot;
        if (size.X < viewSize.X) { float excess = viewSize.X - size.X; min.X -= excess * pivot.X; max.X += excess * (1f - pivot.X); }
        if (size.Y < viewSize.Y) { float excess = viewSize.Y - size.Y; min.Y -= excess * pivot.Y; max.Y += excess * (1f - pivot.Y); }
        return (min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the view.</summary>
    Vector2 Offset(Vector2 delta)
    {
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        cmin += delta;
        cmax += delta;
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        if (horizontal)
        {
            if (cmin.X > vmin.X) offset.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) offset.X = vmax.X - cmax.X;
        }
        if (vertical)
        {
            if (cmax.Y < vmax.Y) offset.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) offset.Y = vmin.Y - cmin.Y;
        }
        return offset;
    }

    // ---- normalised position -----------------------------------------------------------------------------

    /// <summary>0 at the left, 1 at the right (horizontal); 0 at the bottom, 1 at the top (vertical).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    float GetNormalized(int axis)
    {
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        float hidden = Axis(cmax - cmin, axis) - Axis(vmax - vmin, axis);
        if (hidden <= 0f) return Axis(vmin, axis) > Axis(cmin, axis) ? 1f : 0f;
        return (Axis(vmin, axis) - Axis(cmin, axis)) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null || float.IsNaN(value)) return;
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        float hidden = Axis(cmax - cmin, axis) - Axis(vmax - vmin, axis);
        float wantedMin = Axis(vmin, axis) - value * hidden;
        var ap = content.anchoredPosition;
        float shift = wantedMin - Axis(cmin, axis);
        // View units to the content's parent units (equal unless something between them is scaled).
        shift /= ParentScale(axis);
        if (MathF.Abs(shift) < 1e-4f) return;
        if (axis == 0) ap.X += shift; else ap.Y += shift;
        SetContentPosition(ap);
    }

    /// <summary>
    /// The <see cref="normalizedPosition"/> that brings <paramref name="worldPoint"/> to the middle of the view,
    /// clamped to the content's ends. An axis whose content fits inside the view keeps its current position.
    /// </summary>
    public Vector2 NormalizedPositionCentring(Vector3 worldPoint)
    {
        var current = normalizedPosition;
        if (content is null) return current;
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        var p = Vector3.Transform(worldPoint, View.worldToLocalMatrix);
        // Centring moves the content by (view centre - point); the position is how far the view's low edge then
        // sits into the part of the content that does not fit.
        var wantedMin = cmin + ((vmin + vmax) * 0.5f - new Vector2(p.X, p.Y));
        var hidden = (cmax - cmin) - (vmax - vmin);
        float Centred(int axis, float now)
        {
            float h = Axis(hidden, axis);
            return h > 0f ? Mathf.Clamp01((Axis(vmin, axis) - Axis(wantedMin, axis)) / h) : now;
        }
        return new Vector2(Centred(0, current.X), Centred(1, current.Y));
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    float ParentScale(int axis)
    {
        if (content?.parent is not Transform p) return 1f;
        var m = p.localToWorldMatrix * View.worldToLocalMatrix;
        var v = Vector3.TransformNormal(axis == 0 ? Vector3.UnitX : Vector3.UnitY, m);
        float s = new Vector2(v.X, v.Y).Length();
        return s > 0f ? s : 1f;
    }

    void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var ap = content.anchoredPosition;
        if (!horizontal) position.X = ap.X;
        if (!vertical) position.Y = ap.Y;
        if (position != ap) content.anchoredPosition = position;
    }

    // ---- pointer -----------------------------------------------------------------------------------------

    bool LocalPoint(Vector2 screen, out Vector2 local) => RectTransformUtility.ScreenPointToLocalPointInRectangle(View, screen, out local);

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null || !LocalPoint(eventData.pressPosition, out pointerStartLocal)) return;
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || !LocalPoint(eventData.position, out var local)) return;
        var delta = (local - pointerStartLocal) / new Vector2(ParentScale(0), ParentScale(1));
        var position = contentStart + delta;
        var offset = Offset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past the end the content follows the finger less and less.
            var (vmin, vmax) = ViewBounds();
            if (offset.X != 0f) position.X -= Rubber(offset.X, vmax.X - vmin.X);
            if (offset.Y != 0f) position.Y -= Rubber(offset.Y, vmax.Y - vmin.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = eventData.scrollDelta;
        delta.Y = -delta.Y; // wheel up shows what lies above
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) position += Offset(position - content.anchoredPosition);
        SetContentPosition(position);
        velocity = Vector2.Zero;
    }

    static float Rubber(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    // ---- per frame ---------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var position = content.anchoredPosition;
        if (!dragging && dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            var v = velocity;
            if (offset != Vector2.Zero || v != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = Axis(offset, axis);
                    float p = Axis(position, axis);
                    float speed = Axis(v, axis);
                    if (movementType == MovementType.Elastic && off != 0f)
                    {
                        p = Mathf.SmoothDamp(p, p + off, ref speed, MathF.Max(elasticity, 0.001f), float.PositiveInfinity, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                    }
                    else if (inertia)
                    {
                        speed *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                        p += speed * dt;
                    }
                    else speed = 0f;
                    if (axis == 0) { position.X = p; v.X = speed; } else { position.Y = p; v.Y = speed; }
                }
                velocity = v;
                if (movementType == MovementType.Clamped) position += Offset(position - content.anchoredPosition);
                SetContentPosition(position);
            }
        }
        if (dragging && inertia && dt > 0f && hasPrevious)
        {
            var fresh = (content.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        if (hasPrevious && content.anchoredPosition != previousPosition) onValueChanged.Invoke(normalizedPosition);
        previousPosition = content.anchoredPosition;
        hasPrevious = true;
    }
}
