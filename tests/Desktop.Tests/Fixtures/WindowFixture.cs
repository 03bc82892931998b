using Raylib_cs;
using ZentryStrike.Desktop;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Desktop.UI;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>
/// One 540x960 window and renderer shared by the window tests (they need an X server: ./test.sh runs them
/// under a virtual one). Each test makes its own engine host and scene, then renders it with <see cref="Render"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    internal readonly GameWindow window;
    internal readonly SceneRenderer renderer;
    /// <summary>The UI's renderer; while the fixture lives, text layout measures with its fonts.</summary>
    internal readonly UIOverlay ui;

    public WindowFixture()
    {
        if (!DisplayCheck.HasDisplay(out var why))
            throw new InvalidOperationException($"Window tests need a display ({why}); run them with ./test.sh or under xvfb-run.");
        window = new GameWindow(540, 960, false);
        renderer = new SceneRenderer();
        ui = UIOverlay.Open(renderer);
    }

    /// <summary>Steps <paramref name="frames"/> frames, draws the last one (then <paramref name="after"/>) and reads it back, origin bottom-left.</summary>
    internal PixelGrid Render(EngineHost host, int frames = 1, float dt = 1f / 60f, Action? after = null)
    {
        host.Step(frames, dt);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Render(host.System<RenderSystem>().drawList);
        after?.Invoke();
        var grid = Screenshots.Grab();
        Raylib.EndDrawing();
        return grid;
    }

    /// <summary>Resizes the window and pumps empty frames until the size has come through (at most a second's worth).</summary>
    internal bool Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 60 && (Screen.width != width || Screen.height != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            window.BeginFrame();
        }
        return Screen.width == width && Screen.height == height;
    }

    public void Dispose()
    {
        ui.Dispose();
        renderer.Dispose();
        window.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
