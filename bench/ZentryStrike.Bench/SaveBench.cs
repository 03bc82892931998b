/*
 * Measures what saving and loading a well-filled game record costs, working in a temporary data
 * folder that is removed at the end. SaveCosts warms the code up, then times three things in turn:
 * Save(false) with the wait for its background write, the backup write called directly, and Load.
 * The medians are printed against a 60 Hz frame, and the finally block puts the global game state
 * and paths back.
 */
using System.Diagnostics;
using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// Save-record figures: what a save costs the main thread (serialising only), how long the worker's
/// enciphered three-copy write takes, and a full load, each against a 60 Hz frame.
/// </summary>
public static class SaveBench
{
    public static void RegisterAll() => FrameHarness.Register("save", SaveCosts);

    /// <summary>
    /// One frame in microseconds, about 16,667, so a 100 us save is 0.6% of it.
    /// </summary>
    const double FRAME_US = 1_000_000.0 / 60;

    static GameData FullRecord()
    {
        // Fills the shared current record in place. The weapon list and unlock queue are cleared
        // first because this runs again on each warm-up pass and they would otherwise keep
        // growing.
        var r = GameData.current;
        r.points = 123_456;
        r.games = 4321;
        for (int i = 0; i < GameData.MAX_LEVELS_V2; i++)
        {
            r.levelSaveData[i].unlocked = i < 700;
            // Stars cycle through 1, 2 and 3 over the 700 unlocked levels; locked ones get 0.
            r.levelSaveData[i].stars = i < 700 ? 1 + i % 3 : 0;
        }
        r.weaponSaveData.Clear();
        r.currentUnlockSaveData.unlockOrderIndices.Clear();
        for (int i = 0; i < 40; i++) r.weaponSaveData.Add(new WeaponSaveData(i, i % 3 == 0));
        for (int i = 0; i < 25; i++) r.currentUnlockSaveData.unlockOrderIndices.Enqueue(i);
        return r;
    }

    static double Median(List<double> xs)
    {
        // Sorts the caller's own list, so the samples lose their time order; the medians are taken
        // only after the loops have finished.
        xs.Sort();
        return xs[xs.Count / 2];
    }

    static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    static void SaveCosts()
    {
        var root = Path.Combine(Path.GetTempPath(), "zs-bench-save-" + Guid.NewGuid().ToString("N"));
        // The path has to change before the preferences are reloaded, so that the reload runs
        // against the temporary folder.
        AppPaths.Override(root);
        PlayerPrefs.Reload();
        Debug.SetSinks();
        try
        {
            var record = FullRecord();
            string basePath = GameData.GetSaveGamePath() + "/savegame";
            using var plain = new MemoryStream();
            // Serialises once into memory, for the printed size and as the ready payload of the
            // direct write test, which then times no serialising.
            record.SaveData(plain);
            var bytes = plain.ToArray();
            const int rounds = 400;

            // Warm up long enough for the tiered compiler to have optimised every path, as in a long session.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500)
            {
                GameData.Save(false);
                // Waits for the background write to finish before Load, so the two do not overlap.
                Persist.WaitForPendingWrites(-1);
                GameData.Load();
                record = FullRecord();
            }

            var mainThread = new List<double>();
            var mainCpu = new List<double>();
            var landed = new List<double>();
            long mostBytes = 0, allBytes = 0;
            for (int i = 0; i < rounds; i++)
            {
                // The clock is read outside the byte count: its first read sets up its native call.
                double c0 = ThreadClock.Milliseconds();
                // Counts this thread's allocations only, so what a worker thread allocates does
                // not show up in the figure.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                GameData.Save(false);
                long t1 = Stopwatch.GetTimestamp();
                long made = GC.GetAllocatedBytesForCurrentThread() - b0;
                mainCpu.Add((ThreadClock.Milliseconds() - c0) * 1000.0);
                mostBytes = Math.Max(mostBytes, made);
                allBytes += made;
                // Drains the write before the next round, so each save starts with none pending.
                // The wait falls after t1 and therefore counts only towards the landed time.
                Persist.WaitForPendingWrites(-1);
                long t2 = Stopwatch.GetTimestamp();
                mainThread.Add(Microseconds(t1 - t0));
                // Measured from the same start as the main-thread figure, so it includes that call
                // as well as the wait.
                landed.Add(Microseconds(t2 - t0));
            }

            var worker = new List<double>();
            SaveDataHandler writeBuffer = s => s.Write(bytes);
            for (int i = 0; i < rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Persist.SaveDataWithBackupSync(basePath + ".dat", basePath + ".tmp", basePath + ".old", writeBuffer, true);
                worker.Add(Microseconds(Stopwatch.GetTimestamp() - t0));
            }

            var load = new List<double>();
            // A quarter of the rounds, 100 loads.
            for (int i = 0; i < rounds / 4; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                GameData.Load();
                load.Add(Microseconds(Stopwatch.GetTimestamp() - t0));
            }

            double main = Median(mainThread), write = Median(worker), all = Median(landed), read = Median(load);
            Console.WriteLine($"full record: {bytes.Length} bytes ({GameData.MAX_LEVELS_V2} levels, 40 weapons, 25 queued), median of {rounds}");
            // The average is a whole-number division: 399 bytes over 400 saves prints as 0, and
            // the largest single save beside it reveals such a rare allocation.
            Console.WriteLine($"  Save(false) on the main thread: {main:F1} us = {main / FRAME_US:P2} of a 60 Hz frame (goal < 100 us); allocated {allBytes / rounds} B a save on average, {mostBytes} B at most (goal 0)");
            Console.WriteLine($"  the same, the main thread's CPU time only (what other processes take of the core left out): {Median(mainCpu):F1} us");
            Console.WriteLine($"  background write (encipher, temporary copy flushed to disk, replace): {write:F1} us = {write / main:F1}x the main-thread cost");
            Console.WriteLine($"  Save(false) until the copy has landed: {all:F1} us");
            Console.WriteLine($"  Load() of the main copy: {read:F1} us = {read / FRAME_US:P2} of a frame");
        }
        finally
        {
            // Runs even when a measurement throws, so later benchmarks in the process do not
            // inherit this record or folder. The override is lifted before the preferences are
            // reloaded, for the same reason as at the start.
            GameData.ResetForTests();
            AppPaths.Override(null);
            PlayerPrefs.Reload();
            // An IOException here only leaves a temporary folder behind, so it does not fail the
            // run.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
