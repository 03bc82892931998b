using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// The engine side of the user interface for one host: knows the enabled canvases, keeps root canvases
/// fitted to the screen, runs layout, builds the frame's <see cref="drawList"/> in the draw phase, and answers
/// raycasts (which graphic is under a screen point). Reach it with <see cref="Current"/>. Main thread only.
/// </summary>
public sealed class UISystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly UIDrawBuilder builder = new();
    readonly List<Candidate> candidates = new();
    readonly List<RaycastResult> single = new(1);
    int nextRegistration;

    readonly record struct Candidate(Graphic graphic, UIDrawState state, int depth);

    public UISystem() => Screen.resized += OnScreenResized;

    /// <summary>The current host's user-interface system, made on first use.</summary>
    public static UISystem Current => EngineHost.Current.System<UISystem>();

    /// <summary>What the canvases showed at the last draw phase.</summary>
    public UIDrawList drawList { get; } = new();

    /// <summary>
    /// Whether the draw phase builds <see cref="drawList"/>; off where nothing is shown (headless). Layout still
    /// runs, so raycasts and the pointer find what a player would.
    /// </summary>
    public bool buildDrawList = true;

    /// <summary>The event system that dispatches the pointer, if the scene has one enabled.</summary>
    public EventSystem? eventSystem { get; internal set; }

    /// <summary>Enabled canvases, roots and nested alike, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> activeCanvases => canvases;

    public override int Order => 100;

    /// <summary>Enabled controls, in the order they were enabled: what the keys and the controller can select.</summary>
    internal readonly List<Selectable> selectables = new();

    /// <summary>Enabled <see cref="ActionButton"/>s, in the order they were enabled.</summary>
    internal readonly List<ActionButton> actionButtons = new();

    /// <summary>The sorting order of the root canvas that draws <paramref name="go"/> (0 when none does).</summary>
    internal static int SortingOrderOf(GameObject go)
    {
        Canvas? root = null;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && c) root = c;
        return root is not null ? root.sortingOrder : 0;
    }

    public override void Shutdown() => Screen.resized -= OnScreenResized;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = nextRegistration++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    void OnScreenResized()
    {
        foreach (var c in canvases.ToArray())
            if (c) c.UpdateRootRect();
    }

    /// <summary>Fits root canvases to the screen and lays out every canvas tree. The draw phase and the event system call it.</summary>
    public void Refresh()
    {
        var roots = SortedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            c.UpdateRootRect();
            LayoutPass.Run(c.rectTransform);
        }
    }

    public override void Draw()
    {
        Refresh();
        if (buildDrawList) builder.Build(SortedRoots(), drawList);
    }

    /// <summary>Root canvases in drawing order: rising sorting order, then the order they were enabled.</summary>
    internal IReadOnlyList<Canvas> SortedRoots()
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (c && c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
        sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationIndex.CompareTo(b.registrationIndex));
        return sorted;
    }

    /// <summary>The top-most graphic at <paramref name="screenPosition"/> that takes the pointer.</summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        RaycastAll(screenPosition, single, firstOnly: true);
        result = single.Count > 0 ? single[0] : default;
        return single.Count > 0;
    }

    /// <summary>Every graphic at <paramref name="screenPosition"/> that takes the pointer, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results) => RaycastAll(screenPosition, results, firstOnly: false);

    void RaycastAll(Vector2 screenPosition, List<RaycastResult> results, bool firstOnly)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var roots = SortedRoots();
        for (int ci = roots.Count - 1; ci >= 0; ci--)
        {
            candidates.Clear();
            Collect(roots[ci].transform, UIDrawState.For(roots[ci]));
            for (int i = candidates.Count - 1; i >= 0; i--)
            {
                var (g, state, depth) = candidates[i];
                if (!Hits(g, state, screenPosition)) continue;
                results.Add(new RaycastResult(g.gameObject, g, state.canvas, screenPosition, state.sortingOrder, depth));
                if (firstOnly) return;
            }
        }
    }

    void Collect(Transform t, UIDrawState state)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var g = state.Enter(go);
        if (g is not null && g.raycastTarget && state.blocksRaycasts) candidates.Add(new Candidate(g, state, candidates.Count));
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], state);
    }

    static bool Hits(Graphic g, in UIDrawState state, Vector2 p)
    {
        if (state.clipped && g.maskable && !state.clip.Contains(p)) return false;
        var rt = g.transform as RectTransform;
        if (rt is null) return false;
        // A rectangle scaled to nothing (a hidden marker) covers no point.
        var m = rt.localToWorldMatrix;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-10f) return false;
        var local = rt.InverseTransformPoint(new Vector3(p, 0f));
        if (!rt.rect.Contains(new Vector2(local.X, local.Y))) return false;
        try { return g.Raycast(p); }
        catch (Exception e)
        {
            Debug.LogError($"Raycast of \"{g.name}\" ({g.GetType().Name}) failed: {e}");
            return false;
        }
    }
}
