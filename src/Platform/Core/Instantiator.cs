/*
 * Copies an object tree in two passes, because a field may refer to a node or component that comes
 * later in the tree. CloneTree first builds the nodes and fresh components, filling the Remap and
 * a list of source and copy pairs. The compiled Plan of each component type then copies fields,
 * sending references through Remap.Value. Instantiate finally places the copy in a scene or under
 * a parent and activates it last, while CopyTemplate stops after the copying and leaves a detached
 * template.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// Deep copy of game object trees. Components are created fresh (their constructors and field initialisers
/// run), then their authored fields are copied: references into the copied tree point to the copies,
/// references elsewhere (assets, other scene objects) are shared, arrays, lists and authored plain classes are copied.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Compiled once per component type, so later copies of that type avoid reflection for creation
    /// and for plain fields.
    /// </summary>
    sealed class Plan
    {
        public required Func<Component> create;
        public required Action<object, object, Remap> copy;
    }

    /// <summary>
    /// Translates references for one copy operation. The map must be complete before Value is
    /// called, as an object missing from it is taken to lie outside the tree and stays shared.
    /// </summary>
    internal sealed class Remap
    {
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
        int depth;

        public object? Value(object? v)
        {
            switch (v)
            {
                case null: return null;
                // A reference inside the copied tree becomes its copy; one to an asset or another
                // scene object is kept.
                case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
                case string: return v;
                case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    // Clone is shallow, so elements of a multidimensional array keep their
                    // original references.
                    if (arr.Rank != 1) return arr.Clone();
                    var copy = Array.CreateInstance(et, arr.Length);
                    // These elements need no translation, so the block is copied at once. A
                    // reference held inside a struct element stays as it was.
                    if (et.IsValueType || et == typeof(string)) { Array.Copy(arr, copy, arr.Length); return copy; }
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Value(arr.GetValue(i)), i);
                    return copy;
                }
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Value(item));
                    return copy;
                }
                default:
                {
                    var t = v.GetType();
                    // The depth limit ends cycles between plain objects, since their copies are
                    // not entered in the map. Nested objects are copied at depths 0 to 10, and one
                    // reached at depth 11 is shared. For the same reason, an object referenced
                    // from two fields yields two copies.
                    if (!SerializedFields.IsDeepCopied(t) || depth > 10) return v;
                    object copy;
                    try { copy = Activator.CreateInstance(t, nonPublic: true)!; }
                    catch (MissingMethodException) { return v; }
                    depth++;
                    foreach (var f in SerializedFields.Of(t)) f.SetValue(copy, Value(f.GetValue(v)));
                    depth--;
                    return copy;
                }
            }
        }
    }

    static readonly ConcurrentDictionary<Type, Plan> plans = new();
    static readonly MethodInfo valueMethod = typeof(Remap).GetMethod(nameof(Remap.Value))!;

    /// <summary>
    /// Builds one function that casts source and copy to the concrete type and assigns field after
    /// field. The component type needs a parameterless constructor.
    /// </summary>
    static Plan PlanFor(Type t) => plans.GetOrAdd(t, static type =>
    {
        var ctor = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var remap = Expression.Parameter(typeof(Remap), "remap");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in SerializedFields.Of(type))
        {
            Expression value = Expression.Field(s, f);
            // Value types and strings are assigned directly, without boxing or a lookup. A struct
            // is copied whole, including any references in it.
            bool plain = f.FieldType.IsValueType || f.FieldType == typeof(string);
            if (!plain)
                value = Expression.Convert(Expression.Call(remap, valueMethod, Expression.Convert(value, typeof(object))), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        var copy = Expression.Lambda<Action<object, object, Remap>>(Expression.Block(new[] { s, d }, body), src, dst, remap).Compile();
        return new Plan { create = ctor, copy = copy };
    });

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        // Copying a component copies its whole game object with all children; the matching
        // component is picked out at the end.
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Only game objects and components can be copied, not {original.GetType().Name}.", nameof(original)),
        };

        var remap = new Remap();
        var pairs = new List<(Component src, Component dst)>(32);
        var copyRoot = CloneTree(srcRoot, remap, pairs);
        copyRoot.name = srcRoot.name + "(Clone)";

        foreach (var (src, dst) in pairs)
        {
            // CloneTree has already set the pose and links of a plain Transform. Derived types
            // still go through their plan for their authored fields.
            if (src.GetType() == typeof(Transform)) continue;
            PlanFor(src.GetType()).copy(src, dst, remap);
        }
        // A separate loop, so each component gets this call only after the fields of the whole
        // tree are copied.
        foreach (var (src, dst) in pairs) dst.EngineCopiedFrom(src);

        var t = copyRoot.transform;
        // Must come before activation, as UpdateActiveInHierarchy keeps a template inactive.
        MarkSceneTree(copyRoot);
        // Read before attaching. With worldPositionStays these local values are used as the world
        // pose: a source at local (1,0,0) under a parent at (10,0,0) gives a copy at world
        // (1,0,0), wherever the new parent is.
        Vector3 wp = t.localPosition;
        Quaternion wr = t.localRotation;
        if (parent is not null)
        {
            t.AttachSilently(parent);
            if (worldPositionStays) { t.position = wp; t.rotation = wr; }
        }
        else
        {
            EngineHost.Current.Scenes.ActiveSceneForNewObjects.AddRoot(copyRoot);
        }
        // An explicit position or rotation is in world space and overrides the pose set above.
        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;
        // Lifecycle callbacks start here, so they already see copied fields, the final parent and
        // the final pose. Under an inactive parent the copy stays inactive.
        copyRoot.UpdateActiveInHierarchy();

        if (original is GameObject) return (T)(EngineObject)copyRoot;
        return (T)remap.map[original];
    }

    /// <summary>
    /// Copies a template as another template: same remapping as <see cref="Instantiate{T}"/>, but the copy stays
    /// outside every scene, keeps the original's name and runs no lifecycle. Content loading builds nested
    /// templates with it.
    /// </summary>
    internal static GameObject CopyTemplate(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.isTemplate) throw new ArgumentException($"\"{original.name}\" is not a template.", nameof(original));
        var remap = new Remap();
        var pairs = new List<(Component src, Component dst)>(32);
        // CloneTree marks the nodes as templates. Without the MarkSceneTree step used by
        // Instantiate they keep that mark.
        var copy = CloneTree(original, remap, pairs);
        foreach (var (src, dst) in pairs)
        {
            if (src.GetType() == typeof(Transform)) continue;
            PlanFor(src.GetType()).copy(src, dst, remap);
        }
        foreach (var (src, dst) in pairs) dst.EngineCopiedFrom(src);
        return copy;
    }

    static void MarkSceneTree(GameObject go)
    {
        go.isTemplate = false;
        foreach (var c in go.transform.children) MarkSceneTree(c.gameObject);
    }

    /// <summary>Copies the node structure as a detached template tree (no lifecycle yet).</summary>
    static GameObject CloneTree(GameObject src, Remap remap, List<(Component, Component)> pairs)
    {
        // A derived transform type is passed on so the constructor builds it at once and no
        // replacement is needed later.
        var dst = GameObject.CreateTemplate(src.name, src.transform.GetType() == typeof(Transform) ? Type.EmptyTypes : new[] { src.transform.GetType() });
        dst.layer = src.layer;
        dst.SetActiveSilently(src.activeSelf);
        remap.map[src] = dst;
        var st = src.transform;
        var dt = dst.transform;
        dt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dt.localScale = st.localScale;
        remap.map[st] = dt;
        pairs.Add((st, dt));
        // Starts at 1 because index 0 is the transform, which is already mapped and paired.
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            // A destroyed component gets no map entry, so copied references to it still point to
            // the destroyed original.
            if (sc.destroyed) continue;
            var dc = PlanFor(sc.GetType()).create();
            // The enabled state is carried over silently, ready for the first RefreshEnabled on
            // activation.
            if (sc is Behaviour sb && dc is Behaviour db) db.enabledSilently = sb.enabled;
            dst.AttachComponent(dc, runLifecycle: false);
            remap.map[sc] = dc;
            pairs.Add((sc, dc));
        }
        foreach (var child in st.children)
        {
            var cc = CloneTree(child.gameObject, remap, pairs);
            // Both sides of the link are written directly, with no parenting logic or callbacks.
            // Children are added in source order, so sibling order is kept.
            cc.transform.parentField = dt;
            dt.children.Add(cc.transform);
        }
        return dst;
    }
}
