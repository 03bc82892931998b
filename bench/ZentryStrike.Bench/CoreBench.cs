namespace ZentryStrike.Bench; public static class CoreBench { public static void RegisterAll() { } }
