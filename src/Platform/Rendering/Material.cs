using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>How a renderer's surface is shaded: a tint colour plus named float and colour properties ("_OutlineWidth").</summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        shaderName = source.shaderName;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public Color color = Color.white;
    /// <summary>Which shading the drawing side uses ("VertexLit", "Unlit", "Transparent", ...).</summary>
    public string shaderName = "VertexLit";

    public int version { get; private set; }

    public void SetFloat(string property, float value) { floats[property] = value; version++; }
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property) || property == "_Color";
    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        else colors[property] = value;
        version++;
    }
    public Color GetColor(string property) => property == "_Color" ? color : colors.TryGetValue(property, out var c) ? c : Color.clear;
}
