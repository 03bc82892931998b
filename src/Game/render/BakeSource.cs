using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>A material whose meshes take part in a bake, and what the bake does to their colours and UVs.</summary>
[Serializable]
public sealed class BakeSource
{
    public Material? material;
    /// <summary>Multiply the colours by the baked lighting.</summary>
    public bool light;
    /// <summary>Multiply the colours by the material's colour.</summary>
    public bool tint;
    /// <summary>Apply the material's main texture scale and offset to the UVs.</summary>
    public bool offsetUVs;
}
