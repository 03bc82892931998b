using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>The material a bake's result is drawn with, and which channels it keeps.</summary>
[Serializable]
public sealed class BakeTarget
{
    public Material? material;
    public bool outputColors = true, outputNormals = true, outputUVs;
}
