using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>Mesh merging with vertex colour filtering; this part bakes placed meshes into one static mesh or one rigid-part skinned mesh.</summary>
public static partial class VertexFilter
{
    /// <summary>Vertices one static bake may hold (its indices are 16-bit).</summary>
    public const int MAX_BAKE_VERTICES = 65000;

    /// <summary>
    /// Bakes placed meshes into one: positions and normals moved by each instance's transform, every sub-mesh's
    /// triangles in one list (turned round for a mirrored instance), colours filtered per mesh name with the
    /// moved normals (so snow lands on faces that point up where they are placed). Each instance's
    /// <see cref="CombineInstance.subMeshIndex"/> picks its entry in <paramref name="sources"/>, which may tint
    /// its colours by its material, light them with <paramref name="lightParams"/>, and move its UVs. Null (logged)
    /// above <see cref="MAX_BAKE_VERTICES"/> vertices.
    /// </summary>
    public static VertexFilteredMeshInfo? BakeMesh(IReadOnlyList<CombineInstance> instances, IReadOnlyList<BakeSource>? sources, VertexChannels channels, int flags, LightBakeParams? lightParams)
    {
        ArgumentNullException.ThrowIfNull(instances);
        long vertexCount = 0, indexCount = 0;
        foreach (var inst in instances)
        {
            if (inst.mesh is not { } m) continue;
            vertexCount += m.vertexCount;
            for (int s = 0; s < m.subMeshCount; s++) indexCount += m.GetIndexCount(s);
        }
        if (vertexCount > MAX_BAKE_VERTICES)
        {
            Debug.LogError(string.Format("Too many verticies to bake mesh ({0})", vertexCount));
            return null;
        }

        bool wantNormals = (channels & VertexChannels.Normals) != 0;
        bool wantColors = (channels & VertexChannels.Colors) != 0;
        bool wantUVs = (channels & VertexChannels.UVs) != 0;
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = wantColors ? new Color32[vertexCount] : Array.Empty<Color32>();
        var uvs = wantUVs ? new Vector2[vertexCount] : Array.Empty<Vector2>();
        var indices = new int[indexCount];

        int vo = 0, io = 0;
        foreach (var inst in instances)
        {
            if (inst.mesh is not { } m) continue;
            int n = m.vertexCount;
            io += PlaceInstance(m, inst.transform, vo, positions, normals, indices.AsSpan(io));
            var source = sources is not null && inst.subMeshIndex >= 0 && inst.subMeshIndex < sources.Count ? sources[inst.subMeshIndex] : null;
            var material = source?.material;

            if (wantUVs && m.UvSpan.Length == n)
            {
                var span = uvs.AsSpan(vo, n);
                m.UvSpan.CopyTo(span);
                if (source is { offsetUVs: true } && material is not null)
                    for (int i = 0; i < n; i++) span[i] = span[i] * material.mainTextureScale + material.mainTextureOffset;
            }

            if (wantColors)
            {
                var span = colors.AsSpan(vo, n);
                if (m.ColorSpan.Length == n) m.ColorSpan.CopyTo(span);
                else span.Fill(new Color32(255, 255, 255, 255));
                if (source is { tint: true } && material is not null)
                    for (int i = 0; i < n; i++) span[i] = (Color)span[i] * material.color;
                ApplyColorFilters(m.name, flags, span, normals.AsSpan(vo, n));
                if (lightParams is not null && source is { light: true })
                    for (int i = 0; i < n; i++) span[i] = (Color)span[i] * lightParams.CalcLighting(normals[vo + i]);
            }
            vo += n;
        }

        return new VertexFilteredMeshInfo
        {
            positions = positions,
            normals = wantNormals ? normals : Array.Empty<Vector3>(),
            colors = colors,
            uvs = uvs,
            indicies = indices,
        };
    }

    /// <summary>
    /// Rigid parts into one skinned mesh: part k's vertices go where its transform puts them and ride bone k with
    /// full weight; its colours are filtered with its moved normals; bind poses are the inverses of the transforms.
    /// Every part's mesh must carry normals and vertex colours.
    /// </summary>
    public static Mesh CreateSkinnedMesh(IReadOnlyList<CombineInstance> instances, int flags)
    {
        ArgumentNullException.ThrowIfNull(instances);
        int vertexCount = 0, indexCount = 0;
        for (int k = 0; k < instances.Count; k++)
        {
            var m = instances[k].mesh ?? throw new ArgumentException($"Part {k} has no mesh.", nameof(instances));
            if (m.NormalSpan.Length != m.vertexCount || m.ColorSpan.Length != m.vertexCount)
                throw new ArgumentException($"Part {k} (\"{m.name}\") needs normals and vertex colours for every vertex.", nameof(instances));
            if (!Matrix4x4.Invert(instances[k].transform, out _))
                throw new ArgumentException($"Part {k} (\"{m.name}\") has a transform that flattens it; it cannot be a bone.", nameof(instances));
            vertexCount += m.vertexCount;
            for (int s = 0; s < m.subMeshCount; s++) indexCount += m.GetIndexCount(s);
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var weights = new BoneWeight[vertexCount];
        var bindposes = new Matrix4x4[instances.Count];
        var indices = new int[indexCount];
        int vo = 0, io = 0;
        for (int k = 0; k < instances.Count; k++)
        {
            var m = instances[k].mesh!;
            int n = m.vertexCount;
            io += PlaceInstance(m, instances[k].transform, vo, positions, normals, indices.AsSpan(io));
            var span = colors.AsSpan(vo, n);
            m.ColorSpan.CopyTo(span);
            ApplyColorFilters(m.name, flags, span, normals.AsSpan(vo, n));
            weights.AsSpan(vo, n).Fill(BoneWeight.Single(k));
            Matrix4x4.Invert(instances[k].transform, out bindposes[k]);
            vo += n;
        }

        return SkinnedMesh("Skinned", positions, normals, colors, null, weights, bindposes, indices);
    }

    /// <summary>
    /// Writes <paramref name="m"/>'s vertices moved by <paramref name="transform"/> at <paramref name="vertexOffset"/>,
    /// its normals turned with it (zero where the mesh has none), and every sub-mesh's triangles shifted by the
    /// offset into <paramref name="indices"/>, wound the other way when the transform mirrors. Returns the index count.
    /// </summary>
    static int PlaceInstance(Mesh m, Matrix4x4 transform, int vertexOffset, Vector3[] positions, Vector3[] normals, Span<int> indices)
    {
        var v = m.VertexSpan;
        var nn = m.NormalSpan;
        // Normals go by the inverse transpose, so a stretched part keeps them at right angles to its faces.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (int i = 0; i < v.Length; i++)
        {
            positions[vertexOffset + i] = Vector3.Transform(v[i], transform);
            if (i < nn.Length)
            {
                var t = Vector3.TransformNormal(nn[i], normalMatrix);
                float len = t.Length();
                normals[vertexOffset + i] = len > 0f ? t / len : Vector3.Zero;
            }
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        int io = 0;
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var tri = m.TriangleSpan(s);
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                indices[io++] = tri[i] + vertexOffset;
                indices[io++] = (mirrored ? tri[i + 2] : tri[i + 1]) + vertexOffset;
                indices[io++] = (mirrored ? tri[i + 1] : tri[i + 2]) + vertexOffset;
            }
        }
        return io;
    }
}
