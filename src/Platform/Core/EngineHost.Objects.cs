/*
 * Destroys engine objects, moves roots to the persistent scene and searches the scenes' trees. A
 * delayed destroy waits in timedDestroys, one requested during a frame waits in destroyQueue, and
 * one requested between frames runs at once. Near the end of Frame, RunDestroys moves due timed
 * entries into the queue and drains it through DestroyNow, which picks the teardown by type.
 */
namespace ZentryStrike.Platform.Core;

public sealed partial class EngineHost
{
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double time)> timedDestroys = new();

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // With Time.time at 10 and a delay of 2, the object goes at the end of the first frame
            // whose scaled time reaches 12. destroyPending stays clear, so an undelayed request
            // can still come first.
            timedDestroys.Add((obj, Time.time + delaySeconds));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        if (InFrame) destroyQueue.Add(obj);
        else DestroyNow(obj);
    }

    void RunDestroys()
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited.
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, time) = timedDestroys[i];
            if (Time.time < time) continue;
            timedDestroys.RemoveAt(i);
            if (!obj.destroyed && !obj.destroyPending) { obj.destroyPending = true; destroyQueue.Add(obj); }
        }
        // Destroy callbacks may destroy more; those go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        // A child queued after its parent is already destroyed when its own turn comes.
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Debug.LogError($"The transform of \"{t.name}\" cannot be destroyed; destroy its game object instead.");
                // Cleared so the pending check does not swallow a later Destroy call.
                obj.destroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        var t = go.transform;
        if (t.parentField is not null)
        {
            t.parentField.children.Remove(t);
            t.parentField = null;
        }
        else
        {
            go.sceneField?.RemoveRoot(go);
        }
        var all = new List<GameObject>();
        Collect(go, all);
        // Active objects in the whole tree are disabled before EngineDestroy runs on any
        // component, and the destroyed flags come last, so the tree does not compare equal to null
        // during its callbacks.
        foreach (var g in all)
        {
            if (g.activeInHierarchyField)
            {
                g.activeInHierarchyField = false;
                Routines.StopAllOn(g);
                foreach (var c in g.components.ToArray()) Disable(c);
            }
        }
        foreach (var g in all)
        {
            foreach (var c in g.components.ToArray())
            {
                if (c.awoken && !c.destroyed) SafeCall(c, static x => x.EngineDestroy());
            }
        }
        foreach (var g in all)
        {
            foreach (var c in g.components) c.destroyed = true;
            g.destroyed = true;
            g.sceneField = null;
        }
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, into);
    }

    void Disable(Component c)
    {
        if (!c.lifecycleEnabled) return;
        // Cleared before the callback, so a nested call returns early.
        c.lifecycleEnabled = false;
        SafeCall(c, static x => x.EngineDisable());
    }

    void DestroyComponent(Component c)
    {
        var owner = c.owner;
        Disable(c);
        if (c is Behaviour b) Routines.StopAll(b);
        if (c.awoken) SafeCall(c, static x => x.EngineDestroy());
        owner?.components.Remove(c);
        c.destroyed = true;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.isTemplate || root.sceneField == Scenes.Persistent) return;
        root.sceneField?.RemoveRoot(root);
        Scenes.Persistent.AddRoot(root);
    }

    internal IEnumerable<T> FindObjects<T>(bool includeInactive, bool firstOnly) where T : class
    {
        var results = new List<T>();
        foreach (var root in Scenes.AllRoots())
        {
            root.CollectInChildren(results, includeInactive);
            // One root with a match is enough, as FindObjectOfType takes only the first result.
            if (firstOnly && results.Count > 0) break;
        }
        return results;
    }
}
