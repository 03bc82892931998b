using Raylib_cs;
using ZentryStrike.Desktop.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>
/// One hidden 540x960 window for the whole test run (raylib has one window per process), with the UI
/// renderer on it. Needs an X display: run the tests under xvfb-run.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540, Height = 960;
    public readonly UIRenderer renderer;
    readonly ITextMeasurer previousMeasurer;

    public WindowFixture()
    {
        if (!DisplayCheck.HasDisplay(out var why)) throw new InvalidOperationException($"Window tests need a display ({why}); run them under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Zentry Strike tests");
        renderer = new UIRenderer();
        previousMeasurer = TextMeasure.current;
        TextMeasure.current = renderer.fonts;
    }

    /// <summary>Clears to <paramref name="background"/>, draws the current host's UI and returns the frame (row 0 at the top).</summary>
    public Raylib_cs.Color[,] Render(Raylib_cs.Color background, string? savePath = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        renderer.Draw(UISystem.Current.drawList, Width, Height);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (savePath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(savePath)!);
                Raylib.ExportImage(img, savePath);
            }
            var pixels = new Raylib_cs.Color[img.Height, img.Width];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    pixels[y, x] = Raylib.GetImageColor(img, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        TextMeasure.current = previousMeasurer;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
