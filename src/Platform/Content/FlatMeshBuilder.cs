using ZentryStrike.Platform.Math;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Collects flat faces of a convex shape: every face gets its own vertices and one normal, and is wound so
/// that cross(b - a, c - a) points away from the shape's inside point (the winding the engine's meshes use).
/// </summary>
internal sealed class FlatMeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<int> indices = new();
    readonly Vector3 inside;

    public FlatMeshBuilder(Vector3 inside) => this.inside = inside;

    /// <summary>Adds a planar convex polygon given in order around its edge (either direction).</summary>
    public void AddFace(params Vector3[] points)
    {
        var n = Vector3.Zero;
        var centroid = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            n += Vector3.Cross(points[i], points[(i + 1) % points.Length]);
            centroid += points[i];
        }
        if (n.LengthSquared() < 1e-16f) return; // collapsed face: nothing to draw
        centroid /= points.Length;
        bool flip = Vector3.Dot(n, centroid - inside) < 0f;
        n = Vector3.Normalize(flip ? -n : n);
        int first = positions.Count;
        for (int i = 0; i < points.Length; i++)
        {
            positions.Add(points[flip ? points.Length - 1 - i : i]);
            normals.Add(n);
        }
        for (int i = 1; i + 1 < points.Length; i++)
        {
            indices.Add(first);
            indices.Add(first + i);
            indices.Add(first + i + 1);
        }
    }

    public Mesh Build(string name, Color32 color)
    {
        var colors = new Color32[positions.Count];
        Array.Fill(colors, color);
        var mesh = new Mesh { name = name };
        mesh.vertices = positions.ToArray();
        mesh.normals = normals.ToArray();
        mesh.colors32 = colors;
        mesh.triangles = indices.ToArray();
        return mesh;
    }
}
