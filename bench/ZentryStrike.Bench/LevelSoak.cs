using System.Diagnostics;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// "soak [LEVELS]": the shipped game played headless by the automatic player for LEVELS levels (default 100),
/// as "--headless --autoplay" does. After each won level, with the heap collected: resident memory, the
/// managed heap, live scene objects, physics bodies, and how many of the levels already unloaded are still
/// reachable. Reports resident memory after the last level against after level 10 (at most 1.10 to pass)
/// and exits 1 when that, the object counts or an unloaded level held on to fails.
/// </summary>
public static class LevelSoak
{
    const float DT = 1f / 20f;
    const int FIRST_MEASURED = 10;
    const double MAX_GROWTH = 1.10;

    sealed record Sample(int level, long rssBytes, long heapBytes, int sceneObjects, int bodies, int unloadedAlive);

    public static int Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100;
        if (levels < FIRST_MEASURED) throw new ArgumentException($"a soak needs at least {FIRST_MEASURED} levels");
        var dataRoot = Path.Combine(Path.GetTempPath(), "zs-soak-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataRoot);
        Debug.SetSinks(new ConsoleLogSink(LogLevel.Error));
        try
        {
            return Play(levels);
        }
        finally
        {
            Game.Save.Persist.WaitForPendingWrites(10_000);
            AppPaths.Override(null);
            try { Directory.Delete(dataRoot, true); } catch (IOException) { }
        }
    }

    static int Play(int levels)
    {
        using var host = new EngineHost();
        host.System<RenderSystem>().buildDrawList = false;
        GameBoot.Start(skipSplash: true, level: 0);
        var player = AutoPlayer.Create(levels);

        // Every level built, by its root, to see which of the unloaded ones can still be reached.
        var built = new List<(WeakReference<GameObject> root, int index)>();
        Level? lastSeen = null;
        var samples = new List<Sample>();
        int won = 0;
        GameManager.onLevelWon += () => won++;
        var clock = Stopwatch.StartNew();

        int measuredAt = 0;
        while (!player.finished && !host.QuitRequested)
        {
            host.Frame(DT);
            var current = LevelLoadManager.instance is { } loader && loader ? loader.currentLevel : null;
            if (current && !ReferenceEquals(current, lastSeen))
            {
                lastSeen = current;
                built.Add((new WeakReference<GameObject>(current!.gameObject), built.Count));
            }
            if (won > measuredAt)
            {
                measuredAt = won;
                samples.Add(Measure(host, won, built));
                var s = samples[^1];
                if (won == 1 || won % 10 == 0)
                    Console.WriteLine($"level {won,3}: resident {s.rssBytes / 1048576.0,7:F1} MB, heap {s.heapBytes / 1048576.0,6:F1} MB, " +
                                      $"scene objects {s.sceneObjects,5}, bodies {s.bodies,4}, unloaded levels still reachable {s.unloadedAlive} " +
                                      $"({clock.Elapsed.TotalSeconds:F0} s)");
            }
        }
        lastSeen = null;
        if (samples.Count < levels)
        {
            Console.WriteLine($"FAIL: the automatic player won {samples.Count} of {levels} levels (exit code {host.ExitCode})");
            return 1;
        }

        var first = samples[FIRST_MEASURED - 1];
        var last = samples[^1];
        double growth = (double)last.rssBytes / first.rssBytes;
        var afterFirst = samples.Skip(FIRST_MEASURED - 1).ToList();
        int objectsSpread = afterFirst.Max(s => s.sceneObjects) - afterFirst.Min(s => s.sceneObjects);
        int bodiesSpread = afterFirst.Max(s => s.bodies) - afterFirst.Min(s => s.bodies);
        Console.WriteLine($"resident memory after level {last.level} / after level {first.level}: {growth:F3} (at most {MAX_GROWTH:F2})");
        Console.WriteLine($"managed heap after level {last.level} / after level {first.level}: {(double)last.heapBytes / first.heapBytes:F3}");
        Console.WriteLine($"scene objects from level {first.level} on: {afterFirst.Min(s => s.sceneObjects)}..{afterFirst.Max(s => s.sceneObjects)}; " +
                          $"bodies: {afterFirst.Min(s => s.bodies)}..{afterFirst.Max(s => s.bodies)}; unloaded levels reachable at the end: {last.unloadedAlive}");

        // Levels differ in size, so the counts move within a band; a leak climbs out of it.
        bool flat = growth <= MAX_GROWTH && last.unloadedAlive == 0
                    && last.sceneObjects <= first.sceneObjects + objectsSpread && last.bodies <= first.bodies + bodiesSpread
                    && afterFirst.TakeLast(10).Average(s => s.sceneObjects) <= afterFirst.Take(10).Average(s => s.sceneObjects) * 1.10
                    && afterFirst.TakeLast(10).Average(s => s.bodies) <= afterFirst.Take(10).Average(s => s.bodies) * 1.10;
        Console.WriteLine(flat ? "PASS" : "FAIL");
        return flat ? 0 : 1;
    }

    static Sample Measure(EngineHost host, int level, List<(WeakReference<GameObject> root, int index)> built)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        int objects = 0;
        foreach (var scene in new[] { host.Scenes.Active, host.Scenes.Persistent })
            foreach (var root in scene.GetRootGameObjects())
                objects += root.GetComponentsInChildren<Transform>(true).Length;
        int bodies = host.System<PhysicsWorld>().world.RigidBodies.Count;
        // The current level and the one before it (its intermission is walked out of) may be alive.
        int unloadedAlive = built.Take(System.Math.Max(0, built.Count - 2)).Count(b => b.root.TryGetTarget(out _));
        return new Sample(level, self.WorkingSet64, GC.GetTotalMemory(true), objects, bodies, unloadedAlive);
    }
}
