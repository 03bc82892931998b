using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

/// <summary>
/// The native window: opened resizable (and multisampled when the quality settings ask for it), raylib's log
/// routed to the engine's log, Esc not closing it. Each frame it follows size changes into <see cref="Screen"/>,
/// toggles borderless full screen on F11 and applies the frame-rate and vertical-sync settings. Check
/// <see cref="DisplayCheck"/> before opening: raylib cannot recover from a missing display. Window thread only.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable
{
    int appliedFrameRate = int.MinValue, appliedVSync = -1;

    /// <summary>Where raylib writes its own F12 screenshots (the working directory when the window opened).</summary>
    public readonly string launchDirectory = Directory.GetCurrentDirectory();

    /// <summary>Whether the window's frames are multisampled (fixed for its life).</summary>
    public readonly bool multisampled;

    /// <summary>
    /// Opens the window, multisampled when the quality settings ask for it and the renderer is not a software
    /// one (<see cref="RendererCheck"/>), or as <paramref name="multisample"/> says.
    /// </summary>
    public GameWindow(int width, int height, bool fullscreen, string title = "Zentry Strike", bool hidden = false, bool? multisample = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        var flags = ConfigFlags.ResizableWindow;
        string why = "asked for";
        multisampled = multisample ?? (QualitySettings.antiAliasing > 0 && !RendererCheck.IsSoftware(out why));
        if (multisample is null && QualitySettings.antiAliasing == 0) why = "the quality settings ask for none";
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        // Without a window every later raylib call would crash the process; say so instead.
        if (!Raylib.IsWindowReady()) throw new OpenFailedException("the window library could not open an OpenGL window (its error is above)");
        var renderer = RendererCheck.Remember();
        Debug.Log($"Window: {renderer ?? "an unknown renderer"}, multisampling {(multisampled ? "on" : "off")} ({why}).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        if (fullscreen) ToggleFullScreen();
        Screen.SetSize(System.Math.Max(1, Raylib.GetScreenWidth()), System.Math.Max(1, Raylib.GetScreenHeight()));
        ApplyFrameSettings();
        // Until the game draws its first frame the window would show black (or whatever was behind it).
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(OpeningColour.r, OpeningColour.g, OpeningColour.b, (byte)255));
        Raylib.EndDrawing();
    }

    /// <summary>What the window shows from the moment it opens until the game's first frame: the splash's background.</summary>
    public static readonly Color32 OpeningColour = new(0x16, 0x1B, 0x26, 255);

    /// <summary>The window could not be opened; the message says why.</summary>
    public sealed class OpenFailedException(string message) : Exception(message);

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Start of a frame, before the engine's frame: size, full screen, pacing.</summary>
    public void BeginFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        if (Raylib.IsWindowResized())
            Screen.SetSize(System.Math.Max(1, Raylib.GetScreenWidth()), System.Math.Max(1, Raylib.GetScreenHeight()));
        ApplyFrameSettings();
    }

    /// <summary>Borderless full screen (the monitor's size) and back; exclusive full screen keeps a stale size in raylib.</summary>
    public static void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    void ApplyFrameSettings()
    {
        int rate = Application.targetFrameRate;
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate > 0 ? rate : 0);
            appliedFrameRate = rate;
        }
        int vsync = QualitySettings.vSyncCount;
        if (vsync != appliedVSync)
        {
            if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (level >= (int)TraceLogLevel.Fatal)
        {
            // With a callback raylib no longer ends the process on a fatal error; it cannot go on either.
            Debug.LogError(message);
            Environment.Exit(4);
        }
        Debug.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Information, message);
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
    }
}
