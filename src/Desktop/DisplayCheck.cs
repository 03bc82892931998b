using System.Runtime.InteropServices;

namespace ZentryStrike.Desktop;

/// <summary>
/// raylib crashes the process when it cannot open a display or has no OpenGL on it, so the program asks the
/// X server itself first: that it answers, and that it offers the OpenGL extension (GLX) the window library
/// draws through (the bundled window library speaks only X11; a Wayland desktop offers it through XWayland's
/// DISPLAY).
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Whether a window can be opened on the display DISPLAY names; else why not, in one phrase.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set (no X server)"
                : "DISPLAY is not set (a Wayland session needs XWayland)";
            return false;
        }
        return CanDraw(x, out reason);
    }

    /// <summary>Whether the X server <paramref name="display"/> (":0", say) answers and offers OpenGL; else why not.</summary>
    public static bool CanDraw(string display, out string reason)
    {
        reason = "";
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                reason = $"no X server answers on DISPLAY={display}";
                return false;
            }
            try
            {
                if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
                {
                    reason = $"the X server on DISPLAY={display} offers no OpenGL (its GLX extension is missing)";
                    return false;
                }
            }
            finally
            {
                XCloseDisplay(d);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
