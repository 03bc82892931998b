using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// One vertex of a user-interface mesh. Positions are in the graphic's local space while a mesh is built
/// and in screen pixels in the draw list. The distance-field shader reads the extra channels:
/// <list type="bullet">
/// <item><see cref="uv0"/>.xy: texture coordinates.</item>
/// <item><see cref="uv1"/>.xy: the edge band (low, high) to smooth across, in distance units where one unit is
/// 8 texels of a field with the default spread; (0, 0) lets the shader use one screen pixel.</item>
/// <item><see cref="uv2"/>.xy: shadow spread (same units) and shadow alpha (0 draws no shadow).</item>
/// <item><see cref="uv3"/>.xy: shadow offset in texture coordinates.</item>
/// <item><see cref="normal"/>: shadow colour (RGB).</item>
/// <item><see cref="tangent"/>: outline colour (RGB) and outline width in distance units (0 or less draws none).</item>
/// </list>
/// </summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector4 uv0, uv1, uv2, uv3;
    public Vector3 normal;
    public Vector4 tangent;

    public static readonly Vector3 defaultNormal = new(0f, 0f, -1f);
    public static readonly Vector4 defaultTangent = new(1f, 0f, 0f, -1f);

    /// <summary>A white vertex at the origin with the default normal and tangent (no outline, no shadow).</summary>
    public static UIVertex simpleVert => new()
    {
        color = new Color32(255, 255, 255, 255),
        normal = defaultNormal,
        tangent = defaultTangent,
    };
}
