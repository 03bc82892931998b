using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

/// <summary>
/// The native window: opened resizable (and multisampled when the quality settings ask for it and the renderer
/// is a graphics card's: on a software renderer multisampling would cost more than the frame), raylib's log
/// routed to the engine's log, Esc not closing it. Each frame it follows size changes into <see cref="Screen"/>,
/// toggles borderless full screen on F11 and applies the frame-rate and vertical-sync settings. Check
/// <see cref="DisplayCheck"/> before opening: raylib cannot recover from a missing display. Window thread only.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable
{
    int appliedFrameRate = int.MinValue, appliedVSync = -1;

    /// <summary>Where raylib writes its own F12 screenshots (the working directory when the window opened).</summary>
    public readonly string launchDirectory = Directory.GetCurrentDirectory();

    public GameWindow(int width, int height, bool fullscreen, string title = "Zentry Strike", bool hidden = false)
    {
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        multisampled = QualitySettings.antiAliasing > 0;
        Open(width, height, title, multisampled ? flags | ConfigFlags.Msaa4xHint : flags);
        if (multisampled && softwareRenderer)
        {
            // Multisampling on the processor costs more than the whole frame; reopen without it.
            Debug.Log($"raylib: the renderer ({renderer}) draws in software; multisampling is off.");
            Raylib.CloseWindow();
            multisampled = false;
            Open(width, height, title, flags);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        if (fullscreen) ToggleFullScreen();
        Screen.SetSize(System.Math.Max(1, Raylib.GetScreenWidth()), System.Math.Max(1, Raylib.GetScreenHeight()));
        ApplyFrameSettings();
    }

    /// <summary>The OpenGL renderer's name, as the driver gives it when the window opens.</summary>
    static string? renderer;

    /// <summary>Whether the window was opened multisampled (the quality level's choice, never on a software renderer).</summary>
    public readonly bool multisampled;

    /// <summary>A renderer that draws on the processor (Mesa's llvmpipe or softpipe, or one naming itself so).</summary>
    public static bool softwareRenderer => renderer is { } r
        && (r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || r.Contains("software", StringComparison.OrdinalIgnoreCase));

    // The driver's information lines come at the information level: listen for them while the window opens.
    static void Open(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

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
        var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        int at = line.IndexOf("Renderer:", StringComparison.Ordinal);
        if (at >= 0) renderer = line[(at + "Renderer:".Length)..].Trim();
        if (level < (int)TraceLogLevel.Warning) return; // the opening's information lines: read, not logged
        var message = "raylib: " + line;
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
