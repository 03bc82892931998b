/*
 * Keeps a node's component list and cached active state in step with the transform tree. The
 * constructor puts the transform at index 0, joins the active scene unless the node is a template,
 * and only then adds the other components, so they start on an object whose active state is
 * settled. SetActive, the constructor and Instantiator go through UpdateActiveInHierarchy, which
 * refreshes a node's components before descending to its children. The component lookups walk the
 * same list and tree and pass over destroyed components. SendMessage resolves a name through the
 * cached MessageTable and invokes the result through the host.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// A node of the scene: a name, a layer (0..31), an active switch, a <see cref="Transform"/> and components.
/// New objects go into the active scene. Objects inside a template are never active and never in a scene.
/// Main thread only.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Index 0 holds the transform; ReplaceTransform and Instantiator.CloneTree rely on that
    /// position.
    /// </summary>
    [NonSerialized] internal readonly List<Component> components = new(4);
    [NonSerialized] Transform transformField;
    [NonSerialized] bool activeSelfField = true;
    /// <summary>
    /// Cached result of this object's switch combined with its ancestors'. Only
    /// UpdateActiveInHierarchy writes it, so a change to the switch, the parent or the template
    /// mark shows here only after that call.
    /// </summary>
    [NonSerialized] internal bool activeInHierarchyField;
    [NonSerialized] int layerField;
    /// <summary>
    /// Forces the object to count as inactive. Instantiator clears it on a finished copy, before
    /// activating it.
    /// </summary>
    [NonSerialized] internal bool isTemplate;
    /// <summary>
    /// The scene property reads this from the root of the tree only, so a child's own value does
    /// not decide its scene.
    /// </summary>
    [NonSerialized] internal Scene? sceneField;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] componentTypes) : this(name, false, componentTypes) { }

    GameObject(string name, bool template, Type[] componentTypes)
    {
        this.name = name;
        isTemplate = template;
        // The transform must exist before anything else, so a Transform type in the list is picked
        // out here and skipped in the loop below. If several are given, the first wins.
        var tType = componentTypes.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        transformField = (Transform)Activator.CreateInstance(tType)!;
        transformField.owner = this;
        components.Add(transformField);
        if (!template)
        {
            sceneField = EngineHost.Current.Scenes.ActiveSceneForNewObjects;
            sceneField.AddRoot(this);
            // Runs while only the transform is attached. The components added below then find the
            // object active and AttachComponent starts them one by one, in the order given.
            UpdateActiveInHierarchy();
        }
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>Creates an inactive object outside every scene, the root or a node of a template.</summary>
    public static GameObject CreateTemplate(string name, params Type[] componentTypes) => new(name, true, componentTypes);

    public Transform transform => transformField;

    public int layer
    {
        get => layerField;
        set
        {
            if (!(value >= 0 && value < 32)) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} is not in 0..31.");
            layerField = value;
        }
    }

    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField;

    /// <summary>True when this object belongs to a template (not to a scene).</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>
    /// Looked up through the root, so a whole tree changes scene with its root and children need no
    /// update.
    /// </summary>
    public Scene? scene => transformField.root.gameObject.sceneField;

    public void SetActive(bool value)
    {
        // Setting the same value again delivers no callbacks. Under an inactive parent a real
        // change is stored, but takes effect only once the parent becomes active.
        if (activeSelfField == value) return;
        activeSelfField = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>Sets the switch without callbacks; for building detached trees.</summary>
    internal void SetActiveSilently(bool value) => activeSelfField = value;

    /// <summary>Recomputes active-in-hierarchy for this subtree and delivers enable/disable callbacks.</summary>
    internal void UpdateActiveInHierarchy()
    {
        var parent = transformField.parent;
        bool now = activeSelfField && !isTemplate && !destroyed && (parent is null || parent.gameObject.activeInHierarchyField);
        // An unchanged result ends the walk here, as the children depend on this value and their
        // own switches. Switching on a child of an inactive parent stops at this point.
        if (now == activeInHierarchyField) return;
        // Stored before any callback runs, so callbacks, nested calls and the children's own
        // computation see the new state.
        activeInHierarchyField = now;
        if (!now) EngineHost.Current.Routines.StopAllOn(this);
        // Copy: callbacks may add or remove components.
        var snapshot = components.Count <= 8 ? null : components.ToArray();
        // Fixed before the loop: a component added by a callback is not visited here, since
        // AttachComponent already refreshes it when the object is active.
        int count = snapshot?.Length ?? components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = snapshot is null ? (i < components.Count ? components[i] : null) : snapshot[i];
            // An earlier callback may have destroyed this component or detached it from the
            // object.
            if (c is null || c.destroyed || c.owner != this) continue;
            if (activeInHierarchyField != now) return; // a callback switched us back; that call finished the work
            c.RefreshEnabled();
        }
        var children = transformField.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (activeInHierarchyField != now) return;
            children[i].gameObject.UpdateActiveInHierarchy();
        }
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An existing transform that already satisfies the type is returned, so asking for
            // plain Transform never replaces a derived one.
            if (type.IsInstanceOfType(transformField)) return transformField;
            ReplaceTransform((Transform)Activator.CreateInstance(type)!);
            return transformField;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already built component (content loading and Instantiate use it), running its lifecycle if active.</summary>
    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        // The owner is set and the list entry made before RefreshEnabled, so lifecycle code can
        // already reach the object and find the component on it.
        c.owner = this;
        components.Add(c);
        if (runLifecycle && activeInHierarchyField) c.RefreshEnabled();
    }

    /// <summary>
    /// Swaps in a transform of another type at the same index, taking over the old one's state. The
    /// old instance is marked destroyed, so references still held to it fail the alive test.
    /// </summary>
    void ReplaceTransform(Transform t)
    {
        var old = transformField;
        t.owner = this;
        t.CopyStateFrom(old);
        components[0] = t;
        transformField = t;
        old.owner = null;
        old.destroyed = true;
    }

    /// <summary>
    /// Returns the first match in list order, so the transform is tested first. T may be an
    /// interface, as the test is a plain type check.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>
    /// The out value is null when this returns false, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, this object before its children, and stops at the first match. Unless
    /// inactive ones are included, an inactive node hides its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyField && !isTemplate) return null;
        // Templates are never active in the hierarchy, so their own switch decides instead.
        // CollectInChildren uses the same rule.
        if (!includeInactive && isTemplate && !activeSelfField) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transformField.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; the public overload that
    /// takes a list clears it first.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        bool visible = isTemplate ? activeSelfField : activeInHierarchyField;
        if (!includeInactive && !visible) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transformField.children)
            child.gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// The search starts at this object itself. Unlike the search downwards, an inactive node is
    /// skipped rather than ending the walk, so an inactive object can still find a component on an
    /// active ancestor. Template nodes are searched whatever their switch says.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformField; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchyField && !go.isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// A field initialiser on a thread-static field runs for one thread only, so the stack is
    /// created on first use through the property below.
    /// </summary>
    [ThreadStatic] static Stack<List<Component>>? messageListPool;
    static Stack<List<Component>> messageLists => messageListPool ??= new Stack<List<Component>>();

    /// <summary>Calls the named method (public or not, no parameter or one) on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false)
    {
        bool received = false;
        // A copy of the list, as a receiver may add or remove components; copies are reused (a receiver may send too).
        var list = messageLists.Count > 0 ? messageLists.Pop() : new List<Component>();
        list.AddRange(components);
        try
        {
            foreach (var c in list)
            {
                // Disabled behaviours receive the message too; only components that are not
                // behaviours, or were destroyed by an earlier receiver, are passed over.
                if (c is not Behaviour b || c.destroyed) continue;
                var m = MessageTable.Find(c.GetType(), methodName, value);
                if (m is null) continue;
                received = true;
                EngineHost.Current.SafeInvoke(b, m, value);
            }
        }
        finally
        {
            // Emptied before going back to the pool, so a pooled list keeps no components alive
            // and the next sender starts from an empty one. The finally block returns it even when
            // a receiver throws.
            list.Clear();
            messageLists.Push(list);
        }
        if (!received && requireReceiver) Debug.LogError($"SendMessage {methodName} has no receiver on \"{name}\".");
    }

    /// <summary>Finds an active object by name in the loaded scenes, or a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        foreach (var root in EngineHost.Current.Scenes.AllRoots())
        {
            if (nameOrPath.Contains('/'))
            {
                // For "a/b/c", first is "a" and the transform search below gets "b/c". If this
                // root lacks the rest of the path, the loop goes on to other roots, which may
                // share the name.
                var first = nameOrPath[..nameOrPath.IndexOf('/')];
                if (root.name == first && root.activeInHierarchy)
                {
                    var t = root.transform.Find(nameOrPath[(first.Length + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
                continue;
            }
            var found = FindInTree(root.transform, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth-first search that leaves out inactive subtrees entirely; a parent is matched before
    /// its children.
    /// </summary>
    static GameObject? FindInTree(Transform t, string n)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.name == n) return t.gameObject;
        foreach (var c in t.children)
        {
            var r = FindInTree(c, n);
            if (r is not null) return r;
        }
        return null;
    }

    internal static class MessageTable
    {
        /// <summary>
        /// The key holds the type, the method name and whether an argument is given, since that
        /// last part can change which overload is chosen. A failed search is stored as null and not
        /// repeated.
        /// </summary>
        static readonly ConcurrentDictionary<(Type, string, bool), Message?> cache = new();

        /// <summary>The bound method <paramref name="name"/> of <paramref name="t"/> (one parameter preferred when there is an argument), or null.</summary>
        public static Message? Find(Type t, string name, object? arg)
        {
            return cache.GetOrAdd((t, name, arg is not null), static key =>
            {
                var (type, n, hasArg) = key;
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                // Goes from the most derived type to its bases, one level at a time, because
                // reflection on a derived type does not return private methods of its bases. The
                // first level with a usable method wins: a parameterless method there is chosen
                // even with an argument given and a one-parameter method in a base, and the
                // argument is then ignored.
                for (var tt = type; tt is not null; tt = tt.BaseType)
                {
                    var ms = tt.GetMethods(flags | BindingFlags.DeclaredOnly).Where(m => m.Name == n).ToArray();
                    var one = ms.FirstOrDefault(m => m.GetParameters().Length == 1);
                    var none = ms.FirstOrDefault(m => m.GetParameters().Length == 0);
                    if (hasArg && one is not null) return new Message(one);
                    if (none is not null) return new Message(none);
                    // Without an argument, a one-parameter method still serves; Message passes
                    // null, or the default value for a value type.
                    if (one is not null) return new Message(one);
                }
                return null;
            });
        }
    }
}
