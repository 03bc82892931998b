/*
 * Draws a camera's meshes straight from GPU vertex arrays, bypassing raylib's batch.
 * DrawMeshPasses sets the order and hands each item to DrawMesh, which picks a skinning path,
 * fetches the GPU copy from the mesh cache, sets the uniforms and issues the call. Poses the
 * skinned shader can't take go through CpuSkinned, which keeps one deformed mesh per renderer in
 * cpuSkins until EndFrame drops it. Particle meshes also come through DrawMesh.
 */
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;
using PMesh = ZentryStrike.Platform.Rendering.Mesh;

namespace ZentryStrike.Desktop.Drawing;

// The mesh passes: opaque meshes, their outlines, transparent meshes far to near (the order is the draw list's).
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Opaque meshes with depth writes, their outline hulls, then transparent ones without depth writes.</summary>
    void DrawMeshPasses(CameraDraw cd)
    {
        foreach (var d in cd.opaque) DrawMesh(d, cd, false, d.material.color);
        foreach (var d in cd.opaque)
            if (d.shading.outlined) DrawMesh(d, cd, true, d.material.color);

        // Transparent surfaces still test against opaque depth but must not hide each other. Depth
        // writes stay off until RestoreDefaultState turns them back on, which the next camera's
        // depth clear relies on.
        Rlgl.DisableDepthMask();
        foreach (var d in cd.transparent)
        {
            SetBlend(d.shading.blend);
            DrawMesh(d, cd, false, d.material.color);
        }
    }

    void DrawMesh(in MeshDraw d, CameraDraw cd, bool outline, PColor tint)
    {
        var pose = d.skin;
        var program = shader.plain;
        PMesh mesh = d.mesh;
        SkinnedPose? gpuPose = null;
        var model = d.localToWorld;
        if (pose is not null)
        {
            // The GPU path needs a pose without ready-made vertices, a loaded skinning shader, and
            // room for boneCount + 1 matrices. Otherwise the mesh is swapped for a CPU-deformed
            // one and the plain program stays.
            if (pose.vertexCount == 0 && shader.skinned is not null && pose.boneCount + 1 <= VertexColorShader.MaxBones)
            {
                gpuPose = pose;
                program = shader.skinned;
            }
            else mesh = CpuSkinned((SkinnedMeshRenderer)d.renderer, d.mesh, pose);
        }
        var entry = meshes.Get(mesh, gpuPose);
        // Leaves before any GL state changes, so a missing mesh or an empty or out-of-range
        // submesh costs no draw call.
        if (entry is null || d.subMesh >= entry.subCounts.Length || entry.subCounts[d.subMesh] == 0) return;

        Rlgl.EnableShader(program.id);
        VertexColorShader.SetMatrix(program.mvp, model * cd.viewProjection);
        VertexColorShader.SetMatrix(program.matModel, model);
        // The inverse transpose keeps normals perpendicular under uneven scale: a scale of (2, 1,
        // 1) becomes (0.5, 1, 1) for normals. A matrix with no inverse, such as zero scale, falls
        // back to identity.
        VertexColorShader.SetMatrix(program.matNormal, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
        VertexColorShader.Set(program.colDiffuse, tint);
        VertexColorShader.Set(program.lit, d.shading.lit ? 1f : 0f);
        VertexColorShader.Set(program.blendKind, BlendKind(d.shading.blend));
        if (outline)
        {
            var m = d.material;
            VertexColorShader.Set(program.outlinePass, 1f);
            VertexColorShader.Set(program.outlineWidth, m.HasFloat("_OutlineWidth") ? MathF.Max(0f, m.GetFloat("_OutlineWidth")) : 1f);
            VertexColorShader.Set(program.outlineColor, m.HasColor("_OutlineColor") ? m.GetColor("_OutlineColor") : new PColor(0f, 0f, 0f, 1f));
        }
        if (gpuPose is not null)
        {
            // The bone check above keeps n within boneScratch, which holds MaxBones entries.
            int n = gpuPose.boneCount + 1;
            for (int i = 0; i < n; i++) boneScratch[i] = Matrix4x4.Transpose(gpuPose.boneMatrices[i]);
            fixed (Matrix4x4* p = boneScratch) Rlgl.SetUniformMatrices(program.boneMatrices, p, n);
        }
        // Front faces wind clockwise on screen: OpenGL's back faces. A mirrored matrix swaps them; the outline hull shows the far side.
        bool cullGlFront = d.mirrored == outline;
        // 0 culls OpenGL's front faces and 1 its back faces. A plain mesh gives false == false, so
        // 0; either mirroring it or drawing its outline gives 1, and both together give 0 again.
        Rlgl.SetCullFace(cullGlFront ? 0 : 1);

        Rlgl.EnableVertexArray(entry.rl.VaoId);
        if (entry.unindexed) Rlgl.DrawVertexArray(entry.subOffsets[d.subMesh], entry.subCounts[d.subMesh]);
        else Rlgl.DrawVertexArrayElements(entry.subOffsets[d.subMesh], entry.subCounts[d.subMesh], null);
        Rlgl.DisableVertexArray();
        drawCalls++;

        // Uniforms persist in the program, and neither the next ordinary mesh nor BeginBatch
        // resets these two, so they would be drawn as outlines.
        if (outline)
        {
            VertexColorShader.Set(program.outlinePass, 0f);
            VertexColorShader.Set(program.outlineWidth, 0f);
        }
    }

    /// <summary>World-space skinned copy of a mesh for poses the GPU path cannot take (too many bones, no skinning shader).</summary>
    PMesh CpuSkinned(SkinnedMeshRenderer r, PMesh source, SkinnedPose pose)
    {
        // The copy is rebuilt when the source's layout or vertex count changes; otherwise only
        // positions and normals are replaced below.
        if (!cpuSkins.TryGetValue(r, out var c) || c.sourceLayout != source.layoutVersion || c.mesh.vertexCount != source.vertexCount)
        {
            var m = new PMesh { name = source.name + " (skinned)" };
            m.MarkDynamic();
            m.vertices = source.VertexSpan.ToArray();
            // Missing normals become zero vectors, keeping the array as long as the vertices.
            m.normals = source.NormalSpan.Length == source.vertexCount ? source.NormalSpan.ToArray() : new Vector3[source.vertexCount];
            m.colors32 = source.ColorSpan.ToArray();
            m.subMeshCount = source.subMeshCount;
            for (int s = 0; s < source.subMeshCount; s++) m.SetTriangles(source.TriangleSpan(s).ToArray(), s);
            c = (m, source.layoutVersion, frame);
        }
        c.lastUsed = frame;
        // The tuple is a value, so the new lastUsed counts only once stored back; EndFrame evicts
        // by it.
        cpuSkins[r] = c;
        int n = source.vertexCount;
        // A pose that already carries a vertex for each source vertex is copied as it is. The
        // slice to n allows for longer buffers.
        if (pose.vertexCount == n && pose.vertices is not null)
        {
            c.mesh.vertices = pose.vertices.AsSpan(0, n).ToArray();
            c.mesh.normals = pose.normals.AsSpan(0, n).ToArray();
        }
        else
        {
            var pos = new Vector3[n];
            var nor = new Vector3[n];
            Skinning.Skin(source.VertexSpan, source.NormalSpan, pose.weights, pose.boneMatrices.AsSpan(0, pose.boneCount + 1), pos, nor);
            c.mesh.vertices = pos;
            c.mesh.normals = nor;
        }
        return c.mesh;
    }

    static float BlendKind(SurfaceBlend b) => b switch { SurfaceBlend.Alpha => 1f, SurfaceBlend.Additive => 2f, _ => 0f };

    /// <summary>
    /// Every kind except additive uses alpha blending here; BlendKind tells the shader the finer
    /// difference.
    /// </summary>
    static void SetBlend(SurfaceBlend b) =>
        Rlgl.SetBlendMode(b == SurfaceBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
}
