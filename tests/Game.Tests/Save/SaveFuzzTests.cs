/*
 * Builds up to three save files per case from random, mutated or valid data, works out what the
 * loader ought to do with them, and compares that with what GameData.Load does. The expectation
 * comes from ReadsAs, which reads one copy alone from memory, applied in the loader's order. The
 * cases run on a worker thread so that the test thread can time out a hang. The test sets
 * baseRecord and countOffsets before that thread starts, because DamagedCopy and Mutate depend on
 * them.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;
using ZentryStrike.Platform.Storage;
using Xunit.Abstractions;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>
/// Random and mutated save copies fed to <see cref="GameData.Load"/>: it never throws or hangs, and it ends
/// either with the first copy that reads well (main, temporary, backup) or with a new record.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    readonly SaveFixture fx = new();
    readonly ITestOutputHelper output;

    public SaveFuzzTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => fx.Dispose();

    const int CASES = 20_000;

    static readonly int[] interesting = { 0, 1, -1, 4, 5, 8, 499, 500, 1999, 2000, 2001, int.MaxValue, int.MinValue, 1 << 20, 0x7FFF, 0xFFFF };

    /// <summary>
    /// Drawn from only on the worker thread, since System.Random is not thread-safe. The fixed seed
    /// makes a reported case number repeatable.
    /// </summary>
    readonly System.Random rng = new(5150);
    byte[] baseRecord = Array.Empty<byte>();
    int[] countOffsets = Array.Empty<int>();
    /// <summary>
    /// Volatile because the test thread reads it while the worker may still be running, to name the
    /// case that hangs.
    /// </summary>
    volatile int at;

    static byte[] Plain(GameData record) => RecordBytes.Of(record);

    static GameData FullRecord()
    {
        var r = new GameData { points = 999, games = 5, currentWeaponIndex = 2 };
        for (int i = 0; i < 9; i++) r.weaponSaveData.Add(new WeaponSaveData(i, i % 2 == 0));
        // The number of queued entries is built into countOffsets as 4 * 3, so the two must change
        // together.
        foreach (var q in new[] { 3, 8, 1 }) r.currentUnlockSaveData.unlockOrderIndices.Enqueue(q);
        for (int i = 0; i < 40; i++) GameData_SetStars(r, i, i % 4);
        return r;
    }

    static void GameData_SetStars(GameData r, int level, int stars)
    {
        // Level + 1 must exist as well, so the last level of the list cannot be passed.
        r.levelSaveData[level].stars = stars;
        r.levelSaveData[level + 1].unlocked = true;
    }

    byte[] RandomBytes(int max)
    {
        var b = new byte[rng.Next(max + 1)];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>Changes a few bytes, bits, or the length of <paramref name="data"/>.</summary>
    byte[] Mutate(byte[] data, bool plaintext)
    {
        var b = data.ToList();
        // A container takes up to six edits but a plain record at most three, and only a plain
        // record can draw the count and version edit in case 6.
        int edits = 1 + rng.Next(plaintext ? 3 : 6);
        for (int e = 0; e < edits; e++)
        {
            // A case whose guard fails falls through to default, which in turn does nothing below
            // four bytes. Data emptied by an earlier edit is therefore harmless to the later ones.
            switch (rng.Next(plaintext ? 8 : 6))
            {
                case 0 when b.Count > 0: b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when b.Count > 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 2:
                    // The cut ranges from 0, which empties the data, to b.Count, which leaves it
                    // whole.
                    int cut = rng.Next(b.Count + 1);
                    b.RemoveRange(cut, b.Count - cut);
                    break;
                case 3: b.AddRange(RandomBytes(40)); break;
                case 4 when b.Count >= 48:
                    // Swaps two whole 16-byte blocks, the AES block size, so the length stays
                    // valid and only the contents are wrong. In a container, block 0 is the IV.
                    int x = 16 * rng.Next(b.Count / 16), y = 16 * rng.Next(b.Count / 16);
                    for (int i = 0; i < 16 && x + i < b.Count && y + i < b.Count; i++) (b[x + i], b[y + i]) = (b[y + i], b[x + i]);
                    break;
                case 5 when b.Count > 0:
                    int from = rng.Next(b.Count);
                    for (int i = from; i < Math.Min(b.Count, from + rng.Next(64)); i++) b[i] = 0;
                    break;
                case 6 when b.Count >= 8: // a count or a version field set to an edge value
                    // Clearing the lowest bit turns a draw of 4 to 7 into offset 4 or 6, picked
                    // one time in three; otherwise one of the count offsets is hit.
                    int off = rng.Next(3) == 0 ? rng.Next(4, 8) & ~1 : countOffsets[rng.Next(countOffsets.Length)];
                    // An earlier edit may have cut the data short of this offset.
                    if (off + 4 <= b.Count)
                    {
                        // Offsets 4 and 6 get a small number from 0 to 10, close to real versions,
                        // so that the reader often gets past its version check. Four bytes are
                        // written, so a value at 4 also clears 6 and 7.
                        var v = BitConverter.GetBytes(off is 4 or 6 ? rng.Next(0, 11) : interesting[rng.Next(interesting.Length)]);
                        for (int i = 0; i < 4; i++) b[off + i] = v[i];
                    }
                    break;
                default:
                    if (b.Count >= 4)
                    {
                        var v = BitConverter.GetBytes(interesting[rng.Next(interesting.Length)]);
                        int o = rng.Next(b.Count - 3);
                        for (int i = 0; i < 4; i++) b[o + i] = v[i];
                    }
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>One copy's content: random, a mutated container, or a mutated record (of any version) enciphered.</summary>
    byte[] DamagedCopy()
    {
        // Of ten draws two give plain noise, two a damaged container, one a record built with
        // another minor version and five a damaged current record. The last two kinds are changed
        // before they are enciphered, so the damage passes the cipher and reaches the record
        // parser.
        switch (rng.Next(10))
        {
            case 0: return RandomBytes(64);
            case 1: return RandomBytes(40_000);
            case 2:
            case 3: return Mutate(Persist.EncryptBytes(baseRecord)!, plaintext: false);
            case 4:
                var old = new SaveFileBuilder { minor = (ushort)rng.Next(4, 9), levels = rng.Next(3) == 0 ? 500 : rng.Next(0, 2100) };
                // One in three stays unmutated, so intact records of these versions are loaded
                // too.
                return Persist.EncryptBytes(rng.Next(3) == 0 ? old.Build() : Mutate(old.Build(), plaintext: true))!;
            default: return Persist.EncryptBytes(Mutate(baseRecord, plaintext: true))!;
        }
    }

    /// <summary>What a copy reads as on its own, or null when it does not read.</summary>
    static byte[]? ReadsAs(byte[]? file)
    {
        if (file is null) return null;
        var record = new GameData();
        // Loading from bytes does not log, so the log checked after GameData.Load holds only the
        // loader's own lines.
        return Persist.LoadDataFromBytes(file, record.LoadData, true) ? Plain(record) : null;
    }

    static void AssertWhole(GameData r)
    {
        Assert.True(r.levelSaveData.Count >= GameData.MAX_LEVELS_V2);
        Assert.DoesNotContain(null, r.levelSaveData);
        Assert.DoesNotContain(null, r.weaponSaveData);
        Assert.NotNull(r.currentUnlockSaveData.unlockOrderIndices);
        Assert.NotNull(r.upgradeSaveData);
        // What loaded writes and reads back unchanged.
        var again = new GameData();
        Assert.True(Persist.LoadDataFromBytes(Persist.EncryptBytes(Plain(r))!, again.LoadData, true));
        Assert.Equal(Plain(r), Plain(again));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void RandomAndMutatedCopies_NeverThrowOrHang_AndLoadTheFirstGoodCopyOrANewRecord()
    {
        var full = FullRecord();
        baseRecord = Plain(full);
        // Offsets into the plain record: 28 bytes, then 9 for each level. With 2000 levels
        // unlockAt would be 18028 and the offsets 24, 18036 and 18052, so a change to the record
        // layout has to be carried over here.
        int unlockAt = 28 + 9 * full.levelSaveData.Count;
        countOffsets = new[] { 24, unlockAt + 8, unlockAt + 12 + 4 * 3 };
        var fresh = Plain(new GameData());
        // One array is shared by all cases, so that ReferenceEquals below can tell this backup
        // from a damaged one.
        var validOld = Persist.EncryptBytes(new SaveFileBuilder { points = 31337 }.Build())!;
        int mutatedLoaded = 0, fellBack = 0, startedOver = 0;
        Exception? failure = null;

        var worker = new Thread(() =>
        {
            try
            {
                for (at = 0; at < CASES; at++)
                {
                    // The previous case's copies must go, or an absent copy in this case would
                    // still be found on disk.
                    foreach (var f in Directory.GetFiles(fx.dataDir, "savegame*")) File.Delete(f);
                    PlayerPrefs.Reload();
                    fx.log.Clear();
                    var dat = rng.Next(10) == 0 ? null : DamagedCopy();
                    var tmp = rng.Next(4) == 0 ? DamagedCopy() : null;
                    var old = rng.Next(2) == 0 ? validOld : (rng.Next(3) == 0 ? DamagedCopy() : null);
                    var copies = new[] { (".dat", dat), (".tmp", tmp), (".old", old) };
                    foreach (var (ext, content) in copies)
                        if (content is not null) File.WriteAllBytes(fx.SaveCopy(ext), content);

                    var expectedFailures = new List<string>();
                    byte[]? expected = null;
                    string? source = null;
                    // Follows the loader's order and stops at the first copy that reads. Absent
                    // copies are skipped without a log line, and each present one before the good
                    // copy must be logged.
                    foreach (var (ext, content) in copies)
                    {
                        if (content is null) continue;
                        expected = ReadsAs(content);
                        source = ext;
                        if (expected is not null) break;
                        expectedFailures.Add("Failure loading data from: " + fx.SaveCopy(ext));
                    }

                    GameData.ResetForTests();
                    bool loaded = GameData.Load();

                    Assert.Equal(expected is not null, loaded);
                    Assert.Equal(!loaded, GameData.newSaveGame);
                    Assert.Equal(expected ?? fresh, Plain(GameData.current));
                    // Filtered by prefix, so that other errors, such as a failed promotion, do not
                    // disturb the comparison.
                    Assert.Equal(expectedFailures, fx.Errors.Where(e => e.StartsWith("Failure loading", StringComparison.Ordinal)));
                    AssertWhole(GameData.current);
                    if (!loaded) startedOver++;
                    else if (source != ".old" || !ReferenceEquals(old, validOld)) mutatedLoaded++;
                    else fellBack++;
                }
            }
            catch (Exception e)
            {
                // An exception that left a plain thread would end the test process, so it is
                // handed over and raised after the join.
                failure = e;
            }
        });
        worker.Start();

        Assert.True(worker.Join(TimeSpan.FromMinutes(5)), $"the loader hung at case {at}");
        if (failure is not null) throw new Xunit.Sdk.XunitException($"case {at}: {failure}");
        output.WriteLine($"{CASES} cases: {mutatedLoaded} loaded a damaged-looking copy that still read, {fellBack} fell back to the backup, {startedOver} started over");
        // Guards the test itself: if the generator drifted so that one outcome no longer occurred,
        // the checks above would still pass.
        Assert.True(mutatedLoaded > 0 && fellBack > 0 && startedOver > 0, "the cases did not reach every outcome");
    }
}
