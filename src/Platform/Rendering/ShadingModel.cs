using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

/// <summary>How a surface blends with what is behind it.</summary>
public enum SurfaceBlend { Opaque, Alpha, Additive }

/// <summary>What a material's shader name means to the drawing side: lighting, blending and an outline.</summary>
public readonly record struct ShadingModel(bool lit, SurfaceBlend blend, bool outlined)
{
    public bool transparent => blend != SurfaceBlend.Opaque;

    static readonly ShadingModel vertexLit = new(true, SurfaceBlend.Opaque, false);

    /// <summary>The model a name means; a name none of <see cref="ShaderNames"/> is shades as "VertexLit", said once a run.</summary>
    public static ShadingModel For(string? shaderName) => shaderName switch
    {
        ShaderNames.VertexLit => vertexLit,
        ShaderNames.Unlit => new(false, SurfaceBlend.Opaque, false),
        ShaderNames.Outlined => new(true, SurfaceBlend.Opaque, true),
        ShaderNames.Transparent => new(true, SurfaceBlend.Alpha, false),
        ShaderNames.UnlitTransparent => new(false, SurfaceBlend.Alpha, false),
        ShaderNames.Additive => new(false, SurfaceBlend.Additive, false),
        _ => Unknown(shaderName, null),
    };

    public static bool IsKnown(string? shaderName) => shaderName is ShaderNames.VertexLit or ShaderNames.Unlit or ShaderNames.Outlined
        or ShaderNames.Transparent or ShaderNames.UnlitTransparent or ShaderNames.Additive;

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static ShadingModel() => EngineHost.RegisterStaticReset(() => { lock (reported) reported.Clear(); });

    /// <summary>
    /// Warns once a run that <paramref name="shaderName"/> is none of the known names (<paramref name="where"/>
    /// says where it was found, when known) and gives the model it is drawn with.
    /// </summary>
    internal static ShadingModel Unknown(string? shaderName, string? where)
    {
        bool first;
        lock (reported) first = reported.Add(shaderName ?? "");
        if (first)
            Debug.LogWarning($"WARNING: {(where is null ? "" : where + ": ")}unknown shader name \"{shaderName}\" " +
                             $"(known: {ShaderNames.VertexLit}, {ShaderNames.Outlined}, {ShaderNames.Unlit}, {ShaderNames.Transparent}, " +
                             $"{ShaderNames.UnlitTransparent}, {ShaderNames.Additive}); drawn as {ShaderNames.VertexLit}.");
        return vertexLit;
    }
}
