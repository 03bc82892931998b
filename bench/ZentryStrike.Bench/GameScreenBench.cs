using ZentryStrike.Game.Economy;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Bench;

/// <summary>
/// What the game screen costs in play: level 1 played by the automatic player with the in-level display, its
/// panels, the coin bar, the coin burst, the thrown coins and the sponsor card, against the same level with all of
/// them taken out of the main scene (as before the display existed), measured in the same run, alternating.
/// </summary>
public static class GameScreenBench
{
    public static void RegisterAll() => FrameHarness.Register("gamescreen", Measure);

    const int ROUNDS = 2;

    static void Measure()
    {
        var with = new List<ShootingBench.Run>();
        var without = new List<ShootingBench.Run>();
        for (int i = 0; i < ROUNDS; i++)
        {
            without.Add(ShootingBench.Play(withPlayer: true, afterBoot: RemoveDisplay));
            with.Add(ShootingBench.Play(withPlayer: true));
        }
        var bare = Fastest(without);
        var shown = Fastest(with);
        ShootingBench.Report("without the display (baseline)", bare);
        ShootingBench.Report("with the display and panels", shown);
        double a = ShootingBench.Median(shown.frameMs), b = ShootingBench.Median(bare.frameMs);
        double bytesA = (double)shown.bytes / shown.frames, bytesB = (double)bare.bytes / bare.frames;
        Console.WriteLine($"  median frame, with / without: {a / Math.Max(b, 1e-9):F3}x; the display adds {a - b:F4} ms per frame " +
                          $"and {bytesA - bytesB:F0} bytes per frame (goal: under 0.1 ms and 0 B)");
        Console.WriteLine($"  steady frames (median bytes in a frame): with {MedianBytes(shown)}, without {MedianBytes(bare)}");
        Console.WriteLine("  sampled allocations with the display (about one sample per 100 KB):");
        foreach (var (type, n) in shown.sampled.OrderByDescending(kv => kv.Value).Take(8))
            Console.WriteLine($"    {n,4}  {type}");
    }

    // The round with the lower median: the machine is shared, the slower round is the one something else slowed.
    static ShootingBench.Run Fastest(List<ShootingBench.Run> runs) => runs.OrderBy(r => ShootingBench.Median(r.frameMs)).First();

    static long MedianBytes(ShootingBench.Run r) => r.frameBytes.OrderBy(x => x).ElementAt(r.frameBytes.Count / 2);

    // The main scene as it was before the game screen: no screen (so no panels, bar or burst), no thrown coins, no card.
    static void RemoveDisplay()
    {
        if (GameScreen.instance is { } screen) Platform.Core.EngineObject.DestroyImmediate(screen.gameObject);
        if (CoinEjector.instance is { } coins) Platform.Core.EngineObject.DestroyImmediate(coins.gameObject);
        foreach (var card in Platform.Core.EngineObject.FindObjectsOfType<SponsorCard>(true)) Platform.Core.EngineObject.DestroyImmediate(card.gameObject);
    }
}
