/*
 * Wipes a camera's pixel rectangle before anything is drawn there, with the clear flags choosing
 * what goes; DrawCamera calls it right after setting the viewport.
 */
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;

namespace ZentryStrike.Desktop.Drawing;

// The clear pass: colour, sky horizon, depth only or nothing, inside the camera's pixel rectangle.
internal sealed unsafe partial class SceneRenderer
{
    static void Clear(CameraDraw cd, int x, int y, int w, int h)
    {
        if (cd.clearFlags == CameraClearFlags.Nothing) return;
        // OpenGL clears ignore the viewport but obey the scissor, so without it the areas of other
        // cameras would be wiped too.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cd.clearFlags)
        {
            case CameraClearFlags.Depth:
                // With colour writes masked off, the clear resets depth alone and the picture
                // already there stays.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Skybox:
                ClearTo(cd.skyHorizon, 1f);
                break;
            default:
                // The window gets opaque alpha; a render texture keeps the background's own.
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
}
