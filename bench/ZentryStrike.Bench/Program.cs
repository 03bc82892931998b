using BenchmarkDotNet.Running;

namespace ZentryStrike.Bench;

public static class Program
{
    /// <summary>
    /// "frames" runs the in-process frame harness (ratios and allocations, quick); "soak [LEVELS]" plays LEVELS
    /// levels headless and checks that memory, scene objects and physics bodies stay flat (minutes);
    /// anything else goes to BenchmarkDotNet's switcher (e.g. --filter *Instantiate*).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return LevelSoak.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
