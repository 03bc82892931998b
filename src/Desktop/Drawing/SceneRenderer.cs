using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;
using PMesh = ZentryStrike.Platform.Rendering.Mesh;
using PRect = ZentryStrike.Platform.Math.Rect;
using PRenderTexture = ZentryStrike.Platform.Rendering.RenderTexture;
using RColor = Raylib_cs.Color;

namespace ZentryStrike.Desktop.Drawing;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> with raylib: each camera into the window or its render texture, in
/// the list's order. Per camera: clear (colour, sky gradient, depth or nothing) inside its pixel rectangle;
/// opaque meshes with depth writes and back faces culled; outlines; transparent meshes far to near without depth
/// writes; then lines, trails and particles as camera-facing geometry. The world is left-handed and so is
/// OpenGL's clip space, so the camera's own projection goes to the GPU as it is; front faces are the ones that
/// wind clockwise on screen, which OpenGL calls back faces, so culling removes OpenGL's front faces (and the other
/// ones for mirrored objects). Window thread only; make one after the window is open.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly VertexColorShader shader = new();
    readonly GpuMeshCache meshes = new();
    readonly RenderTargetCache targets = new();
    readonly Dictionary<SkinnedMeshRenderer, (PMesh mesh, int sourceLayout, int lastUsed)> cpuSkins = new();
    readonly Matrix4x4[] boneScratch = new Matrix4x4[VertexColorShader.MaxBones];
    readonly List<(Vector2 centre, float radius, PColor color)> flares = new();
    static readonly PMesh particleQuad = MakeQuad();
    int frame;

    public GpuMeshCache Meshes => meshes;
    public RenderTargetCache Targets => targets;

    /// <summary>Draw calls of the last frame (meshes and batched groups), for the frame-time overlay.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Draws every camera of <paramref name="list"/>. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(DrawList list)
    {
        drawCalls = 0;
        flares.Clear();
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        foreach (var cd in list.cameras)
        {
            try { DrawCamera(cd, list.lighting); }
            catch (Exception e) { Debug.LogError($"Drawing camera \"{cd.camera.name}\" failed: {e}"); }
            RestoreDefaultState();
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        DrawFlares();
        EndFrame();
    }

    void EndFrame()
    {
        frame++;
        meshes.EndFrame();
        targets.EndFrame();
        List<SkinnedMeshRenderer>? stale = null;
        foreach (var (r, v) in cpuSkins)
            if (r.IsDestroyed || frame - v.lastUsed > GpuMeshCache.EvictAfterFrames) (stale ??= new()).Add(r);
        if (stale is not null) foreach (var r in stale) cpuSkins.Remove(r);
    }

    static void RestoreDefaultState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableShader();
    }

    void DrawCamera(CameraDraw cd, SceneLighting lighting)
    {
        RenderTexture2D? fb = null;
        if (cd.target is { } t)
        {
            fb = targets.Get(t);
            if (fb is null) return;
        }
        if (fb is { } target) Raylib.BeginTextureMode(target);
        try
        {
            float sx = fb is null ? Raylib.GetRenderWidth() / (float)System.Math.Max(1, Raylib.GetScreenWidth()) : 1f;
            float sy = fb is null ? Raylib.GetRenderHeight() / (float)System.Math.Max(1, Raylib.GetScreenHeight()) : 1f;
            var r = cd.pixelRect;
            int vx = (int)MathF.Round(r.x * sx), vy = (int)MathF.Round(r.y * sy);
            int vw = (int)MathF.Round(r.width * sx), vh = (int)MathF.Round(r.height * sy);
            if (vw <= 0 || vh <= 0) return;

            Rlgl.Viewport(vx, vy, vw, vh);
            Clear(cd, vx, vy, vw, vh);

            ApplyFrameUniforms(lighting, cd.position, new Vector2(vw, vh));
            if (cd.clearFlags == CameraClearFlags.Skybox) DrawSky(cd, lighting);

            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cd.projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cd.worldToCamera));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();

            foreach (var d in cd.opaque) DrawMesh(d, cd, false, d.material.color);
            foreach (var d in cd.opaque)
                if (d.shading.outlined) DrawMesh(d, cd, true, d.material.color);

            Rlgl.DisableDepthMask();
            foreach (var d in cd.transparent)
            {
                SetBlend(d.shading.blend);
                DrawMesh(d, cd, false, d.material.color);
            }
            DrawStripsAndParticles(cd);
            if (fb is null) QueueFlare(cd, lighting, vx, vy, vw, vh);
        }
        finally
        {
            if (fb is not null)
            {
                RestoreDefaultState();
                Raylib.EndTextureMode();
            }
        }
    }

    static void Clear(CameraDraw cd, int x, int y, int w, int h)
    {
        if (cd.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cd.clearFlags)
        {
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Skybox:
                ClearTo(cd.skyHorizon, 1f);
                break;
            default:
                ClearTo(cd.backgroundColor, cd.target is null ? 1f : cd.backgroundColor.a);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    static void ClearTo(PColor c, float alpha)
    {
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(alpha));
        Rlgl.ClearScreenBuffers();
    }

    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    void ApplyFrameUniforms(SceneLighting lighting, Vector3 eye, Vector2 viewport)
    {
        VertexColorShader.ApplyLighting(shader.plain, lighting, eye);
        VertexColorShader.Set(shader.plain.viewportSize, viewport);
        if (shader.skinned is { } s)
        {
            VertexColorShader.ApplyLighting(s, lighting, eye);
            VertexColorShader.Set(s.viewportSize, viewport);
        }
    }

    // ---- Meshes.

    void DrawMesh(in MeshDraw d, CameraDraw cd, bool outline, PColor tint)
    {
        var pose = d.skin;
        var program = shader.plain;
        PMesh mesh = d.mesh;
        SkinnedPose? gpuPose = null;
        var model = d.localToWorld;
        if (pose is not null)
        {
            if (pose.vertexCount == 0 && shader.skinned is not null && pose.boneCount + 1 <= VertexColorShader.MaxBones)
            {
                gpuPose = pose;
                program = shader.skinned;
            }
            else mesh = CpuSkinned((SkinnedMeshRenderer)d.renderer, d.mesh, pose);
        }
        var entry = meshes.Get(mesh, gpuPose);
        if (entry is null || d.subMesh >= entry.subCounts.Length || entry.subCounts[d.subMesh] == 0) return;

        Rlgl.EnableShader(program.id);
        VertexColorShader.SetMatrix(program.mvp, model * cd.viewProjection);
        VertexColorShader.SetMatrix(program.matModel, model);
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
            int n = gpuPose.boneCount + 1;
            for (int i = 0; i < n; i++) boneScratch[i] = Matrix4x4.Transpose(gpuPose.boneMatrices[i]);
            fixed (Matrix4x4* p = boneScratch) Rlgl.SetUniformMatrices(program.boneMatrices, p, n);
        }
        // Front faces wind clockwise on screen: OpenGL's back faces. A mirrored matrix swaps them; the outline hull shows the far side.
        bool cullGlFront = d.mirrored == outline;
        Rlgl.SetCullFace(cullGlFront ? 0 : 1);

        Rlgl.EnableVertexArray(entry.rl.VaoId);
        if (entry.unindexed) Rlgl.DrawVertexArray(entry.subOffsets[d.subMesh], entry.subCounts[d.subMesh]);
        else Rlgl.DrawVertexArrayElements(entry.subOffsets[d.subMesh], entry.subCounts[d.subMesh], null);
        Rlgl.DisableVertexArray();
        drawCalls++;

        if (outline)
        {
            VertexColorShader.Set(program.outlinePass, 0f);
            VertexColorShader.Set(program.outlineWidth, 0f);
        }
    }

    /// <summary>World-space skinned copy of a mesh for poses the GPU path cannot take (too many bones, no skinning shader).</summary>
    PMesh CpuSkinned(SkinnedMeshRenderer r, PMesh source, SkinnedPose pose)
    {
        if (!cpuSkins.TryGetValue(r, out var c) || c.sourceLayout != source.layoutVersion || c.mesh.vertexCount != source.vertexCount)
        {
            var m = new PMesh { name = source.name + " (skinned)" };
            m.MarkDynamic();
            m.vertices = source.VertexSpan.ToArray();
            m.normals = source.NormalSpan.Length == source.vertexCount ? source.NormalSpan.ToArray() : new Vector3[source.vertexCount];
            m.colors32 = source.ColorSpan.ToArray();
            m.subMeshCount = source.subMeshCount;
            for (int s = 0; s < source.subMeshCount; s++) m.SetTriangles(source.TriangleSpan(s).ToArray(), s);
            c = (m, source.layoutVersion, frame);
        }
        c.lastUsed = frame;
        cpuSkins[r] = c;
        int n = source.vertexCount;
        if (pose.vertexCount == n && pose.vertices is not null)
        {
            c.mesh.vertices = pose.vertices.AsSpan(0, n).ToArray();
            c.mesh.normals = pose.normals!.AsSpan(0, n).ToArray();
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

    static void SetBlend(SurfaceBlend b) =>
        Rlgl.SetBlendMode(b == SurfaceBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    // ---- Sky.

    /// <summary>A vertical gradient behind everything: the colour of each screen row is the sky's colour at the elevation that row looks at.</summary>
    void DrawSky(CameraDraw cd, SceneLighting lighting)
    {
        const int Bands = 24;
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        BeginBatch(lit: false);
        VertexColorShader.Set(shader.plain.fogMode, 0);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Matrix4x4.Invert(cd.worldToCamera, out var toWorld);
        bool ortho = cd.projection.M44 == 1f;
        float tanHalf = ortho ? 0f : 1f / cd.projection.M22;
        PColor Sky(float ndcY)
        {
            var dirCam = ortho ? Vector3.UnitZ : new Vector3(0f, ndcY * tanHalf, 1f);
            float y = Vector3.Normalize(Vector3.TransformNormal(dirCam, toWorld)).Y;
            return y >= 0f ? PColor.LerpUnclamped(cd.skyHorizon, cd.skyTop, MathF.Sqrt(y)) : PColor.LerpUnclamped(cd.skyHorizon, cd.skyBottom, MathF.Sqrt(-y));
        }
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < Bands; i++)
        {
            float y0 = -1f + 2f * i / Bands, y1 = -1f + 2f * (i + 1) / Bands;
            var c0 = Sky(y0);
            var c1 = Sky(y1);
            Vertex(new Vector3(-1f, y0, 0f), c0);
            Vertex(new Vector3(1f, y0, 0f), c0);
            Vertex(new Vector3(1f, y1, 0f), c1);
            Vertex(new Vector3(-1f, y1, 0f), c1);
        }
        Rlgl.End();
        EndBatch();
        VertexColorShader.ApplyLighting(shader.plain, lighting, cd.position);
        Rlgl.EnableBackfaceCulling();
    }

    // ---- Lines, trails and particles: camera-facing geometry in raylib's batch, drawn with the same shader.

    void BeginBatch(bool lit)
    {
        Raylib.BeginShaderMode(shader.plain.shader);
        var p = shader.plain;
        Rlgl.EnableShader(p.id);
        VertexColorShader.SetMatrix(p.matModel, Matrix4x4.Identity);
        VertexColorShader.SetMatrix(p.matNormal, Matrix4x4.Identity);
        VertexColorShader.Set(p.colDiffuse, new PColor(1f, 1f, 1f, 1f));
        VertexColorShader.Set(p.lit, lit ? 1f : 0f);
        VertexColorShader.Set(p.blendKind, 1f);
    }

    void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Raylib.EndShaderMode();
    }

    static void Vertex(Vector3 p, PColor c)
    {
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawStripsAndParticles(CameraDraw cd)
    {
        if (cd.strips.Count == 0 && cd.particles.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Matrix4x4.Invert(cd.worldToCamera, out var toWorld);
        var right = Vector3.Normalize(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13));
        var up = Vector3.Normalize(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23));

        foreach (var s in cd.strips)
        {
            BeginBatch(false);
            SetBlend(s.shading.blend);
            VertexColorShader.Set(shader.plain.blendKind, BlendKind(s.shading.blend));
            DrawStrip(s, cd.position, up);
            EndBatch();
        }
        foreach (var p in cd.particles)
        {
            SetBlend(p.shading.blend);
            if (p.renderMode == ParticleSystemRenderMode.Mesh) DrawMeshParticles(p, cd);
            else
            {
                BeginBatch(false);
                VertexColorShader.Set(shader.plain.blendKind, BlendKind(p.shading.blend));
                DrawBillboards(p, right, up, cd);
                EndBatch();
            }
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawStrip(in StripDraw s, Vector3 eye, Vector3 cameraUp)
    {
        var pts = s.points.Span;
        int n = pts.Length;
        var tint = s.material?.color ?? new PColor(1f, 1f, 1f, 1f);
        Span<Vector3> side = n <= 512 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int a = i > 0 ? i - 1 : (s.loop ? n - 1 : i);
            int b = i < n - 1 ? i + 1 : (s.loop ? 0 : i);
            var tangent = pts[b].position - pts[a].position;
            var toEye = eye - pts[i].position;
            var sd = Vector3.Cross(tangent, toEye);
            if (sd.LengthSquared() < 1e-12f) sd = Vector3.Cross(tangent.LengthSquared() > 1e-12f ? tangent : Vector3.UnitX, cameraUp);
            side[i] = sd.LengthSquared() > 1e-12f ? Vector3.Normalize(sd) * (pts[i].width * 0.5f) : Vector3.Zero;
        }
        int segments = s.loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            PColor ci = (PColor)pts[i].color * tint, cj = (PColor)pts[j].color * tint;
            var a0 = pts[i].position - side[i]; var a1 = pts[i].position + side[i];
            var b0 = pts[j].position - side[j]; var b1 = pts[j].position + side[j];
            Vertex(a0, ci); Vertex(a1, ci); Vertex(b1, cj);
            Vertex(a0, ci); Vertex(b1, cj); Vertex(b0, cj);
            Rlgl.End();
        }
    }

    static void DrawBillboards(in ParticleDraw p, Vector3 right, Vector3 up, CameraDraw cd)
    {
        var tint = p.material?.color ?? new PColor(1f, 1f, 1f, 1f);
        bool flat = p.renderMode == ParticleSystemRenderMode.HorizontalBillboard;
        float maxSize = p.renderer?.maxParticleSize ?? 0.5f;
        bool ortho = cd.projection.M44 == 1f;
        float tanHalf = ortho ? 0f : 1f / cd.projection.M22;
        foreach (var q in p.particles.Span)
        {
            float size = q.size;
            if (!flat && !ortho && maxSize > 0f)
            {
                // Never larger than the given fraction of the view's height at its distance.
                float depth = Vector3.Dot(q.position - cd.position, cd.forward);
                if (depth > 0f) size = MathF.Min(size, 2f * depth * tanHalf * maxSize);
            }
            float r = size * 0.5f;
            if (!(r > 0f)) continue;
            float roll = q.rotation * Mathf.Deg2Rad;
            float cs = MathF.Cos(roll), sn = MathF.Sin(roll);
            var ax = flat ? Vector3.UnitX : right;
            var ay = flat ? Vector3.UnitZ : up;
            var rx = (ax * cs + ay * sn) * r;
            var ry = (ay * cs - ax * sn) * r;
            PColor c = (PColor)q.color * tint;
            Rlgl.CheckRenderBatchLimit(18);
            Rlgl.Begin(DrawMode.Triangles);
            // A hexagon: rounder than a square, still a handful of triangles.
            var prev = q.position + rx;
            for (int k = 1; k <= 6; k++)
            {
                float a = k * MathF.PI / 3f;
                var next = q.position + rx * MathF.Cos(a) + ry * MathF.Sin(a);
                Vertex(q.position, c); Vertex(prev, c); Vertex(next, c);
                prev = next;
            }
            Rlgl.End();
        }
    }

    void DrawMeshParticles(in ParticleDraw p, CameraDraw cd)
    {
        var mesh = p.mesh ?? particleQuad;
        var tint = p.material?.color ?? new PColor(1f, 1f, 1f, 1f);
        var shading = p.shading;
        var mat = p.material ?? RenderSystem.fallbackMaterial;
        foreach (var q in p.particles.Span)
        {
            var m = Matrix4x4.CreateScale(q.size) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(q.rotation3D)) * Matrix4x4.CreateTranslation(q.position);
            var d = new MeshDraw(p.renderer ?? (Renderer)null!, mesh, 0, mat, shading, m, false, null, 0f);
            DrawMesh(d, cd, false, (PColor)q.color * tint);
        }
    }

    static PMesh MakeQuad()
    {
        var m = new PMesh { name = "particle quad" };
        m.vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) };
        m.normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        m.colors32 = Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray();
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    // ---- Sun flare (window cameras only), in 2D after the 3D passes.

    void QueueFlare(CameraDraw cd, SceneLighting lighting, int vx, int vy, int vw, int vh)
    {
        if (!(lighting.sunFlareBrightness > 0f) || lighting.sun is null) return;
        var far = cd.position + lighting.sunDirection * (cd.farClipPlane * 0.5f);
        var clip = Vector4.Transform(new Vector4(far, 1f), cd.viewProjection);
        if (clip.W <= 0f) return;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        if (MathF.Abs(nx) > 1.2f || MathF.Abs(ny) > 1.2f) return;
        float px = vx + (nx * 0.5f + 0.5f) * vw;
        float py = vy + (ny * 0.5f + 0.5f) * vh;
        var c = lighting.sunFlareColor;
        c.a = Mathf.Clamp01(0.6f * lighting.sunFlareBrightness);
        flares.Add((new Vector2(px, Raylib.GetRenderHeight() - py), vh * 0.12f * MathF.Sqrt(lighting.sunFlareBrightness), c));
    }

    void DrawFlares()
    {
        if (flares.Count == 0) return;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        foreach (var (centre, radius, c) in flares)
            Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, radius, new RColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a)), new RColor(0, 0, 0, 0));
        Raylib.EndBlendMode();
    }

    // ---- Showing render textures as images.

    /// <summary>
    /// Draws what a render texture holds into <paramref name="screenRect"/> (window pixels, origin bottom-left),
    /// the right way up, tinted. Nothing when the texture has not been drawn into yet. For the UI and overlays.
    /// </summary>
    public void DrawTexture(PRenderTexture texture, PRect screenRect, PColor tint)
    {
        if (targets.Shown(texture) is not { } t) return;
        int screenH = Raylib.GetScreenHeight();
        var src = new Rectangle(0, 0, t.Width, -t.Height);
        var dst = new Rectangle(screenRect.x, screenH - screenRect.y - screenRect.height, screenRect.width, screenRect.height);
        Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, new RColor(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), ToByte(tint.a)));
    }

    public void Dispose()
    {
        meshes.Dispose();
        targets.Dispose();
        shader.Dispose();
    }
}
