using System.Runtime.InteropServices;

namespace ZentryStrike.Desktop;

/// <summary>
/// raylib crashes the process when it cannot open a display, so the program asks the X server itself first
/// (the bundled window library speaks only X11; a Wayland desktop offers it through XWayland's DISPLAY).
/// </summary>
public static partial class DisplayCheck
{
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
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"no X server answers on DISPLAY={x}";
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
