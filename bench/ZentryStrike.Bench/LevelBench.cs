/*
 * Measures one level in two suites, each starting from Fresh so that it has a new data folder and
 * nothing loaded. Combine builds the level once and switches its mesh combines between merged and
 * separate parts, counting draws and timing frames in both states. ColdAndWarm builds and destroys
 * the level over and over, with the bake files deleted, with them kept, and with no bake at all.
 * Both print medians, and their order of steps decides what each timing includes.
 */
using System.Diagnostics;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// A shipped level's geometry: draw calls and CPU frame time (frame and draw list, no GPU) with its static
/// meshes merged against the same parts drawn one by one, alternating in one run; and the level's build time
/// (instantiate and themed bake) with a cold bake cache against a warm one. The GPU side of both is
/// "--bench scene" in the desktop program.
/// </summary>
public static class LevelBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("render-combine", Combine);
        FrameHarness.Register("level-load", ColdAndWarm);
    }

    const string LEVEL = "Level_Shipping_01";
    const float Dt = 1f / 60f;

    /// <summary>
    /// The folder name holds a new GUID, so bake files of an earlier run are not picked up. Call it
    /// before the host is made and before any path or resource is asked for.
    /// </summary>
    static void Fresh()
    {
        AppPaths.Override(Path.Combine(Path.GetTempPath(), "zs-bench-level-" + Guid.NewGuid().ToString("N")));
        Debug.SetSinks();
        Resources.UnloadAll();
    }

    /// <summary>
    /// Works on an instance, so the loaded template stays as it was for the next build.
    /// LevelBake.Apply is part of the build and so falls inside the warm and cold timings.
    /// </summary>
    static Level Build()
    {
        var template = Resources.Load<Level>("Levels/" + LEVEL) ?? throw new InvalidOperationException($"{LEVEL} does not load");
        var copy = EngineObject.Instantiate(template.gameObject);
        copy.name = template.name;
        var level = copy.GetComponent<Level>()!;
        LevelBake.Apply(level);
        return level;
    }

    static void Combine()
    {
        Fresh();
        using var host = new EngineHost();
        var level = Build();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClipPlane = 200f;
        cam.transform.position = new Vector3(0f, 1.8f, 1f);
        cam.transform.LookAt(new Vector3(0f, 1.2f, 30f));
        var combines = level.GetComponentsInChildren<SimpleMeshCombine>();
        var rs = host.System<RenderSystem>();
        host.Step(3, Dt);

        // The draw list is rebuilt by running a frame, so the switch shows in the count only after
        // the step.
        int Draws(bool merged)
        {
            foreach (var c in combines) c.UseCombined(merged);
            host.Step(1, Dt);
            return rs.drawList.cameras[0].opaque.Count;
        }
        int mergedDraws = Draws(true);
        // Must stay between the two Draws calls: the list still holds the merged frame here, and
        // Draws(false) replaces it.
        if (Environment.GetEnvironmentVariable("ZS_BENCH_LIST") is not null)
            foreach (var g in rs.drawList.cameras[0].opaque.GroupBy(d => Top(d.renderer.transform, level.transform)).OrderByDescending(g => g.Count()))
                Console.WriteLine($"    {g.Count(),4} {g.Key}");
        int partDraws = Draws(false);

        var merged = new List<double>();
        var parts = new List<double>();
        var sw = new Stopwatch();
        for (int round = 0; round < 20; round++)
        {
            // Alternating the two states within a round spreads slow drift of the machine over
            // both. Five untimed steps follow each switch, then 30 timed frames, which gives 600
            // samples a side after 20 rounds.
            foreach (var (on, into) in new[] { (true, merged), (false, parts) })
            {
                foreach (var c in combines) c.UseCombined(on);
                host.Step(5, Dt);
                for (int f = 0; f < 30; f++)
                {
                    sw.Restart();
                    host.Frame(Dt);
                    into.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        }
        int partCount = combines.Sum(c => c.replacedRenderers.Count);
        Console.WriteLine($"{LEVEL}: {partCount} static parts merged into {combines.Sum(c => c.combinedRenderers.Count)} meshes");
        Console.WriteLine($"  draws in view from the start: merged {mergedDraws}, parts one by one {partDraws} -> {(double)partDraws / Math.Max(1, mergedDraws):F1}x fewer (goal >= 3x)");
        Console.WriteLine($"  CPU frame with draw list: merged median {Median(merged):F3} ms, parts {Median(parts):F3} ms -> ratio {Median(merged) / Median(parts):F2}");
    }

    static void ColdAndWarm()
    {
        Fresh();
        var cacheDir = Path.Combine(Application.temporaryCachePath, "LevelBakeConfig");
        var cold = new List<double>();
        var warm = new List<double>();
        var plain = new List<double>();
        var sw = new Stopwatch();
        using var host = new EngineHost();
        Resources.Load<Level>("Levels/" + LEVEL); // the template is parsed once: both sides pay only the build
        for (int round = 0; round < 12; round++)
        {
            // The order matters: the cold build leaves the files on disk that the warm build of
            // the same round reads.
            foreach (var (kind, into) in new[] { ("cold", cold), ("warm", warm), ("none", plain) })
            {
                // As after a restart: the filters are read again, the bakes in memory are gone, only the files stay.
                VertexFilter.ResetStatics();
                Resources.Load<VertexBakeConfig>(LevelBake.CONFIG_PATH)!.Unload(null);
                // Deleting comes before the stopwatch restarts, so its cost stays out of the cold
                // figure.
                if (kind == "cold" && Directory.Exists(cacheDir)) Directory.Delete(cacheDir, true);
                sw.Restart();
                if (kind == "none")
                {
                    var template = Resources.Load<Level>("Levels/" + LEVEL)!;
                    var copy = EngineObject.Instantiate(template.gameObject);
                    // Read before the copy is destroyed, so teardown is not counted; the baked
                    // branch does the same.
                    into.Add(sw.Elapsed.TotalMilliseconds);
                    EngineObject.DestroyImmediate(copy);
                }
                else
                {
                    var level = Build();
                    into.Add(sw.Elapsed.TotalMilliseconds);
                    EngineObject.DestroyImmediate(level.gameObject);
                }
            }
        }
        // The first round pays for the JIT.
        double c = Median(cold.Skip(2)), w = Median(warm.Skip(2)), n = Median(plain.Skip(2));
        Console.WriteLine($"{LEVEL} build (instantiate + merge + themed colours), template already parsed:");
        Console.WriteLine($"  cold bake cache (bake, write) median {c:F2} ms; warm (read the .vfm file) {w:F2} ms -> warm/cold {w / c:F2}");
        Console.WriteLine($"  instantiating alone, no bake: {n:F2} ms, so the bake costs {c - n:F2} ms cold and {w - n:F2} ms warm");
        long bytes = Directory.EnumerateFiles(cacheDir, "*.vfm", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"  cache on disk: {bytes / 1024} KB");
    }

    /// <summary>
    /// Gives the two names nearest below the root, used as a grouping key: a renderer at root/A/B/C
    /// gives "A/B". The walk collects names from the leaf upwards, hence the reversal.
    /// </summary>
    static string Top(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var x = t; x is not null && x != root; x = x.parent) names.Add(x.name);
        names.Reverse();
        return string.Join("/", names.Take(2));
    }

    /// <summary>
    /// Takes the upper middle value for an even count, without averaging: of 10 samples it returns
    /// the sixth smallest. The input must not be empty.
    /// </summary>
    static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }
}
