/*
 * Gathers mesh data in two lists: vertices in the order they are added, and a flat index list with
 * three entries per triangle. Vertices have to go in first, because AddTriangle accepts only
 * indices of vertices already present. The result is then read through the internal spans or
 * expanded by GetUIVertexStream. Clear empties both lists, so one instance can serve many builds.
 */
using System.Runtime.InteropServices;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Collects the vertices and triangles a graphic builds in <see cref="Graphic.OnPopulateMesh"/>, in the
/// graphic's local space (origin at the pivot). Reused every frame; never hold on to it.
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> vertices = new(16);
    readonly List<int> indices = new(24);

    public int currentVertCount => vertices.Count;
    public int currentIndexCount => indices.Count;

    /// <summary>
    /// The span looks straight into the list's own array without copying. Adding vertices can move
    /// the list to a larger array, so take the span only after building has ended.
    /// </summary>
    internal ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(vertices);
    internal ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(UIVertex v) => vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3, Vector3 normal, Vector4 tangent) =>
        vertices.Add(new UIVertex
        {
            position = position, color = color, uv0 = uv0, uv1 = uv1, uv2 = uv2, uv3 = uv3, normal = normal, tangent = tangent,
        });

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent) =>
        AddVert(position, color, uv0, uv1, Vector4.Zero, Vector4.Zero, normal, tangent);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0) =>
        AddVert(position, color, uv0, Vector4.Zero, Vector4.Zero, Vector4.Zero, UIVertex.defaultNormal, UIVertex.defaultTangent);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0f, 0f));

    /// <summary>A triangle of three vertices already added; front faces are not culled, so either winding draws.</summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        // All three indices are checked before any is stored, so a throw leaves the index list
        // unchanged and its length stays a multiple of three.
        int n = vertices.Count;
        if (!(idx0 >= 0 && idx0 < n)) throw new ArgumentOutOfRangeException(nameof(idx0), $"Vertex {idx0} is not one of the {n} added so far.");
        if (!(idx1 >= 0 && idx1 < n)) throw new ArgumentOutOfRangeException(nameof(idx1), $"Vertex {idx1} is not one of the {n} added so far.");
        if (!(idx2 >= 0 && idx2 < n)) throw new ArgumentOutOfRangeException(nameof(idx2), $"Vertex {idx2} is not one of the {n} added so far.");
        indices.Add(idx0);
        indices.Add(idx1);
        indices.Add(idx2);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        ArgumentNullException.ThrowIfNull(quad);
        if (quad.Length < 4) throw new ArgumentException("A quad needs 4 vertices.", nameof(quad));
        // Indices count from the vertices already present: with 4 in the list, start is 4 and the
        // triangles are (4, 5, 6) and (6, 7, 4), sharing the bottom-left to top-right diagonal.
        // Array elements past the fourth are ignored.
        int start = vertices.Count;
        for (int i = 0; i < 4; i++) vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = vertices[CheckIndex(i)];

    /// <summary>
    /// UIVertex is a struct, so a vertex read with PopulateUIVertex is a copy, and changes to it
    /// count only once written back here.
    /// </summary>
    public void SetUIVertex(UIVertex vertex, int i) => vertices[CheckIndex(i)] = vertex;

    /// <summary>Fills <paramref name="stream"/> (cleared first) with three vertices per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        // Shared vertices are repeated: a quad's 4 vertices and 6 indices give 6 entries.
        foreach (var i in indices) stream.Add(vertices[i]);
    }

    int CheckIndex(int i)
    {
        if (!(i >= 0 && i < vertices.Count)) throw new ArgumentOutOfRangeException(nameof(i), $"Vertex {i} is not one of the {vertices.Count} added.");
        return i;
    }
}
