using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// slider. It stretches <see cref="fillRect"/> from the start to the value and moves <see cref="handleRect"/>
/// to it (both by their anchors, inside their parents), and raises <see cref="onValueChanged"/> on every change.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] float m_Value;
    public SceneEvent<float> onValueChanged = new();

    [NonSerialized] Vector2 grabOffset;

    public float value
    {
        get => Clamp(m_Value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (m_Value == v) { UpdateVisuals(); return; }
        m_Value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Value = Clamp(m_Value);
        UpdateVisuals();
    }

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The rectangle the pointer position is measured against: the handle's or the fill's area.</summary>
    RectTransform Track => handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? rectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        grabOffset = Vector2.Zero;
        // Grabbing the handle keeps it where the finger holds it instead of jumping to the finger.
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position))
        {
            var local = handleRect.InverseTransformPoint(new Vector3(eventData.position, 0f));
            grabOffset = new Vector2(local.X, local.Y) - handleRect.rect.center;
        }
        else MoveTo(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>Keys and controller: the directions along the slider step it by a tenth of its range (or one whole number).</summary>
    public override bool OnMove(Input.InputAction direction)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        int sign = Axis == 0
            ? direction == Input.InputAction.Right ? 1 : direction == Input.InputAction.Left ? -1 : 0
            : direction == Input.InputAction.Up ? 1 : direction == Input.InputAction.Down ? -1 : 0;
        if (sign == 0) return false;
        if (Reversed) sign = -sign;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        value += sign * step;
        return true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        MoveTo(eventData.position);
    }

    void MoveTo(Vector2 screen)
    {
        var track = Track;
        var r = track.rect;
        var local3 = track.InverseTransformPoint(new Vector3(screen, 0f));
        var local = new Vector2(local3.X, local3.Y) - grabOffset;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (!(size > 0f)) return;
        float t = Mathf.Clamp01(((axis == 0 ? local.X : local.Y) - (axis == 0 ? r.xMin : r.yMin)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
