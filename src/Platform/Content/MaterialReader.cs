using System.Text.Json;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Materials: {"$kind": "material", "color": "#FFFFFF", "shaderName": "VertexLit", "floats": {"_OutlineWidth": 0.1},
/// "colors": {"_EmissionColor": [1, 0.5, 0, 1]}}, as a file or inline where a field wants a material.
/// </summary>
internal static class MaterialReader
{
    static readonly string[] handled = { "$kind", "name", "floats", "colors" };

    public static Material Read(ContentDocument doc, JsonElement obj, string prefix)
    {
        string At(string key) => prefix.Length == 0 ? key : prefix + "." + key;
        var m = new Material { name = doc.DefaultName };
        doc.ReadFields(m, obj, prefix, handled);
        // A typo in the name is told with the file and field; the material still loads, drawn the default way.
        if (!ShadingModel.IsKnown(m.shaderName)) ShadingModel.Unknown(m.shaderName, doc.Where(At("shaderName")));
        if (obj.TryGetProperty("name", out var name)) m.name = doc.Read<string>(name, At("name")) ?? m.name;
        if (obj.TryGetProperty("floats", out var floats))
            foreach (var (key, value) in doc.Read<Dictionary<string, float>>(floats, At("floats"))) m.SetFloat(key, value);
        if (obj.TryGetProperty("colors", out var colors))
            foreach (var (key, value) in doc.Read<Dictionary<string, ZentryStrike.Platform.Math.Color>>(colors, At("colors"))) m.SetColor(key, value);
        return m;
    }
}
