using Raylib_cs;
using ZentryStrike.Desktop.Audio;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        if (options.dataDir is not null) AppPaths.Override(options.dataDir);
        if (options.seed is int seed) ZentryStrike.Platform.Core.Random.InitState(seed);

        if (options.headless) return RunHeadless(options);

        if (!DisplayCheck.HasDisplay(out string why))
        {
            Console.Error.WriteLine($"Cannot open a window: {why}. Use --headless to run without one.");
            return 3;
        }
        return RunWindow(options);
    }

    static int RunHeadless(Options o)
    {
        using var host = new EngineHost();
        if (o.recordAudio is not null) host.System<AudioSystem>().StartRecording(o.recordAudio);
        DemoScene.Build();
        int frames = o.frames ?? 600;
        host.Step(frames, 1f / 60f);
        Console.WriteLine($"Ran {frames} frames headless.");
        return 0;
    }

    static int RunWindow(Options o)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(o.width, o.height, "Zentry Strike");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Application.targetFrameRate);
        using var host = new EngineHost(new StopwatchClock());
        SoundCardOutput.Start(host);
        if (o.recordAudio is not null) host.System<AudioSystem>().StartRecording(o.recordAudio);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DemoScene.Build();
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (Raylib.IsWindowResized()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            host.Frame();
            Raylib.BeginDrawing();
            DemoScene.DrawPlaceholder();
            bool last = o.frames is int n && frame + 1 >= n;
            if (last && o.screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, o.screenshot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            frame++;
            if (last) break;
        }
        host.NotifyQuit();
        Raylib.CloseWindow();
        return 0;
    }
}
