
using Jitter2.Collision.Shapes;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// Static triangle geometry from a <see cref="Mesh"/> (all sub-meshes). Triangles are one-sided for ray casts:
/// a ray meets a face only from the side its counter-clockwise winding faces. Meant for level geometry with no
/// body or a kinematic one; it adds nothing to a body's mass. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? m_Mesh;

    [NonSerialized] int builtMeshVersion = -1;

    public Mesh? sharedMesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            ShapeChanged();
        }
    }

    internal override void LocalPlacement(Vector3 scale, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    internal bool MeshChanged => m_Mesh is not null && m_Mesh.version != builtMeshVersion;

    internal override void BuildShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var mesh = m_Mesh;
        builtMeshVersion = mesh?.version ?? -1;
        if (mesh is null || mesh.vertexCount == 0) return;
        var src = mesh.VertexSpan;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = frame.Point(src[i] * scale);
        var indices = new List<int>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tri = mesh.TriangleSpan(s);
            int n = tri.Length - tri.Length % 3;
            for (int i = 0; i < n; i++) indices.Add(tri[i]);
        }
        if (indices.Count == 0) return;
        foreach (int i in indices)
            if (!(i >= 0 && i < verts.Length))
                throw new ArgumentOutOfRangeException(nameof(sharedMesh), $"Mesh \"{mesh.name}\" has a triangle index {i} outside its {verts.Length} vertices.");
        // A scale with an odd number of negative axes mirrors the mesh; keep faces pointing out.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        if (mirrored)
            for (int i = 0; i + 2 < indices.Count; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        var tm = TriangleMesh.Create<Vector3>(verts, CollectionsMarshalSpan(indices), ignoreDegenerated: true);
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new ColliderTriangle(this, tm, i));
    }

    static ReadOnlySpan<int> CollectionsMarshalSpan(List<int> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
}
