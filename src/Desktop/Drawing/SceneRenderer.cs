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
/// writes; then lines, trails and particles as camera-facing geometry; then developer lines over it all. The world is left-handed and so is
/// OpenGL's clip space, so the camera's own projection goes to the GPU as it is; front faces are the ones that
/// wind clockwise on screen, which OpenGL calls back faces, so culling removes OpenGL's front faces (and the other
/// ones for mirrored objects). Window thread only; make one after the window is open.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly VertexColorShader shader = new();
    readonly GpuMeshCache meshes = new();
    readonly RenderTargetCache targets = new();
    readonly Dictionary<SkinnedMeshRenderer, (PMesh mesh, int sourceLayout, int lastUsed)> cpuSkins = new();
    readonly Matrix4x4[] boneScratch = new Matrix4x4[VertexColorShader.MaxBones];
    readonly List<(Vector2 centre, float radius, PColor color)> flares = new();
    static readonly PMesh particleQuad = MakeQuad();
    int frame;
    IReadOnlyList<DebugLine> debugLines = Array.Empty<DebugLine>();

    public GpuMeshCache Meshes => meshes;
    public RenderTargetCache Targets => targets;

    /// <summary>Draw calls of the last frame (meshes and batched groups), for the frame-time overlay.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Draws every camera of <paramref name="list"/>. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(DrawList list)
    {
        drawCalls = 0;
        flares.Clear();
        debugLines = list.debugLines;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        foreach (var cd in list.cameras)
        {
            try { DrawCamera(cd, cd.lighting); }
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

            DrawMeshPasses(cd);
            DrawStripsAndParticles(cd);
            DrawDebugLines(debugLines);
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

    public void Dispose()
    {
        meshes.Dispose();
        targets.Dispose();
        shader.Dispose();
    }
}
