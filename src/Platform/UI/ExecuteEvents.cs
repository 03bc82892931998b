using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Finds and calls pointer handlers. A handler is an enabled, active component implementing the interface;
/// the search goes from the hit object up through its parents, and the first object with a handler gets
/// the event (every matching component on it). A handler that throws is logged; the others still run.
/// </summary>
public static class ExecuteEvents
{
    [ThreadStatic] static List<Component>? scratch;

    /// <summary>The first object at or above <paramref name="go"/> with an active <typeparamref name="T"/> handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler => go is not null && HasHandler<T>(go);

    /// <summary>Calls <paramref name="call"/> on every active <typeparamref name="T"/> handler on <paramref name="go"/>; true when one ran.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go) return false;
        var list = scratch ??= new List<Component>();
        list.Clear();
        foreach (var c in go.components)
            if (c is T && IsLive(c)) list.Add(c);
        if (list.Count == 0) return false;
        foreach (var c in list.ToArray())
        {
            if (!IsLive(c)) continue;
            try { call((T)(object)c, data); }
            catch (Exception e) { EngineHost.LogHookFailure(c, typeof(T).Name, e); }
        }
        return true;
    }

    /// <summary>Runs the event on the first handler at or above <paramref name="go"/>; returns that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    static bool HasHandler<T>(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
