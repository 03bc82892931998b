/*
 * Finds where the sun appears in a window camera's view and draws a glow there. DrawCamera queues
 * glows through QueueFlare into the shared flares list; Render empties that list at the start of a
 * frame and calls DrawFlares after the last camera, once the saved matrices are back.
 */
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;
using RColor = Raylib_cs.Color;

namespace ZentryStrike.Desktop.Drawing;

// The sun flare (window cameras only), in 2D after the 3D passes.
internal sealed unsafe partial class SceneRenderer
{
    void QueueFlare(CameraDraw cd, SceneLighting lighting, int vx, int vy, int vw, int vh)
    {
        if (!(lighting.sunFlareBrightness > 0f) || lighting.sun is null) return;
        var far = cd.position + lighting.sunDirection * (cd.farClipPlane * 0.5f);
        var clip = Vector4.Transform(new Vector4(far, 1f), cd.viewProjection);
        // Behind the camera, dividing by W would mirror the sun onto the screen.
        if (clip.W <= 0f) return;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        if (MathF.Abs(nx) > 1.2f || MathF.Abs(ny) > 1.2f) return;
        float px = vx + (nx * 0.5f + 0.5f) * vw;
        float py = vy + (ny * 0.5f + 0.5f) * vh;
        var c = lighting.sunFlareColor;
        c.a = Mathf.Clamp01(0.6f * lighting.sunFlareBrightness);
        // The y flip turns bottom-up viewport rows into raylib's top-down 2D ones. With vh 1000
        // and brightness 4 the radius is 120 * 2 = 240.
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
}
