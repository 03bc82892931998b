using System.Diagnostics;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--bench pacing": the game runs as it would (add --autoplay N or --frames N), and over the frames in which a
/// level plays it keeps each frame's length from one buffer swap to the next and the process's CPU time, then
/// prints the lengths' p50/p90/p99 against the frame cap and the cores used (CPU seconds per second of play).
/// </summary>
internal sealed class PacingBenchmark
{
    public const string Name = "pacing";

    readonly List<double> lengthsMs = new(1 << 14);
    readonly Process self = Process.GetCurrentProcess();
    long lastSwap;
    long firstSwap;
    TimeSpan firstCpu;
    bool started;

    /// <summary>After each buffer swap; <paramref name="playing"/>: a level is running this frame.</summary>
    public void AfterSwap(bool playing)
    {
        long now = Stopwatch.GetTimestamp();
        if (!playing)
        {
            lastSwap = 0;
            return;
        }
        if (!started)
        {
            started = true;
            firstSwap = now;
            self.Refresh();
            firstCpu = self.TotalProcessorTime;
        }
        else if (lastSwap != 0) lengthsMs.Add((now - lastSwap) * 1000.0 / Stopwatch.Frequency);
        lastSwap = now;
    }

    public void Report(int frameCap)
    {
        if (lengthsMs.Count == 0)
        {
            Console.WriteLine("Frame pacing: no level was played.");
            return;
        }
        self.Refresh();
        double cpu = (self.TotalProcessorTime - firstCpu).TotalSeconds;
        double wall = (Stopwatch.GetTimestamp() - firstSwap) / (double)Stopwatch.Frequency;
        var sorted = lengthsMs.Order().ToArray();
        double P(double p) => sorted[System.Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        string cap = frameCap > 0 ? $"{1000.0 / frameCap:F1} ms ({frameCap} fps cap)" : "no cap";
        Console.WriteLine($"Frame pacing over {sorted.Length} played frames ({wall:F1} s): p50 {P(0.5):F1} ms, p90 {P(0.9):F1} ms, p99 {P(0.99):F1} ms, worst {sorted[^1]:F1} ms; target {cap}");
        Console.WriteLine($"  {sorted.Length / wall:F1} frames a second; cores used {cpu / wall:F2} ({cpu:F1} CPU s over {wall:F1} s, every thread of the process)");
    }
}
