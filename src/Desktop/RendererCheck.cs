using System.Runtime.InteropServices;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

/// <summary>
/// Whether the OpenGL the window draws through is a software renderer (Mesa's llvmpipe, softpipe or swrast),
/// on which resolving multisampled frames on the processor costs more than the rest of the frame. Known before
/// the window opens, since a window's multisampling cannot change once it is open (and opening a second window
/// in one run is not safe): from the environment that forces Mesa's software path, else from what the last
/// window on this display reported, kept in the cache directory. Once the window is open the renderer's own
/// name is kept for next time. Window thread only.
/// </summary>
internal static partial class RendererCheck
{
    public const string FILE = "renderer.txt";
    static readonly string[] softwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer" };

    /// <summary>True when the next window will draw in software; <paramref name="why"/> says how that is known.</summary>
    public static bool IsSoftware(out string why)
    {
        if (Truthy(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")))
        {
            why = "LIBGL_ALWAYS_SOFTWARE is set";
            return true;
        }
        var driver = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (!string.IsNullOrEmpty(driver) && NamesSoftware(driver))
        {
            why = $"GALLIUM_DRIVER is {driver}";
            return true;
        }
        if (Stored() is { } renderer)
        {
            why = $"the last window here drew with \"{renderer}\"";
            return NamesSoftware(renderer);
        }
        why = "no window has opened on this display yet";
        return false;
    }

    /// <summary>After the window opened: keeps the renderer's name for the next start on this display.</summary>
    public static string? Remember()
    {
        string? renderer;
        try { renderer = Marshal.PtrToStringUTF8(glGetString(GL_RENDERER)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (string.IsNullOrWhiteSpace(renderer)) return null;
        try
        {
            if (Stored() != renderer) AtomicFile.WriteAllText(PathOf(), Key() + "\n" + renderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"WARNING: the renderer's name could not be kept in {PathOf()} ({e.Message}).");
        }
        return renderer;
    }

    public static bool NamesSoftware(string renderer) =>
        softwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    static bool Truthy(string? v) => v is not null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase));

    // What the stored name was seen under: another display or forced driver may draw differently.
    static string Key() => string.Join("|", "DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"),
        "GALLIUM_DRIVER=" + Environment.GetEnvironmentVariable("GALLIUM_DRIVER"),
        "MESA_LOADER_DRIVER_OVERRIDE=" + Environment.GetEnvironmentVariable("MESA_LOADER_DRIVER_OVERRIDE"),
        "__GLX_VENDOR_LIBRARY_NAME=" + Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME"));

    static string PathOf() => Path.Combine(AppPaths.CacheDirectory, FILE);

    /// <summary>The renderer the last window under this display and driver choice reported, or null.</summary>
    static string? Stored()
    {
        try
        {
            var lines = File.ReadAllLines(PathOf());
            return lines.Length >= 2 && lines[0] == Key() && lines[1].Length > 0 ? lines[1] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
