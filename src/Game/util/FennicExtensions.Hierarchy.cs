using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>The component on the node at <paramref name="path"/> below <paramref name="root"/> ("a/b"), or null.</summary>
    public static T? Get<T>(this Transform root, string path) where T : class => root.Find(path)?.GetComponent<T>();

    public static T? Get<T>(this GameObject root, string path) where T : class => root.transform.Get<T>(path);

    /// <summary>The direct children in order.</summary>
    public static Transform[] GetChildren(this Transform parent) => parent.GetChildren(true);

    /// <summary>The direct children in order; without <paramref name="includeInactive"/> only those switched on.</summary>
    public static Transform[] GetChildren(this Transform parent, bool includeInactive)
    {
        var list = new List<Transform>(parent.childCount);
        parent.GetChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the direct children.</summary>
    public static void GetChildren(this Transform parent, List<Transform> results, bool includeInactive)
    {
        results.Clear();
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (includeInactive || c.gameObject.activeSelf) results.Add(c);
        }
    }

    /// <summary>How many direct children are switched on themselves (whatever their parents).</summary>
    public static int GetSelfActiveChildCount(this Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>Switches on the child at <paramref name="index"/> and every other child off.</summary>
    public static void EnableOnlyChild(this Transform parent, int index)
    {
        for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).gameObject.SetActive(i == index);
    }

    /// <summary>Switches on the children named <paramref name="childName"/> and every other child off.</summary>
    public static void EnableOnlyChild(this Transform parent, string childName)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            c.gameObject.SetActive(c.name == childName);
        }
    }

    /// <summary>Switches on the object at <paramref name="index"/> and the others off.</summary>
    public static void EnableOnly(this GameObject[] objects, int index)
    {
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(i == index);
    }

    public static void EnableOnly(this GameObject[] objects, string objectName)
    {
        foreach (var o in objects) o.SetActive(o.name == objectName);
    }

    /// <summary>Switches on the first <paramref name="count"/> children and the rest off.</summary>
    public static void EnableUpToChild(this Transform parent, int count)
    {
        for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).gameObject.SetActive(i < count);
    }

    /// <summary>Moves under <paramref name="parent"/> keeping the local position, rotation and scale.</summary>
    public static void ReparentKeepLocals(this Transform transform, Transform? parent) => transform.SetParent(parent, false);

    /// <summary>Sets the placement in local space, or position and rotation in world space (scale is always local).</summary>
    public static void Set(this Transform transform, Vector3 position, Quaternion rotation, Vector3 scale, bool worldSpace = false)
    {
        if (worldSpace) transform.SetPositionAndRotation(position, rotation);
        else transform.SetLocalPositionAndRotation(position, rotation);
        transform.localScale = scale;
    }

    /// <summary>Back to no offset, no turn and unit scale, in local or world space.</summary>
    public static void Clear(this Transform transform, bool worldSpace = false) =>
        transform.Set(Vector3.Zero, Quaternion.Identity, Vector3.One, worldSpace);

    public static bool TryGet<T>(this GameObject obj, out T component) where T : class => obj.TryGetComponent(out component);

    public static bool TryGet<T>(this Component obj, out T component) where T : class => obj.TryGetComponent(out component);

    /// <summary>Runs <paramref name="action"/> on the object's <typeparamref name="T"/> when it has one; says whether it did.</summary>
    public static bool TryComponentAction<T>(this GameObject obj, Action<T> action) where T : class
    {
        var c = obj.GetComponent<T>();
        if (c is null) return false;
        action(c);
        return true;
    }

    /// <summary>As <see cref="TryComponentAction{T}"/>, with the nearest <typeparamref name="T"/> on the object or a parent.</summary>
    public static bool TryComponentActionOnParent<T>(this GameObject obj, Action<T> action) where T : class
    {
        var c = obj.GetComponentInParent<T>();
        if (c is null) return false;
        action(c);
        return true;
    }

    /// <summary>As <see cref="TryComponentAction{T}"/>, with the first <typeparamref name="T"/> on the object or below it.</summary>
    public static bool TryComponentActionOnChildren<T>(this GameObject obj, Action<T> action) where T : class
    {
        var c = obj.GetComponentInChildren<T>();
        if (c is null) return false;
        action(c);
        return true;
    }

    /// <summary>True for an object (or a component's object) that belongs to no loaded scene: part of a template.</summary>
    public static bool IsPrefab(this EngineObject obj) => obj switch
    {
        GameObject go => go.isPrefab(),
        Component c => c.gameObject.isPrefab(),
        _ => false,
    };

    public static bool isPrefab(this GameObject gameObject) =>
        gameObject.IsTemplate || gameObject.scene is not { isLoaded: true };

    /// <summary>
    /// The world box around everything the object and its children (those switched on) draw, particles
    /// aside: meshes, skinned meshes, lines and trails. With nothing drawn, a warning and an empty box at the
    /// object's position.
    /// </summary>
    public static Bounds GetRendererBounds(this GameObject obj)
    {
        Bounds result = default;
        bool any = false;
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
        {
            if (r is ParticleSystemRenderer) continue;
            var world = r.bounds;
            if (any) result.Encapsulate(world);
            else { result = world; any = true; }
        }
        if (!any)
        {
            Debug.LogWarning("Item to be rendered has no renderers!");
            return new Bounds(obj.transform.position, Vector3.Zero);
        }
        return result;
    }

    /// <summary>Debug lines along the twelve edges of <paramref name="bounds"/>, white, for one frame.</summary>
    public static void Draw(this Bounds bounds) => bounds.Draw(Color.white);

    /// <summary>Debug lines along the twelve edges of <paramref name="bounds"/> in <paramref name="color"/>, for one frame.</summary>
    public static void Draw(this Bounds bounds, Color color)
    {
        var min = bounds.min;
        var max = bounds.max;
        Vector3 Corner(int i) => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        // Each edge joins two corners that differ in one axis bit.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DebugDraw.Line(Corner(i), Corner(i | bit), color);
    }

    /// <summary>Puts <paramref name="node"/> and every node below it on <paramref name="layer"/>.</summary>
    public static void SetLayerDeep(this Transform node, int layer)
    {
        node.gameObject.layer = layer;
        for (int i = 0; i < node.childCount; i++) node.GetChild(i).SetLayerDeep(layer);
    }

    public static bool HasLayer(this LayerMask mask, int layer) => mask.Contains(layer);

    /// <summary>Whether the named layer is in the mask; false for an unknown name.</summary>
    public static bool HasLayer(this LayerMask mask, string layerName) => mask.Contains(LayerMask.NameToLayer(layerName));

    /// <summary>The mask with <paramref name="layer"/> added (or removed when <paramref name="on"/> is false).</summary>
    public static LayerMask SetLayer(this LayerMask mask, int layer, bool on = true)
    {
        if (!(layer >= 0 && layer < 32)) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is not in 0..31.");
        return on ? mask.value | (1 << layer) : mask.value & ~(1 << layer);
    }

    public static LayerMask SetLayer(this LayerMask mask, string layerName, bool on = true) =>
        mask.SetLayer(LayerMask.NameToLayer(layerName), on);

    /// <summary>The name of the object's layer ("" when the layer has none).</summary>
    public static string GetLayerName(this GameObject obj) => LayerMask.LayerToName(obj.layer);
}
