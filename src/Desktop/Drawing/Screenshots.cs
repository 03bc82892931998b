using Raylib_cs;

namespace ZentryStrike.Desktop.Drawing;

/// <summary>Reading back the window's pixels: PNG files, and pixel grids for tests (origin bottom-left, like the game's screen space).</summary>
internal static class Screenshots
{
    /// <summary>Writes what is drawn so far this frame to <paramref name="path"/> as PNG. Call before EndDrawing.</summary>
    public static bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot save a screenshot to \"{path}\": {e.Message}");
            return false;
        }
        // raylib's read-back does not flush pending 2D drawing itself.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ok) Debug.LogError($"Cannot save a screenshot to \"{path}\".");
        return ok;
    }

    /// <summary>The window's pixels drawn so far this frame, row 0 at the bottom. Call before EndDrawing.</summary>
    public static unsafe PixelGrid Grab()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            var pixels = new Color32[w * h];
            var src = (byte*)img.Data;
            for (int y = 0; y < h; y++)
            {
                // raylib gives rows top-down.
                int from = (h - 1 - y) * w * 4;
                for (int x = 0; x < w; x++)
                {
                    int o = from + x * 4;
                    pixels[y * w + x] = new Color32(src[o], src[o + 1], src[o + 2], src[o + 3]);
                }
            }
            return new PixelGrid(w, h, pixels);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>A screenshot file name that sorts by time: "zentry-YYYYMMDD-HHMMSS-mmm.png".</summary>
    public static string TimestampedName() => $"zentry-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
}

/// <summary>Pixels with the origin bottom-left.</summary>
internal sealed class PixelGrid(int width, int height, Color32[] pixels)
{
    public int width { get; } = width;
    public int height { get; } = height;

    public Color32 this[int x, int y] => pixels[System.Math.Clamp(y, 0, height - 1) * width + System.Math.Clamp(x, 0, width - 1)];
}
