using Raylib_cs;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Desktop.UI;

/// <summary>
/// The window's user interface in one piece: the renderer, the font measurer for layout and the mouse and
/// keyboard as the host's input. Open it after the window and draw it after the 3D pass each frame.
/// </summary>
public sealed class UIOverlay : IDisposable
{
    readonly UIRenderer renderer;
    readonly ITextMeasurer previous;

    UIOverlay(EngineHost host)
    {
        renderer = new UIRenderer();
        previous = TextMeasure.current;
        TextMeasure.current = renderer.fonts;
        host.InputDevice ??= new RaylibInputDevice();
    }

    public static UIOverlay Open(EngineHost host) => new(host);

    public UIRenderer Renderer => renderer;

    /// <summary>Draws what the canvases showed in the host's last frame.</summary>
    public void Draw()
    {
        var ui = EngineHost.Current.GetSystem<UISystem>();
        if (ui is not null) renderer.Draw(ui.drawList, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Frees the GPU side; after the window has closed its context took everything with it.</summary>
    public void Dispose()
    {
        TextMeasure.current = previous;
        if (Raylib.IsWindowReady()) renderer.Dispose();
    }
}
