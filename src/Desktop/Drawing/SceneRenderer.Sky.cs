using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;

namespace ZentryStrike.Desktop.Drawing;

// The sky pass: a gradient behind everything for cameras that clear to the sky.
internal sealed unsafe partial class SceneRenderer
{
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
}
