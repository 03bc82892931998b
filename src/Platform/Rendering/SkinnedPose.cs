namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// A skinned renderer's pose for this frame, as the draw list carries it: skin matrices (world space, one per
/// bone plus a last fallback slot), the weights in use, and, when the render system skins on the CPU, the
/// world-space vertices and normals. Owned and reused by its renderer; valid until the next frame's draw phase.
/// </summary>
public sealed class SkinnedPose
{
    internal bool valid;
    public Matrix4x4[] boneMatrices { get; private set; } = Array.Empty<Matrix4x4>();
    /// <summary>Bones in use; <see cref="boneMatrices"/> holds one more (the fallback slot).</summary>
    public int boneCount { get; internal set; }
    public int bonesPerVertex { get; internal set; }
    /// <summary>Per vertex, at most <see cref="bonesPerVertex"/> weights, indices within <see cref="boneMatrices"/>.</summary>
    public BoneWeight[] weights { get; internal set; } = Array.Empty<BoneWeight>();
    /// <summary>Changes whenever <see cref="weights"/> is rebuilt (so the GPU copy of the weights can follow).</summary>
    public int weightsVersion { get; internal set; }
    public Vector3[]? vertices { get; private set; }
    public Vector3[]? normals { get; private set; }
    /// <summary>Vertices skinned this frame; 0 when the pose carries bone matrices only.</summary>
    public int vertexCount { get; internal set; }

    internal void EnsureBones(int n)
    {
        if (boneMatrices.Length < n) boneMatrices = new Matrix4x4[n];
    }

    internal void EnsureVertices(int n)
    {
        if (vertices is null || vertices.Length < n)
        {
            vertices = new Vector3[n];
            normals = new Vector3[n];
        }
    }
}
