/*
 * Builds the object tree of a template from its JSON, without running component lifecycles.
 * BuildNode walks the nodes recursively, creating or copying each object, applying its transform,
 * mesh, layer and switches at once, and adding the remaining component fields to a shared pending
 * list. Read then publishes the finished root as doc.treeRoot and works through that list, so
 * "$node" references can resolve. doc.node follows the node being handled in both passes, because
 * error messages name it. An error in either pass abandons the whole template.
 */
using System.Reflection;
using System.Text.Json;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Builds a template (an inactive object tree outside every scene) from a node document. Two passes: first
/// the nodes, nested templates and components, so that every node exists; then the components' fields,
/// whose node references ({"$node": ...}) can point anywhere in the finished tree.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// A new node key must be added here as well as handled in BuildNode, which throws on names
    /// missing from this list.
    /// </summary>
    static readonly string[] nodeKeys = { "name", "layer", "active", "transform", "components", "children", "template", "overrides", "mesh", "material" };
    /// <summary>
    /// These three key lists are passed to ReadFields as names to ignore, since the first pass has
    /// already used those values.
    /// </summary>
    static readonly string[] transformKeys = { "$type", "position", "rotation", "scale" };
    static readonly string[] componentKeys = { "$type", "$enabled" };
    static readonly string[] overrideKeys = { "node", "$type", "$enabled" };

    /// <summary>Field values to set once the tree is complete.</summary>
    readonly record struct Pending(Component target, JsonElement values, string node, string[] ignore);

    public static GameObject Read(ContentDocument doc)
    {
        // The pending values are views into a JSON document that Resources disposes once the
        // loader returns, so the list has to be emptied before this method ends. Entries run in
        // the order they were added: if two overrides set the same field of one component, the
        // later one wins.
        var pending = new List<Pending>();
        var root = BuildNode(doc, doc.Root, null, null, "", pending);
        // Must stand between the passes: References.Node refuses to work while treeRoot is null.
        doc.treeRoot = root.transform;
        foreach (var p in pending)
        {
            doc.node = p.node;
            doc.ReadFields(p.target, p.values, "", p.ignore);
        }
        doc.node = null;
        return root;
    }

    /// <summary><paramref name="at"/> names this node inside its parent ("children[2]") for errors raised before it has a name.</summary>
    static GameObject BuildNode(ContentDocument doc, JsonElement e, Transform? parent, string? parentPath, string at, List<Pending> pending)
    {
        bool isRoot = parent is null;
        // Prefixes a key with the node's place in its parent, giving "children[2].name". It serves
        // the checks made before doc.node is moved to this node.
        string At(string key) => at.Length == 0 ? key : at + "." + key;
        if (e.ValueKind != JsonValueKind.Object) throw doc.Error(at.Length == 0 ? null : at, isRoot ? "a template file holds one node object" : "expected a node object");

        string? name = null;
        if (e.TryGetProperty("name", out var nameEl))
        {
            name = nameEl.ValueKind == JsonValueKind.String ? nameEl.GetString() : null;
            // A slash separates the segments of a node path, so a name containing one could not be
            // reached by "$node" or an override. A value that isn't a string ends up null and
            // fails here too.
            if (string.IsNullOrEmpty(name) || name.Contains('/')) throw doc.Error(At("name"), "expected a node name without '/'");
        }

        GameObject go;
        bool nested = e.TryGetProperty("template", out var templateEl);
        if (nested)
        {
            if (templateEl.ValueKind != JsonValueKind.String) throw doc.Error(At("template"), "expected a template's resource path");
            var path = templateEl.GetString()!;
            // With nested: true a file that is still loading is refused, because an unfinished
            // tree cannot be copied. If A nests B and B nests A, the error is raised in B, B loads
            // as null, and A then reports that there is no template at B.
            var source = Resources.LoadDependency(doc, path, typeof(GameObject), At("template"), nested: true) as GameObject
                ?? throw doc.Error(At("template"), $"no template at '{path}' (missing, broken or another kind of asset)");
            // The source is the cached asset shared by every load of that path, so renaming,
            // overrides and added children must go to a copy.
            go = Instantiator.CopyTemplate(source);
            if (name is not null) go.name = name;
        }
        else
        {
            if (name is null && !isRoot) throw doc.Error(At("name"), "a node needs a name");
            go = GameObject.CreateTemplate(name ?? doc.DefaultName);
        }

        // This path is for messages and starts with the root's name, as in "Crate/Body/Head". A
        // "$node" path starts below the root: "Body/Head".
        var nodePath = parentPath is null ? go.name : parentPath + "/" + go.name;
        doc.node = nodePath;
        // Publishing comes before any field is read, so that an asset loaded on the way can refer
        // back to this template and get the root object, though its tree is still incomplete.
        if (isRoot) Resources.Publish(doc, go);
        else go.transform.AttachSilently(parent!);

        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(nodeKeys, p.Name) >= 0 || (isRoot && p.Name == "$kind")) continue;
            throw doc.Error(p.Name, $"not a node key ({string.Join(", ", nodeKeys)})");
        }

        if (e.TryGetProperty("layer", out var layer))
        {
            // A fraction such as 2.5, a number too large for an int or a value that isn't a number
            // becomes -1, which the range check rejects.
            int l = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) ? n : -1;
            if (!(l >= 0 && l < 32)) throw doc.Error("layer", "expected a layer 0..31");
            go.layer = l;
        }
        if (e.TryGetProperty("active", out var active)) go.SetActiveSilently(doc.Read<bool>(active, "active"));
        // Has to precede the children, because a "$type" can change go.transform, and they are
        // attached to whatever it is by then.
        if (e.TryGetProperty("transform", out var tr)) ReadTransform(doc, go, tr, nodePath, pending);
        ReadMeshShortcut(doc, go, e);
        if (e.TryGetProperty("components", out var components)) ReadComponents(doc, go, components, nodePath, pending);
        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (!nested) throw doc.Error("overrides", "overrides belong to nodes made from a \"template\"");
            ReadOverrides(doc, go, overrides, nodePath, pending);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw doc.Error("children", "expected a list of nodes");
            int i = 0;
            foreach (var child in children.EnumerateArray())
            {
                BuildNode(doc, child, go.transform, nodePath, $"children[{i++}]", pending);
                // The child left doc.node on itself or a descendant. Without the reset, an error
                // in the next child before it has a name would be blamed on its sibling.
                doc.node = nodePath;
            }
        }
        return go;
    }

    static void ReadTransform(ContentDocument doc, GameObject go, JsonElement tr, string nodePath, List<Pending> pending)
    {
        if (tr.ValueKind != JsonValueKind.Object) throw doc.Error("transform", "expected {\"position\": [x, y, z], \"rotation\": [x, y, z], \"scale\": [x, y, z]}");
        if (tr.TryGetProperty("$type", out var typeEl))
        {
            var typeName = typeEl.ValueKind == JsonValueKind.String ? typeEl.GetString()! : throw doc.Error("transform.$type", "expected a transform class name");
            var type = TypeResolver.Resolve(typeName, typeof(Transform), "transform type", d => doc.Error("transform.$type", d));
            // Skipped when the node already has exactly this class, as a copied nested template
            // may. The transform is fetched again below because this call can change it.
            if (go.transform.GetType() != type) go.AddComponent(type);
        }
        var t = go.transform;
        // Keys left out change nothing, so a nested template keeps its own position, rotation or
        // scale.
        if (tr.TryGetProperty("position", out var pos)) t.localPosition = ValueReader.Vector3Value(doc, pos, "transform.position");
        if (tr.TryGetProperty("rotation", out var rot)) t.localRotation = doc.Read<Quaternion>(rot, "transform.rotation");
        if (tr.TryGetProperty("scale", out var scale))
        {
            // A bare number means uniform scale: 2 stands for [2, 2, 2].
            t.localScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(doc.Read<float>(scale, "transform.scale"))
                : ValueReader.Vector3Value(doc, scale, "transform.scale");
        }
        // Other keys are fields of the transform class and may hold node references, so they wait
        // for the second pass.
        pending.Add(new Pending(t, tr, nodePath, transformKeys));
    }

    /// <summary>"mesh" (a path or a primitive) adds a mesh filter and renderer; "material" sets the renderer's material.</summary>
    static void ReadMeshShortcut(ContentDocument doc, GameObject go, JsonElement e)
    {
        if (e.TryGetProperty("mesh", out var meshEl))
        {
            var mesh = doc.Read<Mesh?>(meshEl, "mesh");
            // A filter copied from a nested template is reused, so "mesh" swaps its mesh instead
            // of adding a second filter.
            var filter = go.GetComponent<MeshFilter>() ?? Attach<MeshFilter>(go);
            filter.sharedMesh = mesh;
            // Any existing renderer is kept along with its material. The default material is one
            // shared object, so changing it affects every node that draws with it.
            if (go.GetComponent<Renderer>() is null) Attach<MeshRenderer>(go).sharedMaterial = Resources.DefaultMaterial;
        }
        if (e.TryGetProperty("material", out var matEl))
        {
            // The renderer must come from the nested template or from "mesh". One listed under
            // "components" is not there yet, since that list is read later.
            var renderer = go.GetComponent<Renderer>() ?? throw doc.Error("material", "a material needs a \"mesh\" (or a renderer) on the node");
            renderer.sharedMaterial = doc.Read<Material?>(matEl, "material");
        }
    }

    static T Attach<T>(GameObject go) where T : Component, new()
    {
        var c = new T();
        go.AttachComponent(c, runLifecycle: false);
        return c;
    }

    static void ReadComponents(ContentDocument doc, GameObject go, JsonElement list, string nodePath, List<Pending> pending)
    {
        if (list.ValueKind != JsonValueKind.Array) throw doc.Error("components", "expected a list of components");
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var at = $"components[{i++}]";
            var type = ComponentType(doc, c, at);
            if (typeof(Transform).IsAssignableFrom(type))
                throw doc.Error(at + ".$type", $"{type.Name} is a transform: name it in \"transform\": {{\"$type\": \"{type.Name}\"}}");
            Component component;
            // Reflection wraps an exception thrown by the constructor, so the inner message is the
            // one worth reporting.
            try { component = (Component)Activator.CreateInstance(type)!; }
            catch (TargetInvocationException ex) { throw doc.Error(at + ".$type", $"creating {type.Name} failed: {ex.InnerException?.Message ?? ex.Message}"); }
            catch (MissingMethodException) { throw doc.Error(at + ".$type", $"{type.Name} has no constructor without parameters"); }
            // Attached now, with fields still unset, so that references from any other node can
            // find the component in the second pass.
            go.AttachComponent(component, runLifecycle: false);
            ReadEnabled(doc, component, c, at);
            pending.Add(new Pending(component, c, nodePath, componentKeys));
        }
    }

    /// <summary>
    /// Runs after the node's own components are attached and before its own children are built. An
    /// override can therefore reach a component added beside "template", but not a node listed
    /// under "children".
    /// </summary>
    static void ReadOverrides(ContentDocument doc, GameObject go, JsonElement list, string nodePath, List<Pending> pending)
    {
        if (list.ValueKind != JsonValueKind.Array) throw doc.Error("overrides", "expected a list of {\"node\": path, \"$type\": component, fields...}");
        int i = 0;
        foreach (var o in list.EnumerateArray())
        {
            var at = $"overrides[{i++}]";
            var type = ComponentType(doc, o, at);
            var target = go.transform;
            if (o.TryGetProperty("node", out var nodeEl))
            {
                var path = nodeEl.ValueKind == JsonValueKind.String ? nodeEl.GetString()! : throw doc.Error(at + ".node", "expected a node path inside the nested template");
                target = path is "" or "." ? go.transform : go.transform.Find(path) ?? throw doc.Error(at + ".node", $"no node '{path}' in the nested template");
            }
            // For messages only: an override of "Lid" on the node "Yard/Crate" is reported as
            // "Yard/Crate/Lid".
            var targetPath = target == go.transform ? nodePath : nodePath + "/" + target.PathFrom(go.transform);
            var component = target.gameObject.GetComponent(type)
                ?? throw doc.Error(at + ".$type", $"node '{targetPath}' has no {type.Name}");
            ReadEnabled(doc, component, o, at);
            // Fields the override doesn't mention keep the values copied from the nested template.
            pending.Add(new Pending(component, o, targetPath, overrideKeys));
        }
    }

    static Type ComponentType(ContentDocument doc, JsonElement c, string at)
    {
        if (c.ValueKind != JsonValueKind.Object) throw doc.Error(at, "expected {\"$type\": name, fields...}");
        if (!c.TryGetProperty("$type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw doc.Error(at + ".$type", "expected a component type name");
        return TypeResolver.Resolve(typeEl.GetString()!, typeof(Component), "component type", d => doc.Error(at + ".$type", d));
    }

    /// <summary>
    /// Remembers the reflection result per concrete component type. A null entry means the type has
    /// no writable bool "enabled", so the lookup isn't repeated.
    /// </summary>
    static readonly Dictionary<Type, PropertyInfo?> enabledProperties = new();

    static void ReadEnabled(ContentDocument doc, Component c, JsonElement obj, string at)
    {
        if (!obj.TryGetProperty("$enabled", out var v)) return;
        var t = c.GetType();
        if (!enabledProperties.TryGetValue(t, out var prop))
        {
            prop = t.GetProperty("enabled", BindingFlags.Public | BindingFlags.Instance);
            if (prop is not null && (prop.PropertyType != typeof(bool) || !prop.CanWrite)) prop = null;
            enabledProperties[t] = prop;
        }
        // Reached only when "$enabled" was written; a component without a switch is fine as long
        // as the key is absent.
        if (prop is null) throw doc.Error(at + ".$enabled", $"{t.Name} has no enabled switch");
        // The node is a template node: switching here runs no lifecycle.
        prop.SetValue(c, doc.Read<bool>(v, at + ".$enabled"));
    }
}
