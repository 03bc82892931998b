using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// How a renderer's surface is shaded: a tint colour, a shading model named by <see cref="shaderName"/>
/// (see <see cref="ShaderNames"/>) and named float and colour properties ("_OutlineWidth", "_OutlineColor").
/// An asset, shared by reference; <see cref="Renderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        shaderName = source.shaderName;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public Color color = Color.white;
    /// <summary>Which shading the drawing side uses; one of <see cref="ShaderNames"/> (unknown names shade as "VertexLit").</summary>
    public string shaderName = ShaderNames.VertexLit;
    /// <summary>UV scale and offset of the main texture (baking applies them; the vertex-colour look has no textures).</summary>
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;

    public int version { get; private set; }

    /// <summary>What <see cref="shaderName"/> means for drawing.</summary>
    public ShadingModel shading => ShadingModel.For(shaderName);

    public void SetFloat(string property, float value)
    {
        ArgumentNullException.ThrowIfNull(property);
        floats[property] = value;
        version++;
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => floats.ContainsKey(property);

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property) || property == "_Color";

    public void SetColor(string property, Color value)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == "_Color") color = value;
        else colors[property] = value;
        version++;
    }

    public Color GetColor(string property) => property == "_Color" ? color : colors.TryGetValue(property, out var c) ? c : Color.clear;

    public bool HasColor(string property) => property == "_Color" || colors.ContainsKey(property);
}
