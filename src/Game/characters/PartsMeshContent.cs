/*
 * Turns a JSON description into a mesh, refusing bad input with an error that carries the path of
 * the offending field. Registration hands Read to the resource system as the reader for this kind.
 * Read collects the bones first, because ReadPart resolves each part's bone name to an index in
 * that list. Each checked part then goes to one PartsMeshBuilder, which builds the mesh once the
 * last part is in. The first problem found throws, so no half-read mesh is returned.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The content kind "partsmesh": one mesh made of primitive parts (boxes, spheres, capsules, cylinders,
/// wedges), each with its own colour. With a "bones" list the mesh is skinned: every part rides one bone
/// with full weight, placed in that bone's space, and the bind poses come from the bones' rest positions
/// (the character skeleton rests without rotations). Costumes, faces and attachments are made this way.
/// </summary>
internal static class PartsMeshContent
{
    /// <summary>
    /// The keys starting with '$' are accepted here at the root only; a "$comment" inside a bone or
    /// part is refused as unknown.
    /// </summary>
    static readonly string[] rootKeys = { "$kind", "$comment", "name", "bones", "parts" };
    static readonly string[] boneKeys = { "name", "position" };
    static readonly string[] partKeys = { "shape", "bone", "size", "center", "rotation", "radius", "height", "segments", "rings", "color" };

#pragma warning disable CA2255 // registering a content kind is what this initializer is for
    /// <summary>
    /// The runtime calls this before other code in the assembly runs, so no explicit call is
    /// needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterKind("partsmesh", Read);

    static EngineObject? Read(ContentDocument doc)
    {
        var root = doc.Root;
        OnlyKnown(doc, root, "", rootKeys);
        var boneNames = new List<string>();
        var bonePositions = new List<Vector3>();
        // Without "bones" both lists stay empty, and ReadPart then refuses a part that names a
        // bone.
        if (root.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind != JsonValueKind.Array) throw doc.Error("bones", "expected a list of bones");
            int i = 0;
            foreach (var b in bones.EnumerateArray())
            {
                string at = $"bones[{i++}]";
                if (b.ValueKind != JsonValueKind.Object) throw doc.Error(at, "expected {\"name\": ..., \"position\": [x, y, z]}");
                OnlyKnown(doc, b, at, boneKeys);
                var boneName = b.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (boneName.Length == 0) throw doc.Error(at + ".name", "a bone needs a name");
                // Parts find their bone by name, so a second bone with the same name could never
                // be reached.
                if (boneNames.Contains(boneName)) throw doc.Error(at + ".name", $"bone \"{boneName}\" is listed twice");
                boneNames.Add(boneName);
                // Added in step with the name, so one index describes the same bone in both lists.
                // A bone without a position rests at zero.
                bonePositions.Add(b.TryGetProperty("position", out var p) ? doc.Read<Vector3>(p, at + ".position") : Vector3.Zero);
            }
        }
        if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
            throw doc.Error("parts", "expected a list of at least one part");

        var builder = new PartsMeshBuilder(boneNames, bonePositions);
        int k = 0;
        foreach (var part in parts.EnumerateArray()) builder.Add(ReadPart(doc, part, $"parts[{k++}]", boneNames));
        var mesh = builder.Build();
        // A missing or non-text name falls back to the document's default without an error.
        mesh.name = root.TryGetProperty("name", out var nameEl) && nameEl.ValueKind == JsonValueKind.String ? nameEl.GetString()! : doc.DefaultName;
        return mesh;
    }

    static PartsMeshBuilder.Part ReadPart(ContentDocument doc, JsonElement e, string at, List<string> boneNames)
    {
        if (e.ValueKind != JsonValueKind.Object) throw doc.Error(at, "expected a part object");
        OnlyKnown(doc, e, at, partKeys);
        var shape = e.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
        // The match is case-sensitive: "Box" is refused. A missing or non-text shape arrives here
        // as empty text and fails too.
        if (shape is not ("box" or "wedge" or "sphere" or "capsule" or "cylinder"))
            throw doc.Error(at + ".shape", $"'{shape}' is not a shape (box, wedge, sphere, capsule, cylinder)");
        var part = new PartsMeshBuilder.Part { shape = shape };
        if (e.TryGetProperty("bone", out var bone))
        {
            var boneName = bone.ValueKind == JsonValueKind.String ? bone.GetString()! : "";
            // The index is the bone's place in the "bones" list. A value that is not text becomes
            // "", which no bone can be called, so it gives -1 and is refused below.
            part.bone = boneNames.IndexOf(boneName);
            if (part.bone < 0) throw doc.Error(at + ".bone", boneNames.Count == 0 ? "the mesh lists no bones" : $"\"{boneName}\" is not one of the mesh's bones");
        }
        else if (boneNames.Count > 0) throw doc.Error(at + ".bone", "a skinned mesh's part names its bone");
        // From here on, a field left out keeps the value a new Part starts with.
        if (e.TryGetProperty("size", out var size)) part.size = doc.Read<Vector3>(size, at + ".size");
        if (e.TryGetProperty("center", out var c)) part.center = doc.Read<Vector3>(c, at + ".center");
        if (e.TryGetProperty("rotation", out var r)) part.rotation = doc.Read<Vector3>(r, at + ".rotation");
        if (e.TryGetProperty("radius", out var rad)) part.radius = doc.Read<float>(rad, at + ".radius");
        if (e.TryGetProperty("height", out var h)) part.height = doc.Read<float>(h, at + ".height");
        if (e.TryGetProperty("segments", out var seg)) part.segments = doc.Read<int>(seg, at + ".segments");
        if (e.TryGetProperty("rings", out var rings)) part.rings = doc.Read<int>(rings, at + ".rings");
        if (e.TryGetProperty("color", out var col)) part.color = doc.Read<Color>(col, at + ".color");
        // Runs last because it judges the finished part, defaults included. A problem with the
        // radius of the third part is reported at "parts[2].radius".
        if (PartsMeshBuilder.Check(part) is { } problem) throw doc.Error(at + "." + problem.field, problem.detail);
        return part;
    }

    static void OnlyKnown(ContentDocument doc, JsonElement obj, string at, string[] known)
    {
        // Stops at the first unknown field. The message leaves out '$' keys, so at the root it
        // offers name, bones, parts. The x[0] test needs every known key to be non-empty.
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw doc.Error(at.Length == 0 ? p.Name : at + "." + p.Name, $"unknown field (known: {string.Join(", ", known.Where(x => x[0] != '$'))})");
    }
}
