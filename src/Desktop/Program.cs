using Raylib_cs;
using ZentryStrike.Desktop.Audio;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Input;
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

    // Exit codes besides 0: the run failed (content, play could not start, the automatic player gave up, the
    // screenshot could not be saved) 1; bad options 2; no display or no OpenGL 3; the data directory cannot be
    // used 4, or another game is using it 5; a replay refused (another build, other content, a damaged or cut file) 6.
    public const int EXIT_FAILED = 1, EXIT_OPTIONS = 2, EXIT_NO_DISPLAY = 3, EXIT_DATA_DIR = 4, EXIT_DATA_DIR_IN_USE = 5,
        EXIT_REPLAY_REFUSED = 6;
    /// <summary>"--record-input": the header written when the run starts, and the recorder once it does.</summary>
    static RecordingHeader? recordingHeader;
    static InputRecorder? recorder;
    static string? recordPath;
    /// <summary>"--replay": the recorded run being played back.</summary>
    static ReplayInputDevice? replayer;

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
            if (options.bench is { } b && b != DrawBenchmark.Name && b != SceneBenchmark.Name && b != PacingBenchmark.Name)
                throw new ArgumentException($"Unknown benchmark \"{b}\"; known: {DrawBenchmark.Name}, {SceneBenchmark.Name}, {PacingBenchmark.Name}.");
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return EXIT_OPTIONS;
        }

        if (options.checkContent) return CheckContent();
        if (options.replay is { } replayFile)
        {
            if (StartReplay(replayFile, options) is int refused) return refused;
        }
        else if (options.dataDir is not null) AppPaths.Override(options.dataDir);
        if (AppPaths.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Cannot use the data directory: {problem}. Choose another with --data-dir DIR.");
            return EXIT_DATA_DIR;
        }
        // Two games on one data directory would tear its save; held until the program ends.
        using var dataLock = DataDirectoryLock.TryTake(AppPaths.DataDirectory, out var lockProblem);
        if (dataLock is null)
        {
            Console.Error.WriteLine($"Cannot start: {lockProblem}. Close that game, or start this one with --data-dir DIR.");
            return EXIT_DATA_DIR_IN_USE;
        }
        using var logFile = StartLog(options.verbose);
        if (options.recordInput is not null)
        {
            // A recording needs a seed to be repeatable; without one given, the clock's.
            options.seed ??= Environment.TickCount;
            recordingHeader = Replays.NewHeader(options, options.seed.Value);
        }
        if (options.seed is int seed)
        {
            ZentryStrike.Platform.Core.Random.InitState(seed);
            RepeatableCalendar();
        }

        if (options.exportSound is var (name, path)) return ExportSound(name, path);
        if (options.headless) return RunHeadless(options);

        if (!DisplayCheck.HasDisplay(out string why))
        {
            Console.Error.WriteLine($"Cannot open a window: {why}. Run with --headless, or under a virtual X server (xvfb-run).");
            return EXIT_NO_DISPLAY;
        }
        try
        {
            return RunWindow(options);
        }
        catch (GameWindow.OpenFailedException e)
        {
            Console.Error.WriteLine($"Cannot open a window: {e.Message}. Run with --headless.");
            return EXIT_NO_DISPLAY;
        }
    }

    /// <summary>
    /// A seeded run repeats exactly, its calendar too: it starts where the stored last launch left off (no time away,
    /// so no offline earnings) and runs on with the game's own real-time clock, which a seeded run steps alike.
    /// </summary>
    static void RepeatableCalendar()
    {
        var start = ZentryStrike.Game.Economy.InvestmentEarningsMonitor.TryParse(
            PlayerPrefs.GetString(ZentryStrike.Game.Economy.InvestmentEarningsMonitor.LAST_LAUNCH, ""), out var last)
            ? last.LocalDateTime
            : new DateTime(2000, 1, 1, 12, 0, 0, DateTimeKind.Local);
        WallClock.Use(() => start.AddSeconds(EngineHost.HasCurrent ? Time.unscaledTimeAsDouble : 0d));
    }

    /// <summary>
    /// "--check-content": every problem on its own line, then a count; exit code 1 when there is any. The loaders'
    /// own log lines are the problems, so they go nowhere else; the data directory is a scratch folder, removed
    /// afterwards, so the check writes nothing of the player's.
    /// </summary>
    static int CheckContent()
    {
        var scratch = Path.Combine(Path.GetTempPath(), "zentry-strike-check-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.Override(scratch);
        Debug.SetSinks();
        try
        {
            using var host = new EngineHost();
            var check = ZentryStrike.Game.Checks.ContentChecker.Check();
            foreach (var problem in check.Problems) Console.WriteLine(problem);
            Console.WriteLine($"Checked {check.filesChecked} files in {ContentRoot.FullPath ?? "(no content folder)"}: {check.Problems.Count} problem(s).");
            return check.Problems.Count == 0 ? 0 : EXIT_FAILED;
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    /// <summary>"--replay": checks the file, takes the recorded run's options and files; the exit code when refused.</summary>
    static int? StartReplay(string file, Options options)
    {
        var recording = Replays.Load(file, out string why);
        if (recording is not null && Replays.Apply(recording.header, options, out string spoiled) is null)
        {
            why = $"Cannot replay {file}: {spoiled}.";
            recording = null;
        }
        if (recording is null)
        {
            Console.Error.WriteLine(why);
            return EXIT_REPLAY_REFUSED;
        }
        try
        {
            string dir = Replays.PrepareDataDirectory(recording.header, options.dataDir);
            Console.WriteLine($"Replaying {file}: {recording.frames.Count} frames, seed {recording.header.seed}, in {dir}.");
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return EXIT_OPTIONS;
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"Cannot replay {file}: {e.Message}.");
            return EXIT_REPLAY_REFUSED;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Cannot replay {file}: its files cannot be written ({e.Message}).");
            return EXIT_REPLAY_REFUSED;
        }
        replayer = new ReplayInputDevice(recording);
        return null;
    }

    /// <summary>Once the scene has its input device: the replay takes its place, or the recorder goes in front of it.</summary>
    static void StartInput(EngineHost host, Options o)
    {
        if (replayer is not null)
        {
            host.InputDevice = replayer;
            return;
        }
        if (o.recordInput is not { } path || recordingHeader is null) return;
        recordPath = path;
        try { recorder = new InputRecorder(path, recordingHeader, host.InputDevice); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot record input to {path}: {e.Message}");
            return;
        }
        host.InputDevice = recorder;
        // A run that ends in a crash or a kill signal still leaves a whole recording of what led there.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => recorder.Close();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => recorder.Close();
    }

    /// <summary>After the last frame: closes the recording.</summary>
    static void EndRun()
    {
        if (recorder is not null)
        {
            recorder.Close();
            Console.WriteLine($"Recorded {recorder.frameCount} frames to {recordPath}.");
        }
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
        ZentryStrike.Platform.Audio.SoundBank.useCacheDirectory = true;
        ZentryStrike.Game.Audio.AudioManager.PrepareSounds();
        ZentryStrike.Game.Flow.GameManager.developerKeys = o.dev;
        ZentryStrike.Game.Flow.GameBoot.Start(o.skipSplash, o.level, o.bonus);
        if (o.renderScale is float scale) ZentryStrike.Game.Render.QualityManager.SetRenderScale(scale);
        if (o.autoplay is int levels) autoplay = Autoplay.Start(levels, o.screenshot);
        if (o.clearStops)
        {
            var clearer = StopClearer.Create();
            if (o.screenshot is not null && !o.headless)
            {
                stopShots = new StopShots(o.screenshot);
                clearer.standBefore = StopShots.AFTER_ARRIVAL_SECONDS + 0.3f;
            }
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
            return EXIT_FAILED;
        }
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        try
        {
            using var wav = new WavWriter(path, clip.frequency, clip.channels);
            wav.Write(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write \"{path}\": {e.Message}");
            return EXIT_FAILED;
        }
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
        host.System<ZentryStrike.Platform.UI.UISystem>().buildDrawList = false;
        host.System<AudioSystem>().unheard = true;
        using var events = StartRecording(host, o);
        StartScene(o);
        StartInput(host, o);
        int frames = o.frames ?? (autoplay is null && replayer is null ? 600 : int.MaxValue);
        var tally = new RunTally();
        int ran = 0;
        for (; ran < frames && !(autoplay?.finished ?? false) && !(replayer?.finished ?? false) && !host.QuitRequested; ran++)
        {
            host.Frame(replayer?.BeginFrame() ?? 1f / 60f);
            events?.AfterFrame();
            tally.Sample();
        }
        Console.WriteLine($"Ran {ran} frames headless.");
        Console.WriteLine(tally.Summary());
        if (autoplay is not null) Console.WriteLine($"The automatic player won {autoplay.levelsWon} level(s).");
        EndRun();
        return host.ExitCode;
    }

    static int RunWindow(Options o)
    {
        // A replay opens the window at the recorded size, which the game's layout and aim depend on.
        var first = replayer?.Next;
        using var window = new GameWindow(first?.screenWidth ?? o.width, first?.screenHeight ?? o.height, o.fullscreen && first is null);
        using var host = new EngineHost(new StopwatchClock()) { InputDevice = new RaylibInputDevice() };
        var rendering = host.System<RenderSystem>();
        rendering.skinOnCpu = false; // the window skins on the GPU from the bone matrices
        using var renderer = new SceneRenderer();
        using var ui = UI.UIOverlay.Open(renderer);
        SoundCardOutput.Start(host);
        using var events = StartRecording(host, o);

        if (o.bench == DrawBenchmark.Name) return DrawBenchmark.Run(renderer, o.frames ?? 240);
        if (o.bench == SceneBenchmark.Name) return SceneBenchmark.Run(renderer, ui.Draw, o.frames ?? 60, o.level ?? 2);

        var demo = StartScene(o);
        StartInput(host, o);

        // Drawing after the 3D scene, in this order: scene overlays, then the UI's canvases.
        var passes = new List<Action>();
        if (demo is not null) passes.Add(() => demo.DrawOverlay(renderer));
        passes.Add(ui.Draw);

        var frameTimes = new FrameTimeOverlay();
        var pacing = o.bench == PacingBenchmark.Name ? new PacingBenchmark() : null;
        var tally = new RunTally();
        var screenshotKey = new ScreenshotKey(window.launchDirectory);
        int frame = 0;
        bool lastShot = false, shotSaved = false;
        // A recorded or replayed run keeps to its recording: the window's focus is not part of it.
        var focus = recordingHeader is null && replayer is null ? new FocusWatcher() : null;
        while (!window.ShouldClose && !host.QuitRequested)
        {
            window.BeginFrame();
            focus?.Update(host);
            if (replayer is not null) ReplayFrame(host);
            else host.Frame();
            events?.AfterFrame();
            tally.Sample();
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
            bool last = (o.frames is int n && frame + 1 >= n) || (autoplay?.finished ?? false) || (replayer?.finished ?? false) || (stopShots?.levelCleared ?? false)
                        || (o.quitOnPlay && Playing);
            if (last && o.screenshot is not null) shotSaved = lastShot = Screenshots.Save(o.screenshot);
            Raylib.EndDrawing();
            pacing?.AfterSwap(Playing);
            frame++;
            if (last) break;
        }
        if (o.screenshot is not null && !lastShot)
        {
            // Closed before the frame count: draw the final state once more and keep that.
            Raylib.BeginDrawing();
            renderer.Render(rendering.drawList);
            foreach (var pass in passes) pass();
            shotSaved = Screenshots.Save(o.screenshot);
            Raylib.EndDrawing();
        }
        host.NotifyQuit();
        pacing?.Report(Application.targetFrameRate);
        EndRun();
        // A recorded, replayed or automatic run tells how it went, as the headless one does.
        if (recorder is not null || replayer is not null || autoplay is not null)
        {
            Console.WriteLine($"Ran {frame} frames in the window.");
            Console.WriteLine(tally.Summary());
        }
        if (host.ExitCode != 0) return host.ExitCode;
        if (o.screenshot is not null && !shotSaved)
        {
            Console.Error.WriteLine($"The screenshot could not be saved to \"{o.screenshot}\".");
            return EXIT_FAILED;
        }
        return 0;
    }

    /// <summary>One replayed frame in the window: the recorded length and screen size, the window following a recorded resize.</summary>
    static void ReplayFrame(EngineHost host)
    {
        float dt = replayer!.BeginFrame();
        if (Raylib.GetScreenWidth() != Screen.width || Raylib.GetScreenHeight() != Screen.height)
            Raylib.SetWindowSize(Screen.width, Screen.height);
        host.Frame(dt);
    }
}
