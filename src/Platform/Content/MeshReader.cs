/*
 * Turns mesh JSON into Mesh objects by one of two routes. Read takes a whole document and hands it
 * to Primitive when the root has "$primitive"; otherwise it checks the explicit arrays against
 * each other and fills a new Mesh. Primitive validates the parameters, reduces them to a text key
 * and asks PrimitiveMesh for geometry only when the static cache has no mesh under that key. Bad
 * input on either route is thrown as an error built by the document, naming the offending field.
 */
using System.Globalization;
using System.Text.Json;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Mesh assets: primitives from parameters ({"$primitive": "box", "size": [1, 2, 1], "color": "#AA8855"}),
/// shared per parameter set, and "$kind": "mesh" files with explicit vertices and triangles.
/// </summary>
internal static class MeshReader
{
    /// <summary>
    /// Holds one mesh per parameter key. Callers receive the cached instance itself, so changing a
    /// mesh obtained here changes it for everything that uses the same parameters.
    /// </summary>
    static readonly Dictionary<string, Mesh> primitives = new(StringComparer.Ordinal);

    /// <summary>
    /// Meshes already handed out stay with their holders; the next request with the same parameters
    /// builds a new instance.
    /// </summary>
    public static void ClearCache() => primitives.Clear();

    /// <summary>
    /// "$kind" is accepted in these lists because a mesh file can itself be a primitive and reach
    /// the same key check.
    /// </summary>
    static readonly string[] boxKeys = { "$primitive", "size", "center", "color", "$kind" };
    static readonly string[] cylinderKeys = { "$primitive", "radius", "height", "segments", "center", "color", "$kind" };
    static readonly string[] sphereKeys = { "$primitive", "radius", "segments", "rings", "center", "color", "$kind" };
    static readonly string[] capsuleKeys = { "$primitive", "radius", "height", "segments", "rings", "center", "color", "$kind" };

    /// <summary>The primitive described by <paramref name="obj"/>; the same parameters give the same mesh.</summary>
    public static Mesh Primitive(ContentDocument doc, JsonElement obj, string field)
    {
        string At(string key) => field.Length == 0 ? key : field + "." + key;
        // The caller must already know that "$primitive" exists, since GetProperty throws when it
        // is missing. A value that is not a string becomes "" and ends in the unknown-shape error
        // below.
        var shapeEl = obj.GetProperty("$primitive");
        var shape = shapeEl.ValueKind == JsonValueKind.String ? shapeEl.GetString()! : "";
        var keys = shape switch
        {
            "box" or "wedge" => boxKeys,
            "cylinder" => cylinderKeys,
            "sphere" => sphereKeys,
            "capsule" => capsuleKeys,
            _ => throw doc.Error(At("$primitive"), $"'{shape}' is not a primitive (box, wedge, cylinder, capsule, sphere)"),
        };
        // Rejects keys the shape does not use, so "radius" on a box is an error instead of being
        // ignored. The message leaves out the "$" keys.
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) throw doc.Error(At(p.Name), $"a {shape} has only {string.Join(", ", keys.Where(k => k[0] != '$'))}");

        var size = Opt(obj, "size", v => ValueReader.Vector3Value(doc, v, At("size")), Vector3.One);
        var center = Opt(obj, "center", v => ValueReader.Vector3Value(doc, v, At("center")), Vector3.Zero);
        Color32 color = Opt(obj, "color", v => ValueReader.ColorValue(doc, v, At("color")), Color.white);
        float radius = Opt(obj, "radius", v => doc.Read<float>(v, At("radius")), 0.5f);
        float height = Opt(obj, "height", v => doc.Read<float>(v, At("height")), shape == "capsule" ? 2f : 1f);
        int segments = Opt(obj, "segments", v => doc.Read<int>(v, At("segments")), shape == "cylinder" ? 16 : 12);
        int rings = Opt(obj, "rings", v => doc.Read<int>(v, At("rings")), shape == "capsule" ? 4 : 8);

        // The checks cover defaults as well as given values, so they can run for every shape. They
        // are written as negated comparisons because NaN fails every comparison and is thus
        // rejected too.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw doc.Error(At("size"), "every side must be above 0");
        if (!(radius > 0f)) throw doc.Error(At("radius"), "must be above 0");
        if (!(height > 0f)) throw doc.Error(At("height"), "must be above 0");
        // The default height counts here: a capsule with radius 1.5 and no height has 2, which is
        // below 3, and is refused.
        if (shape == "capsule" && !(height >= 2f * radius)) throw doc.Error(At("height"), "a capsule is at least 2 × radius tall");
        if (!(segments >= 3 && segments <= PrimitiveMesh.MaxSegments)) throw doc.Error(At("segments"), $"must be 3..{PrimitiveMesh.MaxSegments}");
        int minRings = shape == "capsule" ? 1 : 2;
        if (!(rings >= minRings && rings <= PrimitiveMesh.MaxSegments)) throw doc.Error(At("rings"), $"must be {minRings}..{PrimitiveMesh.MaxSegments}");

        // Only parameters the shape uses go into the key. A default cylinder's key starts
        // "cylinder|0.5|1|16|0,0,0|", so writing a default out explicitly finds the same mesh.
        var key = shape switch
        {
            "box" or "wedge" => Key(shape, size, center, color),
            "cylinder" => Key(shape, radius, height, segments, center, color),
            "sphere" => Key(shape, radius, segments, rings, center, color),
            _ => Key(shape, radius, height, segments, rings, center, color),
        };
        if (primitives.TryGetValue(key, out var shared)) return shared;
        var mesh = shape switch
        {
            "box" => PrimitiveMesh.Box(size, color, center),
            "wedge" => PrimitiveMesh.Wedge(size, color, center),
            "cylinder" => PrimitiveMesh.Cylinder(radius, height, segments, color, center),
            "sphere" => PrimitiveMesh.Sphere(radius, segments, rings, color, center),
            _ => PrimitiveMesh.Capsule(radius, height, segments, rings, color, center),
        };
        primitives[key] = mesh;
        return mesh;
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma from blurring the "," between components, and
    /// "R" keeps floats that differ from sharing a key.
    /// </summary>
    static string Key(params object[] parts) => string.Join('|', parts.Select(p => p switch
    {
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}"),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => p.ToString(),
    }));

    /// <summary>
    /// The fallback applies only when the key is absent; an explicit JSON null still goes to the
    /// reader.
    /// </summary>
    static T Opt<T>(JsonElement obj, string key, Func<JsonElement, T> read, T fallback) =>
        obj.TryGetProperty(key, out var v) ? read(v) : fallback;

    static readonly string[] meshKeys = { "$kind", "vertices", "triangles", "normals", "colors", "color", "uv" };

    /// <summary>A "$kind": "mesh" file: a primitive, or explicit vertices, triangles and optional normals, colours and UVs.</summary>
    public static EngineObject Read(ContentDocument doc)
    {
        var root = doc.Root;
        // A primitive keeps the name PrimitiveMesh gave it, not the document's, because the
        // instance may be shared.
        if (root.TryGetProperty("$primitive", out _)) return Primitive(doc, root, "");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(meshKeys, p.Name) < 0) throw doc.Error(p.Name, $"a mesh has only {string.Join(", ", meshKeys.Skip(1))} (or \"$primitive\")");
        if (!root.TryGetProperty("vertices", out var vs)) throw doc.Error("vertices", "a mesh needs vertices (or \"$primitive\")");
        if (!root.TryGetProperty("triangles", out var ts)) throw doc.Error("triangles", "a mesh needs triangles");
        var vertices = doc.Read<Vector3[]>(vs, "vertices");
        var triangles = doc.Read<int[]>(ts, "triangles");
        if (triangles.Length % 3 != 0) throw doc.Error("triangles", "the count must be a multiple of 3");
        // With 4 vertices the valid indices are 0 to 3; a 4 is reported with its position, such as
        // "triangles[5]".
        for (int i = 0; i < triangles.Length; i++)
            if (triangles[i] < 0 || triangles[i] >= vertices.Length) throw doc.Error($"triangles[{i}]", $"{triangles[i]} is not a vertex index 0..{vertices.Length - 1}");

        var mesh = new Mesh { name = doc.DefaultName };
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        // Vertices and triangles are assigned first because recalculated normals are derived from
        // them.
        if (root.TryGetProperty("normals", out var ns)) mesh.normals = SameCount(doc, doc.Read<Vector3[]>(ns, "normals"), vertices.Length, "normals");
        else mesh.RecalculateNormals();
        // Per-vertex "colors" win over the single "color", which is then not read; with neither,
        // each vertex is white.
        if (root.TryGetProperty("colors", out var cs))
            mesh.colors32 = SameCount(doc, doc.Read<Color[]>(cs, "colors"), vertices.Length, "colors").Select(c => (Color32)c).ToArray();
        else
        {
            Color32 one = root.TryGetProperty("color", out var c) ? ValueReader.ColorValue(doc, c, "color") : Color.white;
            mesh.colors32 = Enumerable.Repeat(one, vertices.Length).ToArray();
        }
        if (root.TryGetProperty("uv", out var uv)) mesh.uv = SameCount(doc, doc.Read<Vector2[]>(uv, "uv"), vertices.Length, "uv");
        return mesh;
    }

    /// <summary>
    /// Returns the array unchanged when it fits, so the check can sit inside an assignment.
    /// </summary>
    static T[] SameCount<T>(ContentDocument doc, T[] values, int count, string field) =>
        values.Length == count ? values : throw doc.Error(field, $"expected {count} values, one per vertex");
}
