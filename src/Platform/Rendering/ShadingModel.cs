namespace ZentryStrike.Platform.Rendering;

/// <summary>How a surface blends with what is behind it.</summary>
public enum SurfaceBlend { Opaque, Alpha, Additive }

/// <summary>What a material's shader name means to the drawing side: lighting, blending and an outline.</summary>
public readonly record struct ShadingModel(bool lit, SurfaceBlend blend, bool outlined)
{
    public bool transparent => blend != SurfaceBlend.Opaque;

    public static ShadingModel For(string? shaderName) => shaderName switch
    {
        ShaderNames.Unlit => new(false, SurfaceBlend.Opaque, false),
        ShaderNames.Outlined => new(true, SurfaceBlend.Opaque, true),
        ShaderNames.Transparent => new(true, SurfaceBlend.Alpha, false),
        ShaderNames.UnlitTransparent => new(false, SurfaceBlend.Alpha, false),
        ShaderNames.Additive => new(false, SurfaceBlend.Additive, false),
        _ => new(true, SurfaceBlend.Opaque, false),
    };
}
