/*
 * Keeps raylib meshes in step with engine meshes, so that drawing code can ask Get for a copy each
 * time it draws. Get compares stored version numbers with the mesh and pose, then returns the
 * entry as it is, refills its buffers, or sends it through Rebuild and Upload. A failed upload
 * stays in the table as a broken entry, which stops retries until the mesh changes. EndFrame must
 * be called once per frame, because its counter drives both eviction and the detection of
 * often-changed meshes.
 */
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PMesh = ZentryStrike.Platform.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace ZentryStrike.Desktop.Drawing;

/// <summary>
/// The GPU copies of the game's meshes. A mesh is uploaded the first time it is drawn; when its
/// <see cref="PMesh.version"/> moves, its vertex streams are refilled in place (same vertex count and index
/// lists) or it is uploaded again. Copies unused for a while, or of destroyed meshes, are freed. Every buffer
/// handed to raylib is allocated by raylib, since raylib frees it. Window thread only.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    public const int EvictAfterFrames = 600;

    internal sealed class Entry
    {
        public RMesh rl;
        /// <summary>
        /// The mesh and pose versions this copy was made from; a mismatch in Get is what triggers
        /// an update. The weights version stays at -1 for an unskinned copy.
        /// </summary>
        public int version, layoutVersion, weightsVersion = -1, bonesPerVertex;
        /// <summary>
        /// One element per sub-mesh, giving its start and length within the shared index list.
        /// </summary>
        public int[] subOffsets = Array.Empty<int>(), subCounts = Array.Empty<int>();
        /// <summary>Drawn without indices (too many vertices for 16-bit indices): offsets count vertices.</summary>
        public bool unindexed;
        public bool skinned, dynamic, broken;
        public int lastUsed;
        public int lastUploadFrame = -1;
        public int vertexCount;
    }

    /// <summary>
    /// Skinned and plain drawing of one mesh need different buffers, since only the skinned copy
    /// carries bone ids and weights, so each gets its own entry.
    /// </summary>
    readonly Dictionary<(PMesh mesh, bool skinned), Entry> entries = new();
    readonly List<(PMesh, bool)> doomed = new();
    int frame;
    public int uploads { get; private set; }
    public int refills { get; private set; }
    public int Count => entries.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/> ready to draw, or null when the mesh cannot be drawn (logged once).</summary>
    public Entry? Get(PMesh mesh, SkinnedPose? pose)
    {
        bool skinned = pose is not null;
        if (entries.TryGetValue((mesh, skinned), out var e))
        {
            e.lastUsed = frame;
            // A broken entry answers null without a new attempt or log line until the mesh's
            // version moves.
            if (e.broken) return e.version == mesh.version ? null : Rebuild(mesh, pose, e);
            if (e.version != mesh.version)
            {
                // Refilling needs source and copy to match vertex for vertex. An unindexed copy
                // holds one vertex per index instead, so it is rebuilt.
                if (e.layoutVersion == mesh.layoutVersion && e.vertexCount == mesh.vertexCount && !e.unindexed) Refill(mesh, e);
                else return Rebuild(mesh, pose, e);
            }
            // Weights have their own version and are checked apart from the mesh, so this may
            // follow a refill in the same call.
            if (skinned && (e.weightsVersion != pose!.weightsVersion || e.bonesPerVertex != pose.bonesPerVertex)) RefillWeights(pose, e);
            return e;
        }
        var fresh = new Entry { lastUsed = frame };
        // Stored before the upload, so that a failure is remembered too.
        entries[(mesh, skinned)] = fresh;
        return Rebuild(mesh, pose, fresh);
    }

    Entry? Rebuild(PMesh mesh, SkinnedPose? pose, Entry e)
    {
        // Frees the old buffers before the handle is cleared; after that they could no longer be
        // reached.
        if (e.rl.VaoId != 0 || e.rl.Vertices != null) Raylib.UnloadMesh(e.rl);
        e.rl = default;
        e.version = mesh.version;
        e.layoutVersion = mesh.layoutVersion;
        e.vertexCount = mesh.vertexCount;
        e.skinned = pose is not null;
        // Once dynamic, an entry stays so. Besides the mesh's own flag, a second upload within 60
        // frames counts: uploads at frames 100 and 130 make it dynamic, at 100 and 160 they do
        // not. The -1 of a new entry rules out its first upload.
        e.dynamic = e.dynamic || mesh.isDynamic || e.lastUploadFrame >= 0 && frame - e.lastUploadFrame < 60;
        e.broken = false;
        e.lastUploadFrame = frame;
        var problem = Upload(mesh, pose, e);
        if (problem is not null)
        {
            e.broken = true;
            Debug.LogError($"Mesh \"{mesh.name}\" cannot be drawn: {problem}.");
            return null;
        }
        uploads++;
        return e;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason as a phrase for the log. The entry receives
    /// the new buffers only at the very end, so after a failure its handle stays empty and nothing
    /// is freed twice.
    /// </summary>
    string? Upload(PMesh mesh, SkinnedPose? pose, Entry e)
    {
        int n = mesh.vertexCount;
        if (n == 0) return "it has no vertices";
        int subs = mesh.subMeshCount;
        int total = 0;
        for (int s = 0; s < subs; s++)
        {
            var tri = mesh.TriangleSpan(s);
            // The cast turns a negative index into a huge number, so one comparison rejects both
            // ends of the range. This must pass before the copying below, which indexes spans and
            // narrows to 16 bits.
            foreach (int i in tri)
                if ((uint)i >= (uint)n) return $"sub-mesh {s} names vertex {i} of {n}";
            total += tri.Length;
        }
        if (total == 0) return "it has no triangles";
        // With 65535 vertices the highest index is 65534 and still fits; from 65536 on, each index
        // is expanded into a vertex of its own.
        e.unindexed = n > ushort.MaxValue;
        int drawnVertices = e.unindexed ? total : n;

        var rl = new RMesh(drawnVertices, total / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        if (!e.unindexed) rl.AllocIndices();
        var pos = rl.VerticesAs<Vector3>();
        var nor = rl.NormalsAs<Vector3>();
        var col = rl.ColorsAs<Color32>();
        var srcN = mesh.NormalSpan.Length == n ? mesh.NormalSpan : FallbackNormals(mesh);
        var srcC = mesh.ColorSpan;
        // A colour list that does not match the vertex count is ignored and the mesh is drawn
        // white.
        bool hasColors = srcC.Length == n;

        e.subOffsets = new int[subs];
        e.subCounts = new int[subs];
        if (e.unindexed)
        {
            int w = 0;
            for (int s = 0; s < subs; s++)
            {
                // Sub-meshes lie one after another: with 6 and 3 indices the offsets are 0 and 6,
                // the counts 6 and 3.
                e.subOffsets[s] = w;
                foreach (int i in mesh.TriangleSpan(s))
                {
                    pos[w] = mesh.VertexSpan[i];
                    nor[w] = srcN[i];
                    col[w] = hasColors ? srcC[i] : White;
                    w++;
                }
                e.subCounts[s] = w - e.subOffsets[s];
            }
        }
        else
        {
            mesh.VertexSpan.CopyTo(pos);
            srcN.CopyTo(nor);
            if (hasColors) srcC.CopyTo(col);
            else col.Fill(White);
            var idx = rl.IndicesAs<ushort>();
            int w = 0;
            for (int s = 0; s < subs; s++)
            {
                e.subOffsets[s] = w;
                foreach (int i in mesh.TriangleSpan(s)) idx[w++] = (ushort)i;
                e.subCounts[s] = w - e.subOffsets[s];
            }
        }

        if (pose is not null)
        {
            // Weights are stored per source vertex and would not line up with expanded vertices.
            // The buffers allocated above are not yet in the entry, so they are freed here.
            if (e.unindexed) { Raylib.UnloadMesh(rl); return "a skinned mesh may have at most 65535 vertices"; }
            rl.BoneIds = Raylib.New<byte>((uint)(n * 4));
            rl.BoneWeights = Raylib.New<float>((uint)(n * 4));
            FillWeights(pose, rl, n);
            e.weightsVersion = pose.weightsVersion;
            e.bonesPerVertex = pose.bonesPerVertex;
        }
        Raylib.UploadMesh(ref rl, e.dynamic);
        // No vertex array after the upload means failure; the memory is released here because the
        // entry never takes it over.
        if (rl.VaoId == 0) { Raylib.UnloadMesh(rl); return "the GPU refused its buffers"; }
        e.rl = rl;
        return null;
    }

    static readonly Color32 White = new(255, 255, 255, 255);

    static Vector3[] FallbackNormals(PMesh mesh)
    {
        // A copy that computes what the mesh lacks, leaving the game's mesh untouched.
        var copy = new PMesh();
        copy.vertices = mesh.VertexSpan.ToArray();
        copy.subMeshCount = mesh.subMeshCount;
        // Normals are computed from the triangles, so each sub-mesh is carried over.
        for (int s = 0; s < mesh.subMeshCount; s++) copy.SetTriangles(mesh.TriangleSpan(s).ToArray(), s);
        copy.RecalculateNormals();
        return copy.NormalSpan.ToArray();
    }

    static void FillWeights(SkinnedPose pose, RMesh rl, int n)
    {
        var w = pose.weights;
        int maxSlot = pose.boneCount;
        for (int v = 0; v < n; v++)
        {
            // A vertex without a weight is bound fully to slot boneCount, one past the last bone:
            // slot 4 for a pose of 4 bones.
            var bw = v < w.Length ? w[v] : new BoneWeight { boneIndex0 = maxSlot, weight0 = 1f };
            // Ids are stored as bytes, so larger ones are held at 255 rather than wrapping to a
            // low bone.
            rl.BoneIds[v * 4 + 0] = (byte)System.Math.Min(bw.boneIndex0, 255);
            rl.BoneIds[v * 4 + 1] = (byte)System.Math.Min(bw.boneIndex1, 255);
            rl.BoneIds[v * 4 + 2] = (byte)System.Math.Min(bw.boneIndex2, 255);
            rl.BoneIds[v * 4 + 3] = (byte)System.Math.Min(bw.boneIndex3, 255);
            rl.BoneWeights[v * 4 + 0] = bw.weight0;
            rl.BoneWeights[v * 4 + 1] = bw.weight1;
            rl.BoneWeights[v * 4 + 2] = bw.weight2;
            rl.BoneWeights[v * 4 + 3] = bw.weight3;
        }
    }

    void Refill(PMesh mesh, Entry e)
    {
        int n = mesh.vertexCount;
        var rl = e.rl;
        // Each stream is written twice, to raylib's memory and to the GPU buffer, so the two stay
        // equal. Buffer 0 holds positions, 2 normals and 3 colours.
        mesh.VertexSpan.CopyTo(rl.VerticesAs<Vector3>());
        Raylib.UpdateMeshBuffer(rl, 0, mesh.VertexSpan, 0);
        if (mesh.NormalSpan.Length == n)
        {
            mesh.NormalSpan.CopyTo(rl.NormalsAs<Vector3>());
            Raylib.UpdateMeshBuffer(rl, 2, mesh.NormalSpan, 0);
        }
        if (mesh.ColorSpan.Length == n)
        {
            mesh.ColorSpan.CopyTo(rl.ColorsAs<Color32>());
            Raylib.UpdateMeshBuffer(rl, 3, mesh.ColorSpan, 0);
        }
        e.version = mesh.version;
        refills++;
    }

    void RefillWeights(SkinnedPose pose, Entry e)
    {
        // Fits the arrays Upload allocated, since Get rebuilds the copy when the vertex count
        // changes.
        int n = e.vertexCount;
        FillWeights(pose, e.rl, n);
        Raylib.UpdateMeshBuffer(e.rl, 7, new ReadOnlySpan<byte>(e.rl.BoneIds, n * 4), 0);
        Raylib.UpdateMeshBuffer(e.rl, 8, new ReadOnlySpan<float>(e.rl.BoneWeights, n * 4), 0);
        e.weightsVersion = pose.weightsVersion;
        e.bonesPerVertex = pose.bonesPerVertex;
    }

    /// <summary>Ends a frame: frees copies of destroyed meshes and of meshes not drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        // Counted up before the test: a copy last drawn in frame 10 is freed at the end of frame
        // 610, when the difference reaches 601.
        frame++;
        doomed.Clear();
        foreach (var (key, e) in entries)
            if (key.mesh.IsDestroyed || frame - e.lastUsed > EvictAfterFrames) doomed.Add(key);
        // Removal waits until the walk over the table is done. Broken entries have no GPU buffers
        // and are just dropped.
        foreach (var key in doomed)
        {
            var e = entries[key];
            if (e.rl.VaoId != 0) Raylib.UnloadMesh(e.rl);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        // Must run while the window's graphics context still exists, as unloading calls into
        // OpenGL.
        foreach (var e in entries.Values)
            if (e.rl.VaoId != 0) Raylib.UnloadMesh(e.rl);
        entries.Clear();
    }
}
