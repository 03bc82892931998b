using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, vertex colours, UVs and index lists per sub-mesh. An asset:
/// shared by reference between copies. <see cref="version"/> changes on every edit so the drawing side
/// knows when to upload again.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertexArray = Array.Empty<Vector3>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    Color32[] colorArray = Array.Empty<Color32>();
    Vector2[] uvArray = Array.Empty<Vector2>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds boundsField;

    public int version { get; private set; }
    public bool isReadable { get; set; } = true;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set { vertexArray = (Vector3[])value.Clone(); RecalculateBounds(); Touch(); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set { normalArray = (Vector3[])value.Clone(); Touch(); }
    }

    public Color32[] colors32
    {
        get => (Color32[])colorArray.Clone();
        set { colorArray = (Color32[])value.Clone(); Touch(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set { uvArray = (Vector2[])value.Clone(); Touch(); }
    }

    /// <summary>All sub-meshes' indices concatenated; setting it makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add((int[])value.Clone());
            Touch();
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
            Touch();
        }
    }

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (!(subMesh >= 0 && subMesh < subMeshes.Count))
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Sub-mesh {subMesh} is not in 0..{subMeshes.Count - 1}.");
        subMeshes[subMesh] = (int[])indices.Clone();
        Touch();
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    /// <summary>Read-only views without copies, for drawing and physics.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertexArray;
    public ReadOnlySpan<Vector3> NormalSpan => normalArray;
    public ReadOnlySpan<Color32> ColorSpan => colorArray;
    public ReadOnlySpan<Vector2> UvSpan => uvArray;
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
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        boundsField = default;
        Touch();
    }

    void Touch() => version++;
}
