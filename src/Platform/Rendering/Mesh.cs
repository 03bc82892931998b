using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, vertex colours, UVs, bone weights and bind poses, and one index
/// list per sub-mesh. An asset: shared by reference between copies. <see cref="version"/> changes on every
/// edit so the drawing side knows when to upload again. Triangles are wound so that cross(b - a, c - a)
/// points out of the front face (clockwise seen from the front in the left-handed world).
/// Main thread only.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertexArray = Array.Empty<Vector3>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    Color32[] colorArray = Array.Empty<Color32>();
    Vector2[] uvArray = Array.Empty<Vector2>();
    BoneWeight[] boneWeightArray = Array.Empty<BoneWeight>();
    Matrix4x4[] bindposeArray = Array.Empty<Matrix4x4>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds boundsField;

    /// <summary>Bumped on every edit.</summary>
    public int version { get; private set; }

    // The bone weights cut to a renderer's bones per vertex and bone count, kept for the mesh's current version:
    // every renderer drawing this mesh that way shares them (a costume worn by several characters).
    BoneWeight[]? limited;
    (int version, int perVertex, int bones) limitedFor = (-1, 0, 0);

    /// <summary>The bone weights with at most <paramref name="perVertex"/> bones a vertex and none past <paramref name="boneCount"/>; read only, shared.</summary>
    internal BoneWeight[] LimitedWeights(int perVertex, int boneCount)
    {
        if (limited is not null && limitedFor == (version, perVertex, boneCount)) return limited;
        var src = BoneWeightSpan;
        var weights = new BoneWeight[src.Length];
        Skinning.LimitWeights(src, perVertex, boneCount, weights);
        limited = weights;
        limitedFor = (version, perVertex, boneCount);
        return weights;
    }

    /// <summary>Bumped when the index lists or the vertex count change (the drawing side must rebuild, not just refill).</summary>
    public int layoutVersion { get; private set; }

    /// <summary>
    /// Whether scripts may read the arrays back. A mesh made unreadable by <see cref="UploadMeshData"/> still
    /// draws; reading it logs an error and gives empty arrays.
    /// </summary>
    public bool isReadable { get; set; } = true;

    /// <summary>A hint that this mesh changes often (skinned bakes, trails of geometry): the drawing side keeps it in a dynamic buffer.</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>Tells the drawing side the data is final; with <paramref name="markNoLongerReadable"/> scripts can no longer read it.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable) isReadable = false;
        Touch();
    }

    public Vector3[] vertices
    {
        get => Read(vertexArray, nameof(vertices));
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bool countChanged = value.Length != vertexArray.Length;
            vertexArray = (Vector3[])value.Clone();
            RecalculateBounds();
            Touch(countChanged);
        }
    }

    public Vector3[] normals
    {
        get => Read(normalArray, nameof(normals));
        set { ArgumentNullException.ThrowIfNull(value); normalArray = (Vector3[])value.Clone(); Touch(); }
    }

    public Color32[] colors32
    {
        get => Read(colorArray, nameof(colors32));
        set { ArgumentNullException.ThrowIfNull(value); colorArray = (Color32[])value.Clone(); Touch(); }
    }

    /// <summary>Vertex colours as float colours (stored as bytes, like <see cref="colors32"/>).</summary>
    public Color[] colors
    {
        get
        {
            var src = Read(colorArray, nameof(colors));
            var r = new Color[src.Length];
            for (int i = 0; i < src.Length; i++) r[i] = src[i];
            return r;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var c = new Color32[value.Length];
            for (int i = 0; i < value.Length; i++) c[i] = value[i];
            colorArray = c;
            Touch();
        }
    }

    public Vector2[] uv
    {
        get => Read(uvArray, nameof(uv));
        set { ArgumentNullException.ThrowIfNull(value); uvArray = (Vector2[])value.Clone(); Touch(); }
    }

    /// <summary>Up to four bone influences per vertex; empty for a mesh that is not skinned.</summary>
    public BoneWeight[] boneWeights
    {
        get => Read(boneWeightArray, nameof(boneWeights));
        set { ArgumentNullException.ThrowIfNull(value); boneWeightArray = (BoneWeight[])value.Clone(); Touch(); }
    }

    /// <summary>Per bone, the inverse of the bone's world matrix in the pose the mesh was modelled in (relative to the renderer).</summary>
    public Matrix4x4[] bindposes
    {
        get => Read(bindposeArray, nameof(bindposes));
        set { ArgumentNullException.ThrowIfNull(value); bindposeArray = (Matrix4x4[])value.Clone(); Touch(); }
    }

    /// <summary>All sub-meshes' indices concatenated; setting it makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => isReadable ? subMeshes.SelectMany(s => s).ToArray() : Read(Array.Empty<int>(), nameof(triangles));
        set
        {
            CheckIndices(value, nameof(value));
            subMeshes.Clear();
            subMeshes.Add((int[])value.Clone());
            Touch(true);
        }
    }

    public int vertexCount => vertexArray.Length;

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (!(value >= 1)) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            Touch(true);
        }
    }

    public void SetTriangles(int[] indices, int subMesh)
    {
        CheckSubMesh(subMesh);
        CheckIndices(indices, nameof(indices));
        subMeshes[subMesh] = (int[])indices.Clone();
        Touch(true);
    }

    public void SetTriangles(List<int> indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        SetTriangles(indices.ToArray(), subMesh);
    }

    public int[] GetTriangles(int subMesh)
    {
        CheckSubMesh(subMesh);
        return Read(subMeshes[subMesh], nameof(GetTriangles));
    }

    /// <summary>Number of indices (three per triangle) in a sub-mesh.</summary>
    public int GetIndexCount(int subMesh)
    {
        CheckSubMesh(subMesh);
        return subMeshes[subMesh].Length;
    }

    public void SetVertices(List<Vector3> values) { ArgumentNullException.ThrowIfNull(values); vertices = values.ToArray(); }
    public void SetNormals(List<Vector3> values) { ArgumentNullException.ThrowIfNull(values); normals = values.ToArray(); }
    public void SetColors(List<Color32> values) { ArgumentNullException.ThrowIfNull(values); colors32 = values.ToArray(); }

    public void SetUVs(int channel, List<Vector2> values)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), $"Only UV channel 0 is kept, not {channel}.");
        ArgumentNullException.ThrowIfNull(values);
        uv = values.ToArray();
    }

    /// <summary>Read-only views without copies, for drawing, physics and skinning.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertexArray;
    public ReadOnlySpan<Vector3> NormalSpan => normalArray;
    public ReadOnlySpan<Color32> ColorSpan => colorArray;
    public ReadOnlySpan<Vector2> UvSpan => uvArray;
    public ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeightArray;
    public ReadOnlySpan<Matrix4x4> BindposeSpan => bindposeArray;
    public ReadOnlySpan<int> TriangleSpan(int subMesh) => subMeshes[subMesh];

    public Bounds bounds
    {
        get => boundsField;
        set => boundsField = value;
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0) { boundsField = default; return; }
        var mn = vertexArray[0];
        var mx = vertexArray[0];
        foreach (var v in vertexArray)
        {
            mn = Vector3.Min(mn, v);
            mx = Vector3.Max(mx, v);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        boundsField = b;
    }

    /// <summary>Flat normals would need split vertices; this averages face normals per vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        foreach (var sub in subMeshes)
        {
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                if ((uint)sub[i] >= (uint)n.Length || (uint)sub[i + 1] >= (uint)n.Length || (uint)sub[i + 2] >= (uint)n.Length) continue;
                var a = vertexArray[sub[i]];
                var b = vertexArray[sub[i + 1]];
                var c = vertexArray[sub[i + 2]];
                var fn = Vector3.Cross(b - a, c - a);
                n[sub[i]] += fn; n[sub[i + 1]] += fn; n[sub[i + 2]] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normalArray = n;
        Touch();
    }

    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>();
        normalArray = Array.Empty<Vector3>();
        colorArray = Array.Empty<Color32>();
        uvArray = Array.Empty<Vector2>();
        boneWeightArray = Array.Empty<BoneWeight>();
        bindposeArray = Array.Empty<Matrix4x4>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        boundsField = default;
        Touch(true);
    }

    /// <summary>
    /// Replaces this mesh's contents with the given parts. With <paramref name="mergeSubMeshes"/> every part's
    /// chosen sub-mesh goes into one index list, otherwise each part becomes a sub-mesh. With
    /// <paramref name="useMatrices"/> each part is moved by its transform (normals too; a mirrored part keeps
    /// its faces pointing outwards). Colours missing from a part are filled white; UVs missing, zero.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Color32>();
        var uvs = new List<Vector2>();
        var lists = new List<List<int>>();
        for (int k = 0; k < combine.Length; k++)
        {
            var part = combine[k];
            var m = part.mesh;
            if (m is null) continue;
            if (!(part.subMeshIndex >= 0 && part.subMeshIndex < m.subMeshCount))
                throw new ArgumentOutOfRangeException(nameof(combine), $"Part {k} asks for sub-mesh {part.subMeshIndex} of \"{m.name}\", which has {m.subMeshCount}.");
            int offset = pos.Count;
            var mat = useMatrices ? part.transform : Matrix4x4.Identity;
            bool mirrored = mat.GetDeterminant() < 0f;
            var v = m.VertexSpan;
            var n = m.NormalSpan;
            for (int i = 0; i < v.Length; i++)
            {
                pos.Add(Vector3.Transform(v[i], mat));
                nor.Add(i < n.Length ? Vector3.TransformNormal(n[i], mat).normalized : Vector3.UnitY);
                col.Add(m.ColorSpan.Length == v.Length ? m.ColorSpan[i] : new Color32(255, 255, 255, 255));
                uvs.Add(m.UvSpan.Length == v.Length ? m.UvSpan[i] : Vector2.Zero);
            }
            List<int> into;
            if (mergeSubMeshes) { if (lists.Count == 0) lists.Add(new List<int>()); into = lists[0]; }
            else { into = new List<int>(); lists.Add(into); }
            var tri = m.TriangleSpan(part.subMeshIndex);
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                into.Add(tri[i] + offset);
                into.Add((mirrored ? tri[i + 2] : tri[i + 1]) + offset);
                into.Add((mirrored ? tri[i + 1] : tri[i + 2]) + offset);
            }
        }
        Clear();
        vertexArray = pos.ToArray();
        normalArray = nor.ToArray();
        colorArray = col.ToArray();
        uvArray = uvs.ToArray();
        subMeshes.Clear();
        foreach (var l in lists) subMeshes.Add(l.ToArray());
        if (subMeshes.Count == 0) subMeshes.Add(Array.Empty<int>());
        RecalculateBounds();
        Touch(true);
    }

    void CheckSubMesh(int subMesh)
    {
        if (!(subMesh >= 0 && subMesh < subMeshes.Count))
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Sub-mesh {subMesh} is not in 0..{subMeshes.Count - 1}.");
    }

    void CheckIndices(int[] indices, string param)
    {
        ArgumentNullException.ThrowIfNull(indices, param);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{name}\": {indices.Length} indices is not a whole number of triangles.", param);
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertexArray.Length)
                throw new ArgumentOutOfRangeException(param, $"Mesh \"{name}\": index {indices[i]} at {i} is not a vertex 0..{vertexArray.Length - 1}.");
    }

    T[] Read<T>(T[] source, string what)
    {
        if (isReadable) return (T[])source.Clone();
        Debug.LogError($"Mesh \"{name}\" is not readable, so its {what} cannot be read back.");
        return Array.Empty<T>();
    }

    void Touch(bool layout = false)
    {
        version++;
        if (layout) layoutVersion++;
    }
}
