/*
 * Turns the raw state a device reports into key and button edges and touch phases by comparing
 * each frame with the one before. Poll comes before the frame's queries: it fills the snapshot,
 * shifts the current keys and mouse state into the previous-frame fields, then updates the pad,
 * the touches and the actions. Device touches, the controller's finger and the left mouse button
 * merge into one touch list, where a real finger 0 comes before the other two.
 */
namespace ZentryStrike.Platform.Input;

/// <summary>
/// This frame's input, read once at the start of the frame. The left mouse button is finger 0 (began,
/// moved, stationary, ended); device touches keep their ids. Positions: pixels, bottom-left origin.
/// </summary>
public static partial class Input
{
    static readonly InputSnapshot snapshot = new();
    static readonly List<Touch> touchList = new();
    static readonly Dictionary<int, Vector2> lastTouch = new();
    static readonly Dictionary<int, Vector2> seenTouch = new();
    static readonly HashSet<KeyCode> keysNow = new(), keysBefore = new(), keysDown = new(), keysUp = new();
    static int mouseNow, mouseBefore;
    static Vector2 mousePos, lastMousePos;
    static bool mouseWasFinger;

    /// <summary>When false, only the first finger is reported.</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    public static int touchCount => touchList.Count;
    public static Touch GetTouch(int index) => touchList[index];
    /// <summary>
    /// Copies the list into a new array on each call; looping over touchCount with GetTouch avoids
    /// that allocation.
    /// </summary>
    public static Touch[] touches => touchList.ToArray();

    public static Vector3 mousePosition => new(mousePos, 0f);
    public static Vector2 mouseScrollDelta => snapshot.scrollDelta;

    public static bool GetMouseButton(int button) => (mouseNow & (1 << button)) != 0;
    public static bool GetMouseButtonDown(int button) => (mouseNow & (1 << button)) != 0 && (mouseBefore & (1 << button)) == 0;
    public static bool GetMouseButtonUp(int button) => (mouseNow & (1 << button)) == 0 && (mouseBefore & (1 << button)) != 0;

    /// <summary>
    /// A key tapped between two frames is missing from keysNow, so keysDown is checked too and the
    /// tap reads as held for one frame.
    /// </summary>
    public static bool GetKey(KeyCode key) => keysNow.Contains(key) || keysDown.Contains(key);
    public static bool GetKeyDown(KeyCode key) => keysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => keysUp.Contains(key);
    public static bool anyKeyDown => keysDown.Count > 0 || GetMouseButtonDown(0);

    internal static void Reset()
    {
        snapshot.Clear();
        touchList.Clear();
        lastTouch.Clear();
        keysNow.Clear(); keysBefore.Clear(); keysDown.Clear(); keysUp.Clear();
        mouseNow = mouseBefore = 0;
        mousePos = lastMousePos = default;
        mouseWasFinger = false;
        ResetPad();
        InputActions.Reset();
    }

    internal static void Poll(IInputDevice? device)
    {
        snapshot.Clear();
        // With a null device the key sets stay empty, so keys held last frame come out as
        // released.
        device?.Poll(snapshot);

        // The sets are reused, so last frame's keys must be copied out before keysNow is refilled.
        keysBefore.Clear();
        keysBefore.UnionWith(keysNow);
        keysNow.Clear();
        keysNow.UnionWith(snapshot.keysHeld);
        keysDown.Clear();
        keysUp.Clear();
        foreach (var k in keysNow) if (!keysBefore.Contains(k)) keysDown.Add(k);
        foreach (var k in keysBefore) if (!keysNow.Contains(k)) keysUp.Add(k);
        // A tapped key that was up before and is up again now gets both edges in this one frame.
        foreach (var k in snapshot.keysTapped)
        {
            if (!keysBefore.Contains(k)) keysDown.Add(k);
            if (!keysNow.Contains(k)) keysUp.Add(k);
        }

        mouseBefore = mouseNow;
        mouseNow = snapshot.mouseButtons;
        lastMousePos = mousePos;
        mousePos = snapshot.mousePosition;

        // BuildTouches needs the trigger state PollPad sets, and the actions read this frame's key
        // and pad edges, so this order matters.
        PollPad();
        BuildTouches();
        InputActions.Update();
    }

    static void BuildTouches()
    {
        touchList.Clear();
        seenTouch.Clear();
        bool mouseDown = (mouseNow & 1) != 0;
        bool deviceHasFinger0 = false;
        foreach (var t in snapshot.touches)
            if (t.id == 0) deviceHasFinger0 = true;
        // The controller's trigger stands in for finger 0 while neither a real finger 0 nor the mouse holds it.
        if (!deviceHasFinger0 && !(mouseDown || mouseWasFinger))
        {
            if (PadFinger() is Vector2 pad)
            {
                // Joining the device touches lets the loop below work out the pad finger's phases
                // as well.
                snapshot.touches.Add(new RawTouch(0, pad));
                deviceHasFinger0 = true;
            }
        }
        else padFingerDown = false;

        foreach (var t in snapshot.touches)
        {
            seenTouch[t.id] = t.position;
            // A finger last seen at (50, 50) and now at (53, 50) is Moved with delta (3, 0).
            if (lastTouch.TryGetValue(t.id, out var before))
                touchList.Add(Make(t.id, t.position, t.position - before, t.position == before ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touchList.Add(Make(t.id, t.position, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, before) in lastTouch)
        {
            // The mouse finger's end is reported by the mouse branch below; without this skip a
            // release would give two Ended touches.
            if (id == 0 && mouseWasFinger) continue;
            if (!seenTouch.ContainsKey(id)) touchList.Add(Make(id, before, Vector2.Zero, TouchPhase.Ended));
        }

        // The left mouse button stands in for finger 0 when the device has no finger 0 of its own.
        if (!deviceHasFinger0)
        {
            bool wasDown = (mouseBefore & 1) != 0 && mouseWasFinger;
            if (mouseDown)
            {
                // Pressing gives Began with zero delta, holding still Stationary, and dragging
                // Moved with the frame's mouse travel.
                var phase = !wasDown ? TouchPhase.Began : mousePos == lastMousePos ? TouchPhase.Stationary : TouchPhase.Moved;
                touchList.Add(Make(0, mousePos, wasDown ? mousePos - lastMousePos : Vector2.Zero, phase));
                seenTouch[0] = mousePos;
                mouseWasFinger = true;
            }
            else if (wasDown)
            {
                touchList.Add(Make(0, mousePos, mousePos - lastMousePos, TouchPhase.Ended));
                mouseWasFinger = false;
            }
            else mouseWasFinger = false;
        }

        // Only fingers seen this frame carry over, so an ended touch is reported once.
        lastTouch.Clear();
        foreach (var (id, p) in seenTouch) lastTouch[id] = p;
        // Sorting by id first means the single touch kept is the lowest id: of 0, 1 and 2, only 0
        // stays.
        touchList.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
        if (!multiTouchEnabled && touchList.Count > 1) touchList.RemoveRange(1, touchList.Count - 1);
    }

    static Touch Make(int id, Vector2 p, Vector2 d, TouchPhase phase) =>
        new() { fingerId = id, position = p, deltaPosition = d, phase = phase, tapCount = 1 };
}
