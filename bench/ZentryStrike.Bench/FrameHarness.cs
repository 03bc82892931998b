/*
 * Keeps a table of benchmark suites by name and runs the chosen ones in turn, writing to the
 * console. Run first has the bench classes put their suites in the table, then looks up the given
 * names, or takes the whole table when no names are given. AsHeadless stands apart: a suite calls
 * it on its own host before it runs frames.
 */
namespace ZentryStrike.Bench;

/// <summary>Named quick measurements that report ratios against a baseline measured in the same run.</summary>
public static class FrameHarness
{
    static readonly Dictionary<string, Action> suites = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string name, Action run) => suites[name] = run;

    /// <summary>As the headless program sets its host: no scene or interface draw list, sound mixed for nobody.</summary>
    public static void AsHeadless(EngineHost host)
    {
        host.System<ZentryStrike.Platform.Rendering.RenderSystem>().buildDrawList = false;
        host.System<ZentryStrike.Platform.UI.UISystem>().buildDrawList = false;
        host.System<ZentryStrike.Platform.Audio.AudioSystem>().unheard = true;
    }

    public static int Run(string[] names)
    {
        CoreBench.RegisterAll();
        RenderBench.RegisterAll();
        LevelBench.RegisterAll();
        ThemeLoadBench.RegisterAll();
        FrameAllocationBench.RegisterAll();
        PhysicsBench.RegisterAll();
        AudioBench.RegisterAll();
        AnimationBench.RegisterAll();
        SaveBench.RegisterAll();
        CharacterBench.RegisterAll();
        ShootingBench.RegisterAll();
        TweenBench.RegisterAll();
        GameScreenBench.RegisterAll();
        var chosen = names.Length == 0 ? suites.Keys.ToArray() : names;
        foreach (var n in chosen)
        {
            // An unknown name ends the run with 2, but suites named before it have already run and
            // printed.
            if (!suites.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"Unknown suite {n}; known: {string.Join(", ", suites.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {n}");
            run();
        }
        return 0;
    }
}
