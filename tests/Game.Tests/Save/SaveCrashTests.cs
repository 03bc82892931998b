/*
 * Runs the saving program as a child process, kills it at a random moment and then loads its files
 * in the test process, 200 times over the same directory. Child gathers the output lines through a
 * queue, and the last "saved N" line tells which save is known to have landed. Two numbers carry
 * over between rounds: confirmed, the lowest record the next load may give, and onDisk, which the
 * next child must report when it is ready.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;
using ZentryStrike.Platform.Storage;
using ZentryStrike.SaveCrashChild;
using Xunit.Abstractions;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>
/// A separate process saves the record in a loop and is killed at random moments. After every kill the
/// record on disk must be whole and be the last one saved or the one before it, never a fresh start once
/// any save has landed.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    readonly SaveFixture fx = new();
    readonly ITestOutputHelper output;

    public SaveCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => fx.Dispose();

    const int KILLS = 200;

    sealed class Child : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Filled by the process's output events and completed at end of output, which is what ends
        /// the loops that consume it.
        /// </summary>
        readonly BlockingCollection<string> lines = new();
        /// <summary>
        /// Keeps the lines WaitUntilReady has already taken off the queue, so that KillAndCollect
        /// searches the whole output.
        /// </summary>
        readonly List<string> seen = new();

        public Child(string root)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "ZentryStrike.SaveCrashChild.dll");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(root);
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) =>
            {
                // A null Data marks the end of the output stream; without CompleteAdding the
                // readers would block for good.
                if (e.Data is null) lines.CompleteAdding();
                else lines.Add(e.Data);
            };
            // The text is dropped, but the pipe has to be drained or a child that writes a lot to
            // it would block.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>The number of the "ready N" line, or null when the child died first.</summary>
        public int? WaitUntilReady()
        {
            foreach (var line in lines.GetConsumingEnumerable())
            {
                seen.Add(line);
                if (line.StartsWith("ready ", StringComparison.Ordinal)) return int.Parse(line[6..]);
            }
            return null;
        }

        /// <summary>Kills the child and returns the number of the last "saved N" line it printed, if any.</summary>
        public int? KillAndCollect()
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { /* already gone */ }
            // Without a timeout this also waits until the redirected output has been handled, so
            // the lines printed just before the kill are in the queue.
            process.WaitForExit();
            seen.AddRange(lines.GetConsumingEnumerable());
            var last = seen.LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal));
            return last is null ? null : int.Parse(last[6..]);
        }

        public void Dispose()
        {
            process.Dispose();
            lines.Dispose();
        }
    }

    static void WaitRandomly(System.Random rng, double maxMs)
    {
        // Converts milliseconds to timer ticks: a draw of 0.5 with maxMs 25 is 12.5 ms. Spinning
        // hits such short moments more finely than Thread.Sleep.
        var until = Stopwatch.GetTimestamp() + (long)(rng.NextDouble() * maxMs * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(50);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void KilledWhileSaving_NextLoadIsTheLastOrTheOneBeforeLastRecord()
    {
        // The fixed seed repeats the choices and waiting times, but where a kill lands still
        // depends on scheduling.
        var rng = new System.Random(20261222);
        int? confirmed = null; // last record known to have landed
        int onDisk = 0, killsDuringWrites = 0;

        for (int kill = 0; kill < KILLS; kill++)
        {
            using var child = new Child(fx.root);
            bool early = rng.Next(8) == 0;
            if (early)
            {
                WaitRandomly(rng, 150); // during start-up or the load and its promotion
            }
            else
            {
                int? ready = child.WaitUntilReady();
                Assert.True(ready is not null, "the child died before loading");
                // The child must start from the same record this process loaded after the previous
                // kill, or 0 in the first round.
                Assert.Equal(onDisk, ready);
                WaitRandomly(rng, 25);
            }
            int? saved = child.KillAndCollect();
            // A child that printed no "saved" line proves nothing new, so the earlier number
            // stands.
            if (saved is not null) confirmed = saved;
            // Has to come before GameData.Load, which may promote the temporary copy and so remove
            // it.
            if (File.Exists(fx.SaveCopy(".tmp"))) killsDuringWrites++;

            GameData.ResetForTests();
            PlayerPrefs.Reload();
            bool loaded = GameData.Load();

            var record = GameData.current;
            Assert.Null(CrashRecord.Mismatch(record));
            if (confirmed is int c)
            {
                Assert.True(loaded, $"kill {kill}: a fresh record after save {c} had landed");
                // A kill can fall between a save landing and its line being printed. If "saved 41"
                // was the last line, both 41 and 42 are right.
                Assert.True(record.points == c || record.points == c + 1, $"kill {kill}: loaded {record.points}, last landed {c}");
            }
            else
            {
                // Before any confirmation only the first save can have landed unreported, so the
                // result is a new record or record 1.
                Assert.True(!loaded || record.points == 1, $"kill {kill}: loaded {record.points} before any save was confirmed");
            }
            // A record that loaded is on disk, so later rounds may not fall behind it even if its
            // line was never printed.
            if (loaded) confirmed = record.points;
            onDisk = record.points;
        }

        output.WriteLine($"{KILLS} kills, {killsDuringWrites} left a temporary copy behind, last record {confirmed}");
        Assert.NotNull(confirmed);
        // Demands more than one landed save per kill on average.
        Assert.True(confirmed > KILLS, "the child saved too rarely to test anything");
        Assert.True(killsDuringWrites > 0, "no kill landed during a write");
    }
}
