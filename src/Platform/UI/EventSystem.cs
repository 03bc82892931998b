using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Dispatches the pointer to the user interface, once per frame in its Update: for every finger (the left
/// mouse button is finger 0) the top-most raycast target under it is found, and the nearest handler at or
/// above that object gets press, release, click, drag and hover events. A click needs the press and the
/// release on the same handler, with no drag taking the pointer in between. Non-interactable selectables
/// still catch the pointer and do nothing; a canvas group that blocks raycasts lets it through.
/// One enabled event system is <see cref="current"/>; disabling it (the screen fader does during fades)
/// releases every held pointer without clicks and stops dispatch. Main thread only.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public int pixelDragThreshold = 10;

    [NonSerialized] readonly Dictionary<int, PointerEventData> pointers = new();
    [NonSerialized] readonly PointerEventData hover = new(-1);
    [NonSerialized] readonly List<GameObject> chainOld = new(), chainNew = new();
    [NonSerialized] bool mouseSeen;
    [NonSerialized] Vector2 lastMouse;

    /// <summary>The enabled event system of the current host, or null.</summary>
    public static EventSystem? current
    {
        get
        {
            var es = EngineHost.HasCurrent ? EngineHost.Current.GetSystem<UISystem>()?.eventSystem : null;
            return es is not null && es && es.isActiveAndEnabled ? es : null;
        }
    }

    protected internal override void OnEnable() => UISystem.Current.eventSystem = this;

    protected internal override void OnDisable()
    {
        ReleaseAll();
        currentSelected = null;
        var ui = UISystem.Current;
        if (ui.eventSystem == this) ui.eventSystem = null;
    }

    protected internal override void Update()
    {
        if (UISystem.Current.eventSystem != this) return;
        Process();
        ProcessActions();
    }

    /// <summary>True when any finger (or, with none down, the mouse) is over a user-interface raycast target.</summary>
    public static bool IsPointerOverUI()
    {
        if (Input.Input.touchCount == 0) return IsPointerOverUI(-1);
        for (int i = 0; i < Input.Input.touchCount; i++)
            if (Hit(Input.Input.GetTouch(i).position)) return true;
        return false;
    }

    /// <summary>True when finger <paramref name="fingerId"/> (-1: the mouse) is over a user-interface raycast target.</summary>
    public static bool IsPointerOverUI(int fingerId)
    {
        if (fingerId == -1) return Hit(new Vector2(Input.Input.mousePosition.X, Input.Input.mousePosition.Y));
        for (int i = 0; i < Input.Input.touchCount; i++)
        {
            var t = Input.Input.GetTouch(i);
            if (t.fingerId == fingerId) return Hit(t.position);
        }
        return false;
    }

    public bool IsPointerOverGameObject() => IsPointerOverUI(-1);
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverUI(pointerId);

    static bool Hit(Vector2 p) => EngineHost.HasCurrent && EngineHost.Current.GetSystem<UISystem>() is { } ui && ui.Raycast(p, out _);

    void Process()
    {
        var ui = UISystem.Current;
        ui.Refresh();

        var mouse = new Vector2(Input.Input.mousePosition.X, Input.Input.mousePosition.Y);
        // A mouse that never moved or pressed is not hovering anything (a touch screen reports it at 0, 0).
        if (mouse != lastMouse || Input.Input.GetMouseButton(0)) mouseSeen = true;
        lastMouse = mouse;
        if (mouseSeen)
        {
            hover.delta = mouse - hover.position;
            hover.position = mouse;
            ui.Raycast(mouse, out var hit);
            hover.pointerCurrentRaycast = hit;
            UpdateEnter(hover, hit.gameObject);
        }

        for (int i = 0; i < Input.Input.touchCount; i++) ProcessTouch(ui, Input.Input.GetTouch(i));

        var scroll = Input.Input.mouseScrollDelta;
        if (scroll != Vector2.Zero && ui.Raycast(mouse, out var over))
        {
            hover.scrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over.gameObject, hover, static (h, d) => h.OnScroll(d));
            hover.scrollDelta = Vector2.Zero;
        }
    }

    void ProcessTouch(UISystem ui, Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var data))
        {
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) return;
            data = new PointerEventData(touch.fingerId);
            pointers[touch.fingerId] = data;
            if (touch.phase != TouchPhase.Began) return; // a finger already down before dispatch started is ignored
        }
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Press(ui, data, touch.position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(ui, data, touch.position);
                break;
            default:
                Release(ui, data, touch.position, touch.phase == TouchPhase.Ended);
                pointers.Remove(touch.fingerId);
                break;
        }
    }

    void Press(UISystem ui, PointerEventData data, Vector2 p)
    {
        // A finger or the mouse took over from the keys: the selection is theirs no more.
        currentSelected = null;
        if (data.pointerPress is not null || data.dragging) Release(ui, data, data.position, click: false);
        data.position = p;
        data.delta = Vector2.Zero;
        data.pressPosition = p;
        ui.Raycast(p, out var hit);
        data.pointerCurrentRaycast = hit;
        data.pointerPressRaycast = hit;
        UpdateEnter(data, hit.gameObject);
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;

        var go = hit.gameObject;
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(go, data, static (h, d) => h.OnPointerDown(d))
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = Time.unscaledTime;
        data.clickCount = press is not null && press == data.pointerPress && now - data.pressTime < 0.3f ? data.clickCount + 1 : 1;
        data.pointerPress = press;
        data.rawPointerPress = go;
        data.pressTime = now;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Move(UISystem ui, PointerEventData data, Vector2 p)
    {
        data.delta = p - data.position;
        data.position = p;
        ui.Raycast(p, out var hit);
        data.pointerCurrentRaycast = hit;
        UpdateEnter(data, hit.gameObject);
        if (data.pointerDrag is not null && !data.dragging &&
            (!data.useDragThreshold || (p - data.pressPosition).Length() >= pixelDragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.dragging = true;
            // The drag takes the pointer: a press held by something else is let go without a click.
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            data.eligibleForClick = false;
        }
        if (data.dragging && data.delta != Vector2.Zero && data.pointerDrag is not null)
            ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    void Release(UISystem ui, PointerEventData data, Vector2 p, bool click)
    {
        data.delta = p - data.position;
        data.position = p;
        ui.Raycast(p, out var hit);
        data.pointerCurrentRaycast = hit;
        var press = data.pointerPress;
        if (press is not null) ExecuteEvents.Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (click && press is not null && data.eligibleForClick && ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject) == press)
            ExecuteEvents.Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        UpdateEnter(data, null);
    }

    void ReleaseAll()
    {
        var ui = UISystem.Current;
        foreach (var data in pointers.Values.ToArray()) Release(ui, data, data.position, click: false);
        pointers.Clear();
        UpdateEnter(hover, null);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to the ones it came over, below their common parent.</summary>
    void UpdateEnter(PointerEventData data, GameObject? target)
    {
        var old = data.pointerEnter;
        if (ReferenceEquals(old, target)) return;
        Chain(old, chainOld);
        Chain(target, chainNew);
        foreach (var go in chainOld)
            if (!chainNew.Contains(go)) ExecuteEvents.Execute<IPointerExitHandler>(go, data, static (h, d) => h.OnPointerExit(d));
        data.pointerEnter = target;
        foreach (var go in chainNew)
            if (!chainOld.Contains(go)) ExecuteEvents.Execute<IPointerEnterHandler>(go, data, static (h, d) => h.OnPointerEnter(d));
    }

    static void Chain(GameObject? go, List<GameObject> into)
    {
        into.Clear();
        for (var t = go is not null && go ? go.transform : null; t is not null; t = t.parent) into.Add(t.gameObject);
    }
}
