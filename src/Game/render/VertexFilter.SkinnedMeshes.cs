using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>Mesh merging with vertex colour filtering; this part merges skinned meshes (costume baking).</summary>
public static partial class VertexFilter
{
    /// <summary>
    /// One skinned mesh from several: bind poses concatenated in order, each mesh's bone indices shifted past
    /// the bones of the meshes before it, every sub-mesh's triangles in one list. Positions always; colours,
    /// normals and UVs when <paramref name="channels"/> asks for them (a mesh lacking one gets zeros / white).
    /// Colours are filtered per mesh name under <paramref name="flags"/>, without normals (so no snow pass);
    /// costume baking passes 0.
    /// </summary>
    public static Mesh CombineSkinnedMeshes(IReadOnlyList<Mesh> meshes, int flags, VertexChannels channels)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        bool wantColors = (channels & VertexChannels.Colors) != 0;
        bool wantNormals = (channels & VertexChannels.Normals) != 0;
        bool wantUVs = (channels & VertexChannels.UVs) != 0;

        int vertexCount = 0, indexCount = 0, boneCount = 0;
        foreach (var m in meshes)
        {
            ArgumentNullException.ThrowIfNull(m, nameof(meshes));
            vertexCount += m.vertexCount;
            for (int s = 0; s < m.subMeshCount; s++) indexCount += m.GetIndexCount(s);
            boneCount += m.BindposeSpan.Length;
        }

        var positions = new Vector3[vertexCount];
        var normals = wantNormals ? new Vector3[vertexCount] : null;
        var colors = wantColors ? new Color32[vertexCount] : null;
        var uvs = wantUVs ? new Vector2[vertexCount] : null;
        var weights = new BoneWeight[vertexCount];
        var bindposes = new Matrix4x4[boneCount];
        var indices = new int[indexCount];

        int vo = 0, io = 0, bo = 0;
        foreach (var m in meshes)
        {
            int n = m.vertexCount;
            m.VertexSpan.CopyTo(positions.AsSpan(vo, n));
            if (normals is not null && m.NormalSpan.Length == n) m.NormalSpan.CopyTo(normals.AsSpan(vo, n));
            if (colors is not null)
            {
                if (m.ColorSpan.Length == n) m.ColorSpan.CopyTo(colors.AsSpan(vo, n));
                else colors.AsSpan(vo, n).Fill(new Color32(255, 255, 255, 255));
                ApplyColorFilters(m.name, flags, colors.AsSpan(vo, n), default);
            }
            if (uvs is not null && m.UvSpan.Length == n) m.UvSpan.CopyTo(uvs.AsSpan(vo, n));

            var w = m.BoneWeightSpan;
            for (int i = 0; i < n; i++)
            {
                var bw = i < w.Length ? w[i] : BoneWeight.Single(0);
                bw.boneIndex0 += bo;
                bw.boneIndex1 += bo;
                bw.boneIndex2 += bo;
                bw.boneIndex3 += bo;
                weights[vo + i] = bw;
            }
            m.BindposeSpan.CopyTo(bindposes.AsSpan(bo));

            for (int s = 0; s < m.subMeshCount; s++)
            {
                var tri = m.TriangleSpan(s);
                for (int i = 0; i < tri.Length; i++) indices[io + i] = tri[i] + vo;
                io += tri.Length;
            }
            vo += n;
            bo += m.BindposeSpan.Length;
        }

        return SkinnedMesh("Combined", positions, normals, colors, uvs, weights, bindposes, indices);
    }

    /// <summary>A readable skinned mesh of one triangle list from the merged arrays (absent channels null).</summary>
    static Mesh SkinnedMesh(string name, Vector3[] positions, Vector3[]? normals, Color32[]? colors, Vector2[]? uvs,
        BoneWeight[] weights, Matrix4x4[] bindposes, int[] indices)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = positions;
        if (normals is not null) mesh.normals = normals;
        if (colors is not null) mesh.colors32 = colors;
        if (uvs is not null) mesh.uv = uvs;
        mesh.boneWeights = weights;
        mesh.bindposes = bindposes;
        mesh.triangles = indices;
        mesh.RecalculateBounds();
        mesh.UploadMeshData(false);
        return mesh;
    }
}
