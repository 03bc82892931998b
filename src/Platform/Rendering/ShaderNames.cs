namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// The shading models a <see cref="Material.shaderName"/> can name. All of them colour by vertex colour
/// times the material colour; lit ones add hemisphere ambient, the sun and the fill light; every one is fogged.
/// </summary>
public static class ShaderNames
{
    /// <summary>Lit, opaque (the default).</summary>
    public const string VertexLit = "VertexLit";
    /// <summary>Lit, opaque, with an inverted-hull outline of "_OutlineWidth" pixels in "_OutlineColor" (black by default).</summary>
    public const string Outlined = "Outlined";
    /// <summary>No lighting, opaque.</summary>
    public const string Unlit = "Unlit";
    /// <summary>Lit, alpha-blended, drawn after opaque geometry from far to near.</summary>
    public const string Transparent = "Transparent";
    /// <summary>No lighting, alpha-blended.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";
    /// <summary>No lighting, added onto what is behind (sparks, glows).</summary>
    public const string Additive = "Additive";
}
