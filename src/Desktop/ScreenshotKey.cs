using Raylib_cs;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

/// <summary>
/// F12 saves the frame as "screenshots/zentry-(time).png" in the data directory. raylib has its own F12 capture
/// built in, which drops "screenshotNNN.png" into the directory the program was started from; that copy is
/// removed (only a file raylib wrote during this run, named by raylib's counter, which counts the same presses).
/// </summary>
internal sealed class ScreenshotKey(string launchDirectory)
{
    readonly DateTime started = DateTime.Now;
    int presses;
    readonly List<(string path, int framesLeft)> strays = new();

    /// <summary>Call once a frame, after everything is drawn and before EndDrawing.</summary>
    public void Update()
    {
        CleanStrays();
        if (!Raylib.IsKeyPressed(KeyboardKey.F12) || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) return;
        var path = Path.Combine(AppPaths.DataDirectory, "screenshots", Screenshots.TimestampedName());
        if (Screenshots.Save(path)) Debug.Log($"Screenshot saved to {path}");
        strays.Add((Path.Combine(launchDirectory, $"screenshot{presses:000}.png"), 3));
        presses++;
    }

    void CleanStrays()
    {
        for (int i = strays.Count - 1; i >= 0; i--)
        {
            var (path, left) = strays[i];
            try
            {
                if (File.Exists(path) && File.GetLastWriteTime(path) >= started)
                {
                    File.Delete(path);
                    strays.RemoveAt(i);
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (left <= 1) strays.RemoveAt(i);
            else strays[i] = (path, left - 1);
        }
    }
}
