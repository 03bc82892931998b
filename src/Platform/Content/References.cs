/*
 * Turns the JSON value of an engine-object field into the object to store there. Read chooses the
 * form from the JSON kind, the marker key and, for inline objects, the field's type. Asset paths
 * then go to Resources.LoadDependency, node paths are looked up under doc.treeRoot, and the inline
 * forms go to their own readers. Whatever fits no form is thrown as an error naming the field,
 * which ends the reading of the document.
 */
using System.Text.Json;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Values of engine-object fields: an asset by resource path ("Props/Crate" or {"$asset": ...}), a node or
/// component of the same template ({"$node": "Body/Head", "component": "Rigidbody"}), a primitive mesh
/// ({"$primitive": "box", ...}), or an inline material or data asset (an object of its fields).
/// </summary>
internal static class References
{
    public static EngineObject? Read(ContentDocument doc, JsonElement v, Type t, string field)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                return Asset(doc, v.GetString()!, t, field);
            case JsonValueKind.Object:
                // Marker keys are tested before the inline forms, and the first one found decides.
                // {"$asset": "A", "$node": "B"} enters here and is refused for its extra "$node"
                // key.
                if (v.TryGetProperty("$asset", out var asset))
                {
                    OnlyKeys(doc, v, field, "$asset");
                    if (asset.ValueKind != JsonValueKind.String) throw doc.Error(field + ".$asset", "expected a resource path");
                    return Asset(doc, asset.GetString()!, t, field);
                }
                if (v.TryGetProperty("$node", out var node))
                {
                    OnlyKeys(doc, v, field, "$node", "component");
                    if (node.ValueKind != JsonValueKind.String) throw doc.Error(field + ".$node", "expected a node path");
                    string? component = null;
                    if (v.TryGetProperty("component", out var c))
                        component = c.ValueKind == JsonValueKind.String ? c.GetString() : throw doc.Error(field + ".component", "expected a component type name");
                    return Node(doc, node.GetString()!, component, t, field);
                }
                if (v.TryGetProperty("$primitive", out _))
                {
                    // Assignability is tested from the field's side, so a field declared as a base
                    // class of Mesh takes a primitive too.
                    if (!t.IsAssignableFrom(typeof(Mesh))) throw doc.Error(field, $"a primitive mesh cannot go into a {t.Name} field");
                    return MeshReader.Primitive(doc, v, field);
                }
                // Only an exact Material field takes an inline material, while any DataAsset
                // subclass takes inline data. For other types an object without a marker key falls
                // out of the switch to the error below, as numbers, lists and booleans do.
                if (t == typeof(Material)) return MaterialReader.Read(doc, v, field);
                if (typeof(DataAsset).IsAssignableFrom(t)) return DataAssetReader.ReadInline(doc, v, t, field);
                break;
        }
        throw doc.Error(field, $"expected a resource path, {{\"$asset\": path}} or {{\"$node\": path}} for a {t.Name}");
    }

    static void OnlyKeys(ContentDocument doc, JsonElement v, string field, params string[] keys)
    {
        foreach (var p in v.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) throw doc.Error($"{field}.{p.Name}", $"a reference has only {string.Join(" and ", keys)}");
    }

    /// <summary>The asset at <paramref name="path"/> as a <paramref name="t"/>; missing, broken or of another type is an error here.</summary>
    public static EngineObject Asset(ContentDocument doc, string path, Type t, string field) =>
        Resources.LoadDependency(doc, path, t, field, nested: false)
        ?? throw doc.Error(field, $"no {t.Name} at '{path}' (missing, broken or another kind of asset)");

    /// <summary>A node of the template being loaded, by path from its root ("" or "." is the root itself).</summary>
    public static EngineObject Node(ContentDocument doc, string path, string? component, Type t, string field)
    {
        // TemplateReader sets treeRoot after all nodes are built, so a node reference in a value
        // read before then is refused.
        var root = doc.treeRoot ?? throw doc.Error(field, "node references work only inside templates");
        var tr = path is "" or "." ? root : root.Find(path);
        if (tr is null) throw doc.Error(field, $"no node '{path}' in this template");
        var go = tr.gameObject;
        if (component is not null)
        {
            var ct = TypeResolver.Resolve(component, typeof(Component), "component type", d => doc.Error(field + ".component", d));
            var c = go.GetComponent(ct) ?? throw doc.Error(field, $"node '{path}' has no {ct.Name}");
            // The named component must also fit the field: "component": "Rigidbody" cannot fill a
            // MeshRenderer field.
            return t.IsInstanceOfType(c) ? c : throw doc.Error(field, $"a {ct.Name} cannot go into a {t.Name} field");
        }
        // Without a component name the field's type decides. This test comes first, so a field
        // typed as EngineObject gets the node itself, and a component type gets that component of
        // the node.
        if (t.IsAssignableFrom(typeof(GameObject))) return go;
        if (typeof(Component).IsAssignableFrom(t))
            return go.GetComponent(t) ?? throw doc.Error(field, $"node '{path}' has no {t.Name}");
        throw doc.Error(field, $"a node cannot go into a {t.Name} field");
    }
}
