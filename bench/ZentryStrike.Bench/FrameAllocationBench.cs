using System.Diagnostics;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// "frame-allocations": the shipped game played headless by the automatic player (3 levels, as "--headless
/// --seed 7 --autoplay 3"), every frame's managed allocations counted, and each byte put down to the phase and
/// the behaviour, system or routine owner that made it (<see cref="IFrameProbe"/>). Played frames are those
/// in a level; the frames that build a level are counted apart. Also the garbage collections and their pause
/// time per level. Goals: 99 % of played frames allocate nothing, no gen-2 collection during a level.
/// </summary>
public static class FrameAllocationBench
{
    public static void RegisterAll() => FrameHarness.Register("frame-allocations", Run);

    const float Dt = 1f / 60f;
    const int Levels = 3, SEED = 7, MAX_FRAMES = 200_000;

    /// <summary>Bytes by (phase, who), between one call and the next; its own bookkeeping is left out.</summary>
    sealed class AllocationProbe : IFrameProbe
    {
        public readonly Dictionary<(string phase, string who), (long bytes, int frames)> sources = new();
        readonly Dictionary<(string, string), long> frame = new();
        (string phase, string who) current = ("between frames", "");
        long mark;
        public bool recording;

        public void Enter(string phase, object? who)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long bytes = now - mark;
            if (bytes > 0) frame[current] = frame.GetValueOrDefault(current) + bytes;
            current = (phase, Name(who));
            mark = GC.GetAllocatedBytesForCurrentThread();
        }

        static string Name(object? who) => who switch
        {
            null => "",
            string s => s,
            Component c => c.GetType().Name,
            _ => who.GetType().Name,
        };

        /// <summary>The frame's bytes (kept by source when <paramref name="keep"/>), then a fresh frame.</summary>
        public long EndFrame(bool keep)
        {
            Enter("between frames", null);
            long total = 0;
            foreach (var (key, bytes) in frame)
            {
                total += bytes;
                if (!keep) continue;
                var (b, f) = sources.GetValueOrDefault(key);
                sources[key] = (b + bytes, f + 1);
            }
            frame.Clear();
            mark = GC.GetAllocatedBytesForCurrentThread();
            return total;
        }
    }

    static void Run()
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), "zs-bench-alloc-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataRoot);
        PlayerPrefs.Reload();
        Debug.SetSinks(new ConsoleLogSink(LogLevel.Error));
        Random.InitState(SEED);
        try
        {
            Play();
        }
        finally
        {
            Game.Save.Persist.WaitForPendingWrites(10_000);
            SoundBank.WaitForPrepared(10_000);
            SoundBank.useCacheDirectory = false;
            AppPaths.Override(null);
            try { Directory.Delete(dataRoot, true); } catch (IOException) { }
        }
    }

    static void Play()
    {
        using var host = new EngineHost();
        FrameHarness.AsHeadless(host);
        SoundBank.useCacheDirectory = true;
        AudioManager.PrepareSounds();
        GameBoot.Start(skipSplash: true, level: 0);
        var player = AutoPlayer.Create(Levels);
        var probe = new AllocationProbe();
        host.FrameProbe = probe;

        var played = new List<long>();
        int loadFrames = 0, otherFrames = 0;
        var levelGc = new List<(int gen0, int gen1, int gen2, double pauseMs, int frames)>();
        GameObject? level = null;
        (int g0, int g1, int g2, TimeSpan pause, int frames)? inLevel = null;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < MAX_FRAMES && !player.finished && !host.QuitRequested; f++)
        {
            host.Frame(Dt);
            var loader = LevelLoadManager.instance;
            var now = loader && loader!.currentLevel ? loader.currentLevel!.gameObject : null;
            bool built = now != level;
            bool playing = !built && GameManager.instance is { } gm && gm && gm.inGame;
            long bytes = probe.EndFrame(keep: playing);
            if (built) loadFrames++;
            else if (playing) played.Add(bytes);
            else otherFrames++;

            // A level's collections: from the frame after its build to the next build.
            if (built)
            {
                if (inLevel is { } l) levelGc.Add(Since(l));
                inLevel = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(), 0);
                level = now;
            }
            else if (inLevel is { } l && playing) inLevel = l with { frames = l.frames + 1 };
        }
        if (inLevel is { } last) levelGc.Add(Since(last));
        host.FrameProbe = null;

        var sorted = played.OrderBy(b => b).ToArray();
        int zero = sorted.Count(b => b == 0);
        Console.WriteLine($"{Levels} levels played headless (seed {SEED}) in {clock.Elapsed.TotalSeconds:F1} s: {played.Count} played frames, {loadFrames} frames building a level, {otherFrames} others (menus, panels)");
        if (sorted.Length == 0) return;
        Console.WriteLine($"  played frames allocating 0 B: {100.0 * zero / sorted.Length:F2} % (goal 99 %); bytes per played frame p50 {Pct(sorted, 0.5)}, p99 {Pct(sorted, 0.99)}, max {sorted[^1]}, mean {sorted.Average():F0}");
        for (int i = 0; i < levelGc.Count; i++)
        {
            var g = levelGc[i];
            Console.WriteLine($"  level {i + 1}: {g.frames} played frames, collections gen0 {g.gen0}, gen1 {g.gen1}, gen2 {g.gen2} (goal 0), pause {g.pauseMs:F1} ms");
        }
        Console.WriteLine("  where played frames allocate (bytes in all, frames with any, phase / who):");
        foreach (var (key, (b, n)) in probe.sources.OrderByDescending(kv => kv.Value.bytes).Take(70))
            Console.WriteLine($"    {b,10} B {n,6} frames  {key.phase} / {key.who}");
    }

    static (int, int, int, double, int) Since((int g0, int g1, int g2, TimeSpan pause, int frames) at) =>
        (GC.CollectionCount(0) - at.g0, GC.CollectionCount(1) - at.g1, GC.CollectionCount(2) - at.g2,
            (GC.GetTotalPauseDuration() - at.pause).TotalMilliseconds, at.frames);

    static long Pct(long[] sorted, double p) => sorted[System.Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
