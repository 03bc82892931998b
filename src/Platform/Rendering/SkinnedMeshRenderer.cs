using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Draws <see cref="sharedMesh"/> bent by a skeleton: vertex bone weights (up to four) index into
/// <see cref="bones"/>, whose current poses against the mesh's bind poses move the vertices. How many
/// weights count follows <see cref="quality"/> and <see cref="QualitySettings.skinWeights"/>. The pose
/// can be computed on the CPU (<see cref="BakeMesh(Mesh)"/>, headless tests, the draw list when the
/// render system skins on the CPU); the desktop skins on the GPU from the draw list's bone matrices.
/// A bone that is missing, or a weight naming a bone beyond <see cref="bones"/>, leaves its vertices
/// where the mesh models them on this renderer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform?[] bones = Array.Empty<Transform?>();
    /// <summary>The node the skeleton hangs from; informational (bounds and tools).</summary>
    public Transform? rootBone;
    public SkinQuality quality = SkinQuality.Auto;
    /// <summary>Kept for authored data; skinned renderers are never culled by view, so they always update.</summary>
    public bool updateWhenOffscreen;

    [NonSerialized] internal readonly SkinnedPose pose = new();
    [NonSerialized] BoneWeight[] limitedWeights = Array.Empty<BoneWeight>();
    [NonSerialized] Mesh? limitedFor;
    [NonSerialized] int limitedVersion = -1, limitedBones = -1, limitedCount = -1;

    /// <summary>How many weights per vertex are used now: the smaller of this renderer's quality and the global setting.</summary>
    public int bonesPerVertex
    {
        get
        {
            int global = (int)EngineHost.Current.System<RenderSystem>().quality.skinWeights;
            int own = quality == SkinQuality.Auto ? 4 : (int)quality;
            return System.Math.Clamp(System.Math.Min(own, global), 1, 4);
        }
    }

    /// <summary>World box around the bones and the mesh's extent around them; skinned renderers are not view-culled.</summary>
    public override Bounds bounds
    {
        get
        {
            var m = sharedMesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            if (pose.vertices is { } vs && pose.vertexCount > 0)
            {
                var b = new Bounds(vs[0], Vector3.Zero);
                for (int i = 1; i < pose.vertexCount; i++) b.Encapsulate(vs[i]);
                return b;
            }
            var box = TransformBounds(m.bounds, transform.localToWorldMatrix);
            foreach (var bone in bones)
                if (bone is not null && !bone.IsDestroyed) box.Encapsulate(bone.position);
            return box;
        }
    }

    /// <summary>
    /// Brings <see cref="pose"/> up to date: skin matrices and the weights in use, plus world-space vertices and
    /// normals when <paramref name="skinVertices"/>. False when there is nothing to skin (no mesh, no weights).
    /// </summary>
    internal bool UpdatePose(bool skinVertices)
    {
        var mesh = sharedMesh;
        pose.valid = false;
        if (mesh is null || mesh.vertexCount == 0) return false;
        int boneCount = System.Math.Max(bones.Length, mesh.BindposeSpan.Length);
        int perVertex = bonesPerVertex;
        PrepareWeights(mesh, boneCount, perVertex);
        if (limitedWeights.Length != mesh.vertexCount) return false;

        pose.EnsureBones(boneCount + 1);
        Skinning.ComputeSkinMatrices(mesh.BindposeSpan, bones, transform.localToWorldMatrix, pose.boneMatrices.AsSpan(0, boneCount + 1));
        pose.boneCount = boneCount;
        pose.bonesPerVertex = perVertex;
        pose.weights = limitedWeights;
        pose.weightsVersion = limitedVersionStamp;
        if (skinVertices)
        {
            pose.EnsureVertices(mesh.vertexCount);
            Skinning.Skin(mesh.VertexSpan, mesh.NormalSpan, limitedWeights, pose.boneMatrices.AsSpan(0, boneCount + 1),
                pose.vertices.AsSpan(0, mesh.vertexCount), pose.normals.AsSpan(0, mesh.vertexCount));
            pose.vertexCount = mesh.vertexCount;
        }
        else pose.vertexCount = 0;
        pose.valid = true;
        return true;
    }

    [NonSerialized] int limitedVersionStamp;

    void PrepareWeights(Mesh mesh, int boneCount, int perVertex)
    {
        if (ReferenceEquals(limitedFor, mesh) && limitedVersion == mesh.version && limitedBones == perVertex && limitedCount == boneCount) return;
        var src = mesh.BoneWeightSpan;
        if (src.Length != mesh.vertexCount)
        {
            if (!ReferenceEquals(limitedFor, mesh) || limitedVersion != mesh.version)
                Debug.LogError($"Skinned mesh \"{mesh.name}\" on \"{name}\" has {src.Length} bone weights for {mesh.vertexCount} vertices; it is drawn unskinned.");
            limitedWeights = Array.Empty<BoneWeight>();
        }
        else limitedWeights = mesh.LimitedWeights(perVertex, boneCount);
        limitedFor = mesh;
        limitedVersion = mesh.version;
        limitedBones = perVertex;
        limitedCount = boneCount;
        limitedVersionStamp++;
    }

    /// <summary>Writes the current pose into <paramref name="mesh"/>, in this renderer's local space (scale included).</summary>
    public void BakeMesh(Mesh mesh) => BakeMesh(mesh, true);

    /// <summary>
    /// Writes the current pose into <paramref name="mesh"/>: positions and normals in this renderer's local
    /// space (without its scale unless <paramref name="useScale"/>), colours, UVs and index lists copied.
    /// Without skinning data the mesh gets the unbent shape.
    /// </summary>
    public void BakeMesh(Mesh mesh, bool useScale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var src = sharedMesh;
        if (src is null) { mesh.Clear(); return; }
        var pos = src.VertexSpan.ToArray();
        var nor = src.NormalSpan.ToArray();
        if (UpdatePose(true))
        {
            var toLocal = transform.worldToLocalMatrix;
            if (!useScale)
            {
                var t = transform;
                toLocal = Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position), out var inv) ? inv : Matrix4x4.Identity;
            }
            for (int i = 0; i < pos.Length; i++)
            {
                pos[i] = Vector3.Transform(pose.vertices![i], toLocal);
                if (i < nor.Length) nor[i] = Vector3.TransformNormal(pose.normals![i], toLocal).normalized;
            }
        }
        mesh.Clear();
        mesh.vertices = pos;
        mesh.normals = nor;
        mesh.colors32 = src.ColorSpan.ToArray();
        mesh.uv = src.UvSpan.ToArray();
        mesh.subMeshCount = src.subMeshCount;
        for (int s = 0; s < src.subMeshCount; s++) mesh.SetTriangles(src.TriangleSpan(s).ToArray(), s);
        mesh.RecalculateBounds();
    }
}
