using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;
using PRect = ZentryStrike.Platform.Math.Rect;
using PRenderTexture = ZentryStrike.Platform.Rendering.RenderTexture;
using RColor = Raylib_cs.Color;

namespace ZentryStrike.Desktop.Drawing;

// Showing render textures as images, for the UI and overlays.
internal sealed unsafe partial class SceneRenderer
{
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
}
