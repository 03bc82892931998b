using System.Diagnostics;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// The first level of each theme loaded into the running game (the main scene up, headless): the level's
/// build, bake and music, with nothing of that theme loaded yet. Cold: an empty cache directory; warm: the
/// cache files of an earlier run. Each with the sounds prepared at start-up as the program does (given the
/// time the splash and title take), and without (the sounds made by the load itself, as before the bank).
/// </summary>
public static class ThemeLoadBench
{
    public static void RegisterAll() => FrameHarness.Register("level-load-themes", Run);

    const float Dt = 1f / 60f;
    const int Rounds = 5;

    static void Run()
    {
        Debug.SetSinks();
        var warmCache = Path.Combine(Path.GetTempPath(), "zs-bench-themes-" + Guid.NewGuid().ToString("N"));
        var figures = new Dictionary<(string theme, string mode), List<double>>();
        try
        {
            foreach (var (mode, warm, prepared) in new[] { ("warm, prepared", true, true), ("warm, not prepared", true, false),
                         ("cold, prepared", false, true), ("cold, not prepared", false, false) })
            {
                for (int round = 0; round < Rounds; round++)
                {
                    // Two boots: at the first level, then at another theme's, so that every theme's first load comes after start-up.
                    foreach (var loads in Loads(warmCache, warm, prepared))
                    {
                        if (!figures.TryGetValue((loads.theme, mode), out var list)) figures[(loads.theme, mode)] = list = new List<double>();
                        list.Add(loads.ms);
                    }
                }
            }
        }
        finally
        {
            SoundBank.useCacheDirectory = false;
            AppPaths.Override(null);
            try { Directory.Delete(warmCache, true); } catch (IOException) { }
        }
        Console.WriteLine($"A theme's first level loaded into the running game (build, bake, music), median of {Rounds} (goal under 50 ms):");
        foreach (var theme in figures.Keys.Select(k => k.theme).Distinct())
        {
            var row = figures.Where(kv => kv.Key.theme == theme).Select(kv => $"{kv.Key.mode} {Median(kv.Value),6:F1} ms");
            Console.WriteLine($"  {theme,-9} {string.Join(" | ", row)}");
        }
    }

    /// <summary>Boots the game twice in fresh data folders and loads each theme's first level once; the time of each.</summary>
    static IEnumerable<(string theme, double ms)> Loads(string warmCache, bool warm, bool prepared)
    {
        var results = new List<(string, double)>();
        List<(string theme, int index)>? firsts = null;
        for (int boot = 0; boot < 2; boot++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "zs-bench-themes-run-" + Guid.NewGuid().ToString("N"));
            if (warm)
            {
                if (!Directory.Exists(warmCache)) Prime(warmCache);
                CopyDirectory(Path.Combine(warmCache, "cache"), Path.Combine(dir, "cache"));
            }
            AppPaths.Override(dir);
            PlayerPrefs.Reload();
            Resources.UnloadAll();
            SoundBank.useCacheDirectory = true;
            try
            {
                using var host = new EngineHost();
                FrameHarness.AsHeadless(host);
                if (prepared) AudioManager.PrepareSounds();
                int start = boot == 0 || firsts is null ? 0 : firsts[1].index;
                GameBoot.Start(true, start);
                for (int f = 0; f < 30; f++) host.Frame(Dt);
                firsts ??= FirstLevels();
                if (prepared) SoundBank.WaitForPrepared(60_000);
                var startTheme = firsts.First(t => t.index == start).theme;
                foreach (var (theme, index) in firsts)
                {
                    // The first boot loads every theme but its own; the second, booted in another theme, the first one's.
                    if (boot == 0 ? theme == startTheme : theme != firsts[0].theme) continue;
                    var sw = Stopwatch.StartNew();
                    LevelLoadManager.instance!.LoadLevelGeometry(index, true, false, 0);
                    results.Add((theme, sw.Elapsed.TotalMilliseconds));
                    host.Frame(Dt);
                }
                ZentryStrike.Game.Save.Persist.WaitForPendingWrites(5000);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        return results;
    }

    /// <summary>The first level of every theme in the active database, in level order.</summary>
    static List<(string theme, int index)> FirstLevels()
    {
        var db = LevelDatabase.instance ?? throw new InvalidOperationException("no level database after start-up");
        var seen = new List<(string, int)>();
        for (int i = 0; i < db.data.Length; i++)
        {
            var type = db.data[i].themeSettings?.levelType.ToString() ?? "none";
            if (seen.All(s => s.Item1 != type)) seen.Add((type, i));
        }
        return seen;
    }

    /// <summary>One whole run's cache files: every sound and every level's bake.</summary>
    static void Prime(string root)
    {
        AppPaths.Override(root);
        PlayerPrefs.Reload();
        Resources.UnloadAll();
        SoundBank.useCacheDirectory = true;
        using var host = new EngineHost();
        host.System<RenderSystem>().buildDrawList = false;
        AudioManager.PrepareSounds();
        GameBoot.Start(true, 0);
        for (int f = 0; f < 30; f++) host.Frame(Dt);
        foreach (var (_, index) in FirstLevels())
        {
            LevelLoadManager.instance!.LoadLevelGeometry(index, true, false, 0);
            host.Frame(Dt);
        }
        SoundBank.WaitForPrepared(60_000);
        ZentryStrike.Game.Save.Persist.WaitForPendingWrites(5000);
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }
}
