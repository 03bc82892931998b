using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Core;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The window (or the phone screen it stands for), in pixels. The desktop sets it when the window changes size.</summary>
public static class Screen
{
    static Rect? safeAreaOverride;

    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;
    public static float dpi { get; set; } = 96f;
    public static bool fullScreen { get; set; }

    /// <summary>The part of the screen clear of notches and rounded corners; the whole screen on the desktop.</summary>
    public static Rect safeArea
    {
        get => safeAreaOverride ?? new Rect(0, 0, width, height);
        set => safeAreaOverride = value;
    }

    public static ScreenOrientation orientation => height >= width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>Raised after the size changed.</summary>
    public static event Action? resized;

    public static void SetSize(int w, int h)
    {
        if (!(w > 0 && h > 0)) throw new ArgumentOutOfRangeException(nameof(w), $"Screen size {w}x{h} must be positive.");
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized?.Invoke();
    }

    public static void ClearSafeAreaOverride() => safeAreaOverride = null;
}
