using System.Diagnostics;
using Raylib_cs;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--bench scene": a shipped level in the window, frozen at its first stop (time scale 0, so every frame draws
/// the same picture), drawn in alternating rounds: its static meshes merged against the parts one by one, and
/// the scene at render scale 0.5 against 1.0. Figures: draw calls per frame and the median whole-frame time
/// (engine frame, 3D drawing, UI, buffer swap) of each side, measured in the same run.
/// </summary>
internal static class SceneBenchmark
{
    public const string Name = "scene";
    const int Rounds = 8;

    public static int Run(SceneRenderer renderer, Action drawUi, int framesPerRound, int level)
    {
        Raylib.SetTargetFPS(0);
        var host = EngineHost.Current;
        var rendering = host.System<RenderSystem>();
        GameBoot.Start(skipSplash: true, level);
        // The level loads, the player walks to the first stop.
        for (int i = 0; i < 600 && !(GameManager.instance is { } gm && gm.gameStarted && !gm.movingInSegment && gm.currentActionSegment is not null); i++)
            host.Frame(1f / 60f);
        Time.timeScale = 0f;
        var scene = SceneRT.instance ?? throw new InvalidOperationException("the main scene has no SceneRT");
        var combines = EngineObject.FindObjectsOfType<SimpleMeshCombine>();
        QualityManager.SetRenderScale(0.5f);

        int drawCalls = 0;
        double Frame()
        {
            var sw = Stopwatch.StartNew();
            host.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(rendering.drawList);
            drawCalls = renderer.drawCalls;
            drawUi();
            Raylib.EndDrawing();
            return sw.Elapsed.TotalMilliseconds;
        }

        (double ms, int draws) Measure(Action setUp)
        {
            setUp();
            for (int i = 0; i < 10; i++) Frame(); // the change settles (a render target is made on the next frame)
            var times = new List<double>();
            for (int i = 0; i < framesPerRound; i++) times.Add(Frame());
            return (Median(times), drawCalls);
        }

        void Merged(bool on)
        {
            foreach (var c in combines) c.UseCombined(on);
        }

        var merged = new List<(double, int)>();
        var parts = new List<(double, int)>();
        var half = new List<(double, int)>();
        var full = new List<(double, int)>();
        for (int round = 0; round < Rounds; round++)
        {
            merged.Add(Measure(() => { scene.enabled = false; Merged(true); }));
            parts.Add(Measure(() => { scene.enabled = false; Merged(false); }));
            half.Add(Measure(() => { Merged(true); scene.enabled = true; }));
            full.Add(Measure(() => { Merged(true); scene.enabled = false; }));
        }
        Merged(true);
        var level0 = LevelLoadManager.instance?.currentLevel?.name ?? "?";
        Console.WriteLine($"Scene benchmark, {level0} at its first stop, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rounds} rounds x {framesPerRound} frames per side:");
        Report("merged static meshes", merged, "parts one by one", parts);
        Report("render scale 0.5", half, "render scale 1.0", full);
        Time.timeScale = 1f;
        return 0;
    }

    static void Report(string a, List<(double ms, int draws)> x, string b, List<(double ms, int draws)> y)
    {
        double mx = Median(x.Select(v => v.ms).ToList()), my = Median(y.Select(v => v.ms).ToList());
        int dx = x[^1].draws, dy = y[^1].draws;
        Console.WriteLine($"  {a}: {dx} draw calls, median frame {mx:F2} ms");
        Console.WriteLine($"  {b}: {dy} draw calls, median frame {my:F2} ms");
        Console.WriteLine($"  -> {a} / {b}: frame time {mx / my:F2}, draw calls {(double)dx / Math.Max(1, dy):F2}");
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(v => v).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
