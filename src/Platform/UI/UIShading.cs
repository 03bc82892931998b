using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>How the drawing side colours a mesh of the user-interface draw list.</summary>
public enum UIShading
{
    /// <summary>Vertex colour only.</summary>
    Color,
    /// <summary>Vertex colour times the texture (a raw image, a render target).</summary>
    Texture,
    /// <summary>A distance-field sprite: smoothed edge, and outline, gradient and shadow from the vertex channels.</summary>
    DistanceField,
}
