using Raylib_cs;
using ZentryStrike.Desktop.Audio;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

public static class Program
{
    /// <summary>Scenes "--scene" can open instead of the game.</summary>
    static readonly string[] sceneNames = { "demo" };

    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        Options options;
        try
        {
            options = Options.Parse(args);
            if (options.scene is { } s && !sceneNames.Contains(s))
                throw new ArgumentException($"Unknown scene \"{s}\"; known: {string.Join(", ", sceneNames)}.");
            if (options.bench is { } b && b != DrawBenchmark.Name)
                throw new ArgumentException($"Unknown benchmark \"{b}\"; known: {DrawBenchmark.Name}.");
        }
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
            Console.Error.WriteLine($"Cannot open a window: {why}. Run with --headless, or under a virtual X server (xvfb-run).");
            return 3;
        }
        return RunWindow(options);
    }

    /// <summary>Builds the scene the options name, or starts the game: the splash (unless skipped), then the level asked for.</summary>
    static DemoScene? StartScene(Options o)
    {
        if (o.scene == "demo") return DemoScene.Build();
        ZentryStrike.Game.Flow.GameBoot.Start(o.skipSplash, o.level);
        if (o.clearStops) StopClearer.Create();
        return null;
    }

    static int RunHeadless(Options o)
    {
        using var host = new EngineHost();
        // Nothing is shown, so no draw list is built.
        host.System<RenderSystem>().buildDrawList = false;
        if (o.recordAudio is not null) host.System<AudioSystem>().StartRecording(o.recordAudio);
        StartScene(o);
        int frames = o.frames ?? 600;
        host.Step(frames, 1f / 60f);
        Console.WriteLine($"Ran {frames} frames headless.");
        return 0;
    }

    static int RunWindow(Options o)
    {
        using var window = new GameWindow(o.width, o.height, o.fullscreen);
        using var host = new EngineHost(new StopwatchClock()) { InputDevice = new RaylibInputDevice() };
        var rendering = host.System<RenderSystem>();
        rendering.skinOnCpu = false; // the window skins on the GPU from the bone matrices
        using var renderer = new SceneRenderer();
        using var ui = UI.UIOverlay.Open(renderer);
        SoundCardOutput.Start(host);
        if (o.recordAudio is not null) host.System<AudioSystem>().StartRecording(o.recordAudio);

        if (o.bench == DrawBenchmark.Name) return DrawBenchmark.Run(renderer, o.frames ?? 240);

        var demo = StartScene(o);

        // Drawing after the 3D scene, in this order: scene overlays, then the UI's canvases.
        var passes = new List<Action>();
        if (demo is not null) passes.Add(() => demo.DrawOverlay(renderer));
        passes.Add(ui.Draw);

        var frameTimes = new FrameTimeOverlay();
        var screenshotKey = new ScreenshotKey(window.launchDirectory);
        int frame = 0;
        bool lastShot = false;
        while (!window.ShouldClose && !host.QuitRequested)
        {
            window.BeginFrame();
            host.Frame();
            frameTimes.Record(Time.unscaledDeltaTime);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(rendering.drawList);
            foreach (var pass in passes) pass();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) frameTimes.visible = !frameTimes.visible;
            frameTimes.Draw(renderer.drawCalls);
            screenshotKey.Update();
            bool last = o.frames is int n && frame + 1 >= n;
            if (last && o.screenshot is not null) lastShot = Screenshots.Save(o.screenshot);
            Raylib.EndDrawing();
            frame++;
            if (last) break;
        }
        if (o.screenshot is not null && !lastShot)
        {
            // Closed before the frame count: draw the final state once more and keep that.
            Raylib.BeginDrawing();
            renderer.Render(rendering.drawList);
            foreach (var pass in passes) pass();
            Screenshots.Save(o.screenshot);
            Raylib.EndDrawing();
        }
        host.NotifyQuit();
        return 0;
    }
}
