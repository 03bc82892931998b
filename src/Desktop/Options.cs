using System.Globalization;

namespace ZentryStrike.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed class Options
{
    public int width = 540;
    public int height = 960;
    public bool fullscreen;
    public bool headless;
    public string? dataDir;
    public int? seed;
    public bool skipSplash;
    public bool clearStops;
    /// <summary>"--dev": the developer keys answer (A, S, R, Q, T, and Space dropping a stop's enemies).</summary>
    public bool dev;
    /// <summary>"--verbose": information lines on the console too, not only in the log file.</summary>
    public bool verbose;
    public int? level;
    /// <summary>"--bonus N": start the level database's bonus level N (0 the first) instead of a level of the set.</summary>
    public int? bonus;
    public int? autoplay;
    public int? frames;
    /// <summary>"--quit-on-play": quit on the first frame a level runs (for timing the start-up).</summary>
    public bool quitOnPlay;
    public string? screenshot;
    public string? recordAudio;
    /// <summary>"--record-input FILE": every frame's input, the seed and the starting files, for "--replay".</summary>
    public string? recordInput;
    /// <summary>"--replay FILE": play a recorded run back instead of reading the mouse, keys and controller.</summary>
    public string? replay;
    /// <summary>"--check-content": load and check every content file, report the problems, play nothing.</summary>
    public bool checkContent;
    /// <summary>"--export-sound NAME PATH": the content sound and the WAV file to write it to.</summary>
    public (string name, string path)? exportSound;
    public string? scene;
    public string? bench;
    /// <summary>"--render-scale S": draw the 3D scene at S (0..1] of the window's size, the UI at full size.</summary>
    public float? renderScale;
    /// <summary>"--ads MODE": how the publisher stand-in answers ad requests; null keeps the stored setting.</summary>
    public QXCore.PublisherConfig.AdsAnswer? ads;

    public const string Usage = """
        Usage: ZentryStrike.Desktop [options]
          --width N, --height N   window size in pixels (default 540x960, portrait)
          --fullscreen            borderless full screen
          --headless              no window, no GPU, no sound card
          --data-dir DIR          keep saves, settings and caches under DIR
          --seed N                seed the game's randomness so a run repeats
          --skip-splash           go straight to the main scene
          --level N               start the level at index N (0 is LEVEL 1)
          --bonus N               start the bonus level at index N (0 is the first) instead
          --clear-stops           count each stop's enemies as killed once the player stands there (to walk a level through)
          --dev                   developer keys: A stops and S starts the game, R restarts the level, Q draws another weapon,
                                  T toggles a tenth-speed clock, Space during a fight drops the stop's enemies
          --autoplay N            let the automatic player play N levels
          --frames N              quit after N frames
          --quit-on-play          quit on the first frame a level runs (to time the start-up)
          --screenshot PATH       save the last frame as PNG
          --record-audio PATH     write the mixed sound to a WAV file (and what was played to PATH.events.tsv)
          --record-input FILE     record every frame's input (and the seed and starting files) for --replay
          --replay FILE           play a recorded run back, in the window or with --headless, to the same end
          --check-content         check every file under content/ (or ZENTRY_STRIKE_CONTENT), report each problem, exit 1 on any
          --export-sound NAME PATH  write one content sound (e.g. Music/Office/STEM_01) to a WAV file and quit
          --scene NAME            open a named scene instead of the game (demo)
          --bench NAME            run a benchmark in the window and print its figures (draw, scene, pacing)
          --render-scale S        draw the 3D scene at S (above 0, at most 1) of the window's size; the UI stays sharp
          --ads MODE              how the stand-in ad network answers: normal, offline, fail or never
          --verbose               show information lines on the console too (they always go to the log file)
          --help                  show this text
        """;

    /// <summary>Parses arguments; throws <see cref="ArgumentException"/> naming the bad option.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A value never begins with "--": "--export-sound NAME --headless" is a missing value, not a file named "--headless".
            string Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"Option {a} needs a value.");
            int NextInt(int min)
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"Option {a} needs a whole number of at least {min}, not \"{v}\".");
                return n;
            }
            switch (a)
            {
                case "--width": o.width = NextInt(64); break;
                case "--height": o.height = NextInt(64); break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--headless": o.headless = true; break;
                case "--data-dir":
                    o.dataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) throw new ArgumentException("Option --data-dir needs a folder, not an empty value.");
                    break;
                case "--seed": o.seed = NextInt(int.MinValue); break;
                case "--skip-splash": o.skipSplash = true; break;
                case "--clear-stops": o.clearStops = true; break;
                case "--dev": o.dev = true; break;
                case "--verbose": o.verbose = true; break;
                case "--level": o.level = NextInt(0); break;
                case "--bonus": o.bonus = NextInt(0); break;
                case "--autoplay": o.autoplay = NextInt(0); break;
                case "--frames": o.frames = NextInt(0); break;
                case "--quit-on-play": o.quitOnPlay = true; break;
                case "--screenshot": o.screenshot = Next(); break;
                case "--record-audio": o.recordAudio = Next(); break;
                case "--record-input": o.recordInput = Next(); break;
                case "--replay": o.replay = Next(); break;
                case "--check-content": o.checkContent = true; break;
                case "--export-sound": o.exportSound = (Next(), Next()); break;
                case "--scene": o.scene = Next(); break;
                case "--bench": o.bench = Next(); break;
                case "--render-scale":
                    var scale = Next();
                    if (!float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out float sc) || !(sc > 0f && sc <= 1f))
                        throw new ArgumentException($"Option {a} needs a number above 0 and at most 1, not \"{scale}\".");
                    o.renderScale = sc;
                    break;
                case "--ads":
                    var mode = Next();
                    o.ads = QXCore.PublisherConfig.ParseAdsAnswer(mode)
                            ?? throw new ArgumentException($"Option {a} needs one of normal, offline, fail, never, not \"{mode}\".");
                    break;
                default: throw new ArgumentException($"Unknown option {a}.");
            }
        }
        if (o.headless && o.screenshot is not null) throw new ArgumentException("Option --screenshot needs a window; leave out --headless.");
        if (o.headless && o.bench is not null) throw new ArgumentException("Option --bench needs a window; leave out --headless.");
        if (o.checkContent && args.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a is not "--check-content" and not "--headless"))
            throw new ArgumentException("Option --check-content runs on its own (with --headless at most).");
        if (o.replay is not null)
        {
            // The replay starts the run as it was recorded; these would make it another run.
            foreach (var (given, name) in new[] { (o.recordInput is not null, "--record-input"), (o.autoplay is not null, "--autoplay"),
                         (o.seed is not null, "--seed"), (o.level is not null, "--level"), (o.bonus is not null, "--bonus"), (o.skipSplash, "--skip-splash"),
                         (o.clearStops, "--clear-stops"), (o.dev, "--dev"), (o.ads is not null, "--ads"), (o.scene is not null, "--scene"), (o.bench is not null, "--bench") })
                if (given) throw new ArgumentException($"Option {name} cannot be used with --replay: the replay starts the run as it was recorded.");
        }
        if (o.recordInput is not null && (o.scene is not null || o.bench is not null))
            throw new ArgumentException("Option --record-input records the game; leave out --scene and --bench.");
        return o;
    }
}
