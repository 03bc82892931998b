using Raylib_cs;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Desktop.UI;

/// <summary>
/// The window's user interface in one piece: the renderer, the font measurer for layout, and render textures
/// from the scene renderer shown in raw images. Open it after the window and draw it after the 3D pass each
/// frame; dispose it before the window closes.
/// </summary>
internal sealed class UIOverlay : IDisposable
{
    readonly UIRenderer renderer;
    readonly ITextMeasurer previous;

    UIOverlay(SceneRenderer? scene)
    {
        renderer = new UIRenderer();
        previous = TextMeasure.current;
        TextMeasure.current = renderer.fonts;
        if (scene is not null)
            renderer.textureResolver = t => t is RenderTexture rt ? scene.Targets.Shown(rt)?.Id ?? 0u : null;
    }

    internal static UIOverlay Open(SceneRenderer? scene) => new(scene);

    public UIRenderer Renderer => renderer;

    /// <summary>Draws what the canvases showed in the host's last frame.</summary>
    public void Draw()
    {
        var ui = EngineHost.Current.GetSystem<UISystem>();
        if (ui is not null) renderer.Draw(ui.drawList, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        TextMeasure.current = previous;
        renderer.Dispose();
    }
}
