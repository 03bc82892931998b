namespace ZentryStrike.Game.Render;

/// <summary>Source materials baked together into one mesh drawn with the target's material.</summary>
[Serializable]
public sealed class BakeGroup
{
    public BakeSource[] sources = Array.Empty<BakeSource>();
    public BakeTarget target = new();

    public VertexChannels GetOutputChannels() =>
        (target.outputColors ? VertexChannels.Colors : VertexChannels.None)
        | (target.outputNormals ? VertexChannels.Normals : VertexChannels.None)
        | (target.outputUVs ? VertexChannels.UVs : VertexChannels.None);
}
