using Raylib_cs;
using ZentryStrike.Desktop.Audio;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

public static class Program
{
    /// <summary>Scenes "--scene" can open instead of the game.</summary>
    static readonly string[] sceneNames = { "demo" };

    /// <summary>The automatic player of "--autoplay N", when it plays.</summary>
    static Autoplay? autoplay;

    /// <summary>The stop and walk pictures of "--clear-stops" with "--screenshot", when it runs.</summary>
    static StopShots? stopShots;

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
        using var logFile = StartLog(options.verbose);
        if (options.seed is int seed) ZentryStrike.Platform.Core.Random.InitState(seed);

        if (options.exportSound is var (name, path)) return ExportSound(name, path);
        if (options.headless) return RunHeadless(options);

        if (!DisplayCheck.HasDisplay(out string why))
        {
            Console.Error.WriteLine($"Cannot open a window: {why}. Run with --headless, or under a virtual X server (xvfb-run).");
            return 3;
        }
        return RunWindow(options);
    }

    public const string LOG_FILE = "zentry-strike.log";
    /// <summary>Runs whose log files are kept: this one and the ones before.</summary>
    public const int LOG_RUNS_KEPT = 5;

    /// <summary>
    /// Every line goes to this run's log file in the data directory ("logs/zentry-strike.log", the runs before as
    /// ".1" to ".4"); the console shows warnings and errors, and information lines only when verbose.
    /// </summary>
    static FileLogSink? StartLog(bool verbose)
    {
        var console = new ConsoleLogSink(verbose ? LogLevel.Information : LogLevel.Warning);
        var dir = Path.Combine(AppPaths.DataDirectory, "logs");
        try
        {
            var file = FileLogSink.OpenForRun(dir, LOG_FILE, LOG_RUNS_KEPT);
            Debug.SetSinks(console, file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.SetSinks(console);
            Debug.LogWarning($"No log file in \"{dir}\" ({e.Message}); logging to the console only.");
            return null;
        }
    }

    /// <summary>Builds the scene the options name, or starts the game: the splash (unless skipped), then the level asked for.</summary>
    static DemoScene? StartScene(Options o)
    {
        if (o.scene == "demo") return DemoScene.Build();
        if (o.ads is { } ads) QXCore.Umbrella.Config.adsAnswer = ads;
        ZentryStrike.Game.Flow.GameBoot.Start(o.skipSplash, o.level);
        if (o.autoplay is int levels) autoplay = Autoplay.Start(levels, o.screenshot);
        if (o.clearStops)
        {
            StopClearer.Create();
            if (o.screenshot is not null && !o.headless) stopShots = new StopShots(o.screenshot);
        }
        return null;
    }

    /// <summary>A level runs: the splash is over, the main scene is up and play has started.</summary>
    static bool Playing => ZentryStrike.Game.Flow.GameManager.instance is { gameStarted: true, inGame: true };

    /// <summary>"--export-sound": the clip as synthesised, at its own rate, so a recording can be compared with it.</summary>
    static int ExportSound(string name, string path)
    {
        using var host = new EngineHost();
        var clip = Resources.Load<AudioClip>(name);
        if (clip is null)
        {
            Console.Error.WriteLine($"No sound \"{name}\" in the content.");
            return 1;
        }
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        using (var wav = new WavWriter(path, clip.frequency, clip.channels)) wav.Write(data);
        Console.WriteLine($"Wrote {path}: {clip.samples} frames, {clip.channels} channel(s) at {clip.frequency} Hz.");
        return 0;
    }

    /// <summary>"--record-audio": starts the recording and its event log.</summary>
    static AudioEventLog? StartRecording(EngineHost host, Options o)
    {
        if (o.recordAudio is null) return null;
        var audio = host.System<AudioSystem>();
        return audio.StartRecording(o.recordAudio) ? AudioEventLog.Open(o.recordAudio, audio.mixer) : null;
    }

    static int RunHeadless(Options o)
    {
        using var host = new EngineHost();
        // Nothing is shown or heard, so no draw list is built and sound is mixed only for a recording.
        host.System<RenderSystem>().buildDrawList = false;
        host.System<AudioSystem>().unheard = true;
        using var events = StartRecording(host, o);
        StartScene(o);
        int frames = o.frames ?? (autoplay is null ? 600 : int.MaxValue);
        var tally = new RunTally();
        int ran = 0;
        for (; ran < frames && !(autoplay?.finished ?? false) && !host.QuitRequested; ran++)
        {
            host.Frame(1f / 60f);
            events?.AfterFrame();
            tally.Sample();
        }
        Console.WriteLine($"Ran {ran} frames headless.");
        Console.WriteLine(tally.Summary());
        if (autoplay is not null) Console.WriteLine($"The automatic player won {autoplay.levelsWon} level(s).");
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
        using var events = StartRecording(host, o);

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
            events?.AfterFrame();
            frameTimes.Record(Time.unscaledDeltaTime);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(rendering.drawList);
            foreach (var pass in passes) pass();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) frameTimes.visible = !frameTimes.visible;
            frameTimes.Draw(renderer.drawCalls);
            screenshotKey.Update();
            if (autoplay?.ScreenshotDue() is { } moment) Screenshots.Save(moment);
            if (stopShots?.ScreenshotDue() is { } stopMoment) Screenshots.Save(stopMoment);
            bool last = (o.frames is int n && frame + 1 >= n) || (autoplay?.finished ?? false) || (o.quitOnPlay && Playing);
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
