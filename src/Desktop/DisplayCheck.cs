namespace ZentryStrike.Desktop;

/// <summary>raylib aborts the process when no display can be opened, so look first.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wl = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wl))
        {
            reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wl))
        {
            // ":N" or ":N.S" on this machine: its X socket must exist.
            var m = System.Text.RegularExpressions.Regex.Match(x, @"^(?:unix)?:(\d+)(?:\.\d+)?$");
            if (m.Success && !File.Exists($"/tmp/.X11-unix/X{m.Groups[1].Value}"))
            {
                reason = $"no X server answers on DISPLAY={x}";
                return false;
            }
        }
        return true;
    }
}
