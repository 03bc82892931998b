using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>
/// A player at the program's window on the (virtual) X server: finds the window of a running program, moves the
/// real mouse pointer and clicks, presses keys (all through xdotool, as a person's devices would), and closes
/// the window the way a window manager's close button does (WM_DELETE_WINDOW), so the program ends as it does for
/// a player. Coordinates are window pixels from the top-left corner.
/// </summary>
public sealed class PlayerAtWindow
{
    readonly string window;

    PlayerAtWindow(string window) => this.window = window;

    /// <summary>Waits for the visible window of <paramref name="program"/> to appear.</summary>
    public static PlayerAtWindow Find(Process program, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (program.HasExited) throw new InvalidOperationException($"The program ended (code {program.ExitCode}) before its window showed.");
            var (code, output) = Xdotool("search", "--onlyvisible", "--pid", program.Id.ToString());
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null) return new PlayerAtWindow(id.Trim());
            Thread.Sleep(200);
        }
        throw new TimeoutException("The program's window did not show.");
    }

    /// <summary>Whether xdotool is installed (scripts/install-deps.sh installs it).</summary>
    public static bool Available()
    {
        try { return Xdotool("version").code == 0; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>The pointer to (<paramref name="x"/>, <paramref name="y"/>) in the window, a press and a release of the left button.</summary>
    public void Click(float x, float y)
    {
        Run("mousemove", "--window", window, ((int)MathF.Round(x)).ToString(), ((int)MathF.Round(y)).ToString());
        Thread.Sleep(60);
        Run("mousedown", "1");
        Thread.Sleep(80);
        Run("mouseup", "1");
    }

    /// <summary>One press of <paramref name="key"/> (an X key name: "Escape") with the window focused.</summary>
    public void Key(string key)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(80);
        Run("keyup", key);
    }

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void Close()
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("Cannot open the X display to close the window.");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var ev = new XClientMessageEvent
            {
                type = ClientMessage, window = (IntPtr)long.Parse(window), message_type = protocols, format = 32,
                data0 = delete, data1 = IntPtr.Zero,
            };
            XSendEvent(display, ev.window, false, IntPtr.Zero, ref ev);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    void Run(params string[] args)
    {
        var (code, output) = Xdotool(args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    static (int code, string output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr data0, data1, data2, data3, data4;
        // Xlib copies a whole XEvent (24 longs) from the pointer it is given.
        public IntPtr pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
}
