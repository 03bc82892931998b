using System.Diagnostics;
using System.Diagnostics.Tracing;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// A headless level played by the automatic player: CPU time per simulated frame (median, p99) and bytes
/// allocated per frame after a warm-up, against the same level standing idle (no finger, no shots) measured
/// in the same run. Allocation sampling names the types that still allocate in steady play.
/// </summary>
public static class ShootingBench
{
    public static void RegisterAll() => FrameHarness.Register("autoplay-level", AutoplayLevel);

    const float Dt = 1f / 60f;
    const int WarmupFrames = 240;
    const int MeasuredFrames = 2400;

    internal sealed class Run
    {
        public readonly List<double> frameMs = new();
        public readonly List<long> frameBytes = new();
        public long bytes;
        public int frames, shots, kills;
        public string levels = "";
        public Dictionary<string, long> sampled = new();
    }

    static void AutoplayLevel()
    {
        var idle = Play(withPlayer: false);
        var played = Play(withPlayer: true);
        Report("idle level (baseline)", idle);
        Report("automatic player", played);
        double ratio = Median(played.frameMs) / Math.Max(Median(idle.frameMs), 1e-9);
        Console.WriteLine($"  median frame, played / idle: {ratio:F2}x");
        foreach (var (what, run) in new[] { ("idle", idle), ("played", played) })
        {
            Console.WriteLine($"  sampled allocations, {what} (about one sample per 100 KB):");
            foreach (var (type, n) in run.sampled.OrderByDescending(kv => kv.Value).Take(8))
                Console.WriteLine($"    {n,4}  {type}");
        }
    }

    /// <summary>
    /// Level 1 from a fresh start, played (or left idle) for the measured frames after a warm-up;
    /// <paramref name="afterBoot"/> changes the main scene once it is up, before the warm-up.
    /// </summary>
    internal static Run Play(bool withPlayer, Action? afterBoot = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "zs-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataDir);
        PlayerPrefs.Reload();
        // A player who answered the privacy prompt on an earlier run: nothing covers the level.
        PlayerPrefs.SetInt(QXCore.GdprService.CONSENT_KEY, 1);
        Debug.SetSinks();
        Resources.UnloadAll();
        var run = new Run();
        using (var host = new EngineHost())
        {
            host.System<RenderSystem>().buildDrawList = false;
            Platform.Core.Random.InitState(7);
            GameBoot.Start(skipSplash: true, level: 0);
            AutoPlayer? player = withPlayer ? AutoPlayer.Create(0) : null;
            host.InputDevice ??= new Platform.Input.ScriptedInputDevice();
            if (afterBoot is not null)
            {
                host.Frame(Dt);
                afterBoot();
            }
            for (int i = 0; i < WarmupFrames; i++) host.Frame(Dt);

            int kills = 0, bullets = 0;
            GameManager.onKill += () => kills++;
            Gun.OnFire += () => bullets++;
            using var listener = new AllocationListener();
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long at = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Frame(Dt);
                sw.Stop();
                run.frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - at);
                run.frameMs.Add(sw.Elapsed.TotalMilliseconds);
            }
            run.bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            run.frames = MeasuredFrames;
            run.sampled = listener.Counts();
            run.shots = bullets;
            run.kills = kills;
            if (player is not null) run.levels = $", {player.levelsWon} level(s) won, {player.levelsRestarted} restart(s)";
        }
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return run;
    }

    internal static void Report(string what, Run r)
    {
        var sorted = r.frameMs.OrderBy(x => x).ToArray();
        double p99 = sorted[(int)(sorted.Length * 0.99)];
        Console.WriteLine($"  {what}: {r.frames} frames, median {Median(r.frameMs):F3} ms, p99 {p99:F3} ms, " +
                          $"{(double)r.bytes / r.frames:F0} bytes/frame, {r.shots} bullets, {r.kills} kills{r.levels}");
        // Spawns and level loads allocate in bursts; the plain frames between them are what steady play costs.
        var bytes = r.frameBytes.OrderBy(x => x).ToArray();
        int allocating = bytes.Count(b => b > 0);
        Console.WriteLine($"    frames that allocated: {allocating} of {bytes.Length}; bytes in a frame: median {bytes[bytes.Length / 2]}, " +
                          $"p99 {bytes[(int)(bytes.Length * 0.99)]}, most {bytes[^1]}");
    }

    internal static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    /// <summary>Counts the runtime's allocation samples by type name while it is alive.</summary>
    sealed class AllocationListener : EventListener
    {
        readonly Dictionary<string, long> counts = new();
        bool on;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                on = true;
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
            lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
        }

        public Dictionary<string, long> Counts()
        {
            lock (counts) return new Dictionary<string, long>(counts);
        }
    }
}
