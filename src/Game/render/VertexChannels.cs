namespace ZentryStrike.Game.Render;

/// <summary>Which vertex channels a merged or baked mesh carries; positions are always present.</summary>
[Flags]
public enum VertexChannels
{
    None = 0,
    Colors = 2,
    Normals = 4,
    UVs = 16,
    All = ~0,
}
