using Raylib_cs;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop.Drawing;

// Developer lines (boxes, rays) over everything a camera drew: unlit, one pixel wide, not hidden by the scene.
internal sealed partial class SceneRenderer
{
    void DrawDebugLines(IReadOnlyList<DebugLine> lines)
    {
        if (lines.Count == 0) return;
        Rlgl.DisableDepthTest();
        BeginBatch(false);
        foreach (var l in lines)
        {
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Begin(DrawMode.Lines);
            Vertex(l.start, l.color);
            Vertex(l.end, l.color);
            Rlgl.End();
        }
        EndBatch();
        Rlgl.EnableDepthTest();
    }
}
