using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Base of the controls the pointer works (buttons, toggles, sliders). It follows hover and press and shows
/// them: a colour laid over <see cref="targetGraphic"/> and, while pressed, the control drawn at
/// <see cref="pressedScale"/> of its size (drawing only; layout and hit testing keep the real size). Both fade
/// over the colour block's fade duration in real time, so they work while the game is paused.
/// A control reacts only when <see cref="IsInteractable"/>: its own switch and every canvas group above.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic the state colour goes on; the graphic on this object when left empty.</summary>
    public Graphic? targetGraphic;
    /// <summary>Drawn size while pressed, as a fraction (1 keeps the size).</summary>
    public float pressedScale = 1f;
    /// <summary>Drawn size while selected by the keys or the controller, so the selection shows from across the room.</summary>
    public float selectedScale = 1.08f;

    [NonSerialized] readonly HashSet<int> pointersInside = new();
    [NonSerialized] readonly HashSet<int> pointersDown = new();
    [NonSerialized] Color tint = Color.white, fromTint = Color.white, toTint = Color.white;
    [NonSerialized] float fromScale = 1f, toScale = 1f, progress = 1f;
    [NonSerialized] internal float visualScale = 1f;
    [NonSerialized] Graphic? tinted;
    [NonSerialized] bool snapped;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>True while a pointer that went down here is held.</summary>
    public bool isPressed => pointersDown.Count > 0;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointersDown.Count > 0 && pointersInside.Count > 0) return SelectionState.Pressed;
            if (pointersInside.Count > 0) return SelectionState.Highlighted;
            if (EventSystem.current is { } es && es.currentSelected == this) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        UISystem.Current.selectables.Add(this);
        snapped = false;
        ApplyState(0f);
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.selectables.Remove(this);
        pointersInside.Clear();
        pointersDown.Clear();
        if (tinted is not null) tinted.stateTint = Color.white;
        tinted = null;
        tint = fromTint = toTint = Color.white;
        visualScale = fromScale = toScale = 1f;
        progress = 1f;
    }

    protected internal override void LateUpdate() => ApplyState(Time.unscaledDeltaTime);

    /// <summary>Moves the shown colour and scale toward the current state's.</summary>
    void ApplyState(float dt)
    {
        var state = currentSelectionState;
        var c = colors;
        Color target = state switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Selected => c.selectedColor,
            _ => c.normalColor,
        };
        target *= float.IsFinite(c.colorMultiplier) ? c.colorMultiplier : 1f;
        if (transition == Transition.None) target = Color.white;
        float scaleTarget = state switch
        {
            SelectionState.Pressed when pressedScale > 0f && float.IsFinite(pressedScale) => pressedScale,
            SelectionState.Selected when selectedScale > 0f && float.IsFinite(selectedScale) => selectedScale,
            _ => 1f,
        };

        if (target != toTint || scaleTarget != toScale)
        {
            // A new state: fade from what shows now, over the fade duration.
            fromTint = tint;
            fromScale = visualScale;
            toTint = target;
            toScale = scaleTarget;
            progress = 0f;
        }
        progress = !snapped || !(c.fadeDuration > 0f) ? 1f : MathF.Min(1f, progress + dt / c.fadeDuration);
        snapped = true;
        tint = Color.LerpUnclamped(fromTint, toTint, progress);
        visualScale = fromScale + (toScale - fromScale) * progress;

        var g = targetGraphic;
        if (tinted is not null && tinted != g) tinted.stateTint = Color.white;
        tinted = g;
        if (g is not null) g.stateTint = tint;
    }

    /// <summary>Confirm pressed while this control is selected: true when it did something (a button clicks, a toggle flips).</summary>
    public virtual bool OnSubmit() => false;

    /// <summary>A direction pressed while this control is selected: true when the control used it (a slider steps) instead of the selection moving on.</summary>
    public virtual bool OnMove(Input.InputAction direction) => false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pointersDown.Add(eventData.pointerId);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointersDown.Remove(eventData.pointerId);

    public virtual void OnPointerEnter(PointerEventData eventData) => pointersInside.Add(eventData.pointerId);

    public virtual void OnPointerExit(PointerEventData eventData) => pointersInside.Remove(eventData.pointerId);
}
