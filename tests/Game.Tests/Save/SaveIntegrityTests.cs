/*
 * Damages save data in controlled ways and checks that a load either refuses it or yields exactly
 * the record that was saved. Tests save through GameData and flip bits, or have SaveFileBuilder
 * lay out a plain record, alter it and encipher it. Bytes given to Persist.LoadDataFromBytes
 * exercise the reader alone; files placed at the .dat, .tmp and .old paths exercise the choice of
 * copy in GameData.Load and what it leaves on disk. The last two tests cover the order and overlap
 * of writes.
 */
using System.Text;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;
using Xunit.Abstractions;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>
/// Damaged saves are never taken for good ones: the record's integrity check, the values an older build's
/// record (without the check) may hold, and what becomes of copies that fail or cannot be kept aside.
/// </summary>
public sealed class SaveIntegrityTests : IDisposable
{
    readonly SaveFixture fx = new();
    readonly ITestOutputHelper output;

    public SaveIntegrityTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => fx.Dispose();

    /// <summary>A record with a little of everything in it, saved as the game saves it; its file's bytes.</summary>
    byte[] SavePlayed(int points)
    {
        // Leaves the record in GameData.current as well as on disk, so callers can take
        // RecordBytes.Of(GameData.current) as the expected result. Save(true) is the direct form,
        // so the .dat file is complete when it is read.
        var r = GameData.current;
        r.points = points;
        r.games = 41;
        r.currentWeaponIndex = 2;
        r.weaponSaveData.Clear();
        for (int i = 0; i < 7; i++) r.weaponSaveData.Add(new WeaponSaveData(i, i % 3 == 0));
        for (int i = 0; i < 30; i++) GameData.SetLevelStars(i, 1 + i % 3);
        r.currentUnlockSaveData.unlockOrderIndices = new Queue<int>(new[] { 5, 3, 6 });
        r.currentUnlockSaveData.progress = 0.45f;
        GameData.SetUpgradeLevels(3);
        Assert.True(GameData.Save(true));
        return File.ReadAllBytes(fx.SaveCopy(".dat"));
    }

    static byte[] Flip(byte[] data, int bit)
    {
        // Works on a clone because callers flip the same source again and again. Bits count from
        // the lowest of each byte: bit 13 is byte 1, mask 0x20.
        var copy = (byte[])data.Clone();
        copy[bit / 8] ^= (byte)(1 << (bit % 8));
        return copy;
    }

    /// <summary>Bits of the IV, of the last blocks (padding and check) and spread over the rest: 3,000 in all.</summary>
    static IEnumerable<int> SweepBits(int length, int seed)
    {
        var rng = new System.Random(seed);
        int bits = length * 8;
        for (int b = 0; b < 128; b++) yield return b;
        for (int b = bits - 48 * 8; b < bits; b++) yield return b;
        // Starts at 512, the 128 IV bits plus the 384 tail bits already yielded, which leaves
        // 2,488 random draws; these may repeat a bit. The file must be at least 48 bytes long, or
        // the tail loop would begin at a negative bit.
        for (int i = 128 + 48 * 8; i < 3000; i++) yield return rng.Next(bits);
    }

    /// <summary>
    /// A refusal is not demanded for each flip, but a file that is accepted must give a record that
    /// serialises to the same bytes as the saved one.
    /// </summary>
    [Fact]
    public void EverySingleBitFlipOfASave_IsRefused_OrReadsAsTheSameRecord()
    {
        var file = SavePlayed(777);
        var expected = RecordBytes.Of(GameData.current);
        int refused = 0, same = 0;

        foreach (int bit in SweepBits(file.Length, 3000))
        {
            var record = new GameData();
            if (!Persist.LoadDataFromBytes(Flip(file, bit), record.LoadData, true)) refused++;
            else
            {
                Assert.Equal(expected, RecordBytes.Of(record));
                same++;
            }
        }

        output.WriteLine($"3000 flips: {refused} refused, {same} read as the same record");
        Assert.Equal(3000, refused + same);
    }

    /// <summary>
    /// The flip is made before enciphering, so deciphering succeeds and only the reading of the
    /// record can turn the bytes down. Here no flip may pass, unlike in the test on the enciphered
    /// file.
    /// </summary>
    [Fact]
    public void EveryFlipInsideTheRecord_FailsItsCheck()
    {
        SavePlayed(778);
        var plain = RecordBytes.Of(GameData.current);
        var rng = new System.Random(8);
        // Every bit of the trailing magic and the check, and a spread over the rest, including the bool bytes
        // where any non-zero value would read as the same "true".
        var bits = Enumerable.Range(plain.Length * 8 - 40 * 8, 40 * 8).Concat(Enumerable.Range(0, 600).Select(_ => rng.Next(plain.Length * 8)));

        foreach (int bit in bits)
        {
            var record = new GameData();
            Assert.False(Persist.LoadDataFromBytes(Persist.EncryptBytes(Flip(plain, bit))!, record.LoadData, true), $"bit {bit} passed");
        }
    }

    [Fact]
    public void DamagedButReadableMainCopy_NeverWinsOverAnIntactBackup()
    {
        var older = SavePlayed(100);
        var newer = SavePlayed(200); // .dat = 200, .old = 100
        var newerRecord = RecordBytes.Of(GameData.current);
        Assert.Equal(older, File.ReadAllBytes(fx.SaveCopy(".old")));
        var rng = new System.Random(4);

        for (int i = 0; i < 200; i++)
        {
            // Also removes the .dat.damaged copy of the previous round; otherwise the check for it
            // below could pass on a stale file.
            foreach (var f in Directory.GetFiles(fx.dataDir, "savegame*")) File.Delete(f);
            // Leaves the first and last 16 bytes untouched: the lowest bit picked is 128, the
            // highest 129 short of the length in bits.
            File.WriteAllBytes(fx.SaveCopy(".dat"), Flip(newer, 128 + rng.Next(newer.Length * 8 - 256)));
            File.WriteAllBytes(fx.SaveCopy(".old"), older);
            GameData.ResetForTests();

            Assert.True(GameData.Load());

            // 200 points means the main copy was accepted, which is allowed only with its full
            // record; 100 means the backup was used.
            if (GameData.GetPoints() == 200) Assert.Equal(newerRecord, RecordBytes.Of(GameData.current));
            else
            {
                Assert.Equal(100, GameData.GetPoints());
                Assert.True(File.Exists(fx.SaveCopy(".dat.damaged")), "the damaged main copy was not kept aside");
            }
        }
    }

    public enum Field { Stars, LevelIndex, ProgressNaN, ProgressAboveOne, Points, Weapon, QueueEntry, WeaponIndex, Upgrade, LevelCount, WeaponCount }

    // An older build's record (no check) with one value no build writes: refused with its name, the backup used.
    [Theory]
    [InlineData(Field.Stars, "stars of level 5: 123456")]
    [InlineData(Field.LevelIndex, "levelIndex of level 7: 8")]
    [InlineData(Field.ProgressNaN, "unlock progress NaN")]
    [InlineData(Field.ProgressAboveOne, "unlock progress 1.5")]
    [InlineData(Field.Points, "points -1")]
    [InlineData(Field.Weapon, "currentWeaponIndex -2")]
    [InlineData(Field.QueueEntry, "unlock order entry -4")]
    [InlineData(Field.WeaponIndex, "weaponIndex of weapon 3: 9")]
    [InlineData(Field.Upgrade, "upgrade levels 1, -2, 3, 4")]
    [InlineData(Field.LevelCount, "level count -1")]
    [InlineData(Field.WeaponCount, "weapon count -1")]
    public void OlderRecordWithAnImpossibleValue_IsRefused_AndTheNextCopyIsTried(Field field, string named)
    {
        var b = new SaveFileBuilder();
        var plain = b.Build();
        // Layout the offsets rely on: points at 16, current weapon at 20, level count at 24, then
        // 9 bytes per level from 28, with stars at +1 and levelIndex at +5. So the stars of level
        // 5 sit at 28 + 45 + 1 = 74. The unlock block has progress at +4 and its queue from +12, 4
        // bytes an entry. Then come the weapon count, 5 bytes per weapon with the index at +1, and
        // the upgrade levels. A change of record format must be matched here.
        int unlockAt = 28 + 9 * b.levels;
        int weaponsAt = unlockAt + 12 + 4 * b.queue.Length;
        void Put(int offset, int value) => BitConverter.GetBytes(value).CopyTo(plain, offset);
        switch (field)
        {
            case Field.Stars: Put(28 + 9 * 5 + 1, 123456); break;
            // Entry 7 has to carry its own position, so even the neighbouring 8 is refused.
            case Field.LevelIndex: Put(28 + 9 * 7 + 5, 8); break;
            case Field.ProgressNaN: BitConverter.GetBytes(float.NaN).CopyTo(plain, unlockAt + 4); break;
            case Field.ProgressAboveOne: BitConverter.GetBytes(1.5f).CopyTo(plain, unlockAt + 4); break;
            case Field.Points: Put(16, -1); break;
            case Field.Weapon: Put(20, -2); break;
            case Field.QueueEntry: Put(unlockAt + 12 + 4, -4); break;
            case Field.WeaponIndex: Put(weaponsAt + 4 + 5 * 3 + 1, 9); break;
            case Field.Upgrade: Put(weaponsAt + 4 + 5 * b.weapons + 4, -2); break;
            case Field.LevelCount: Put(24, -1); break;
            case Field.WeaponCount: Put(weaponsAt, -1); break;
        }
        File.WriteAllBytes(fx.SaveCopy(".dat"), Persist.EncryptBytes(plain)!);
        // The backup has its own points value, so the 2 read below proves which copy was loaded.
        new SaveFileBuilder { points = 2 }.WriteTo(fx.SaveCopy(".old"));

        Assert.True(GameData.Load());

        Assert.Equal(2, GameData.GetPoints());
        Assert.Contains("BAD SAVEGAME FIELD: " + named, fx.Errors);
    }

    public enum Tail { Valid, WrongTag, WrongDigest, CutShort, OneByteMore, JunkWithoutCheck }

    [Theory]
    [InlineData(Tail.Valid, true)]
    [InlineData(Tail.WrongTag, false)]
    [InlineData(Tail.WrongDigest, false)]
    [InlineData(Tail.CutShort, false)]
    [InlineData(Tail.OneByteMore, false)]
    [InlineData(Tail.JunkWithoutCheck, false)]
    public void WhatFollowsTheTrailingMagic_IsTheCheckOrNothing(Tail tail, bool loads)
    {
        // All but JunkWithoutCheck start from a record with a check, which takes the last 36
        // bytes: WrongTag alters its first byte, WrongDigest its last, and CutShort leaves 26 of
        // them. The appended zero shows that a single surplus byte is refused with or without a
        // check.
        var plain = new SaveFileBuilder { check = tail != Tail.JunkWithoutCheck }.Build();
        plain = tail switch
        {
            Tail.WrongTag => plain.Select((x, i) => i == plain.Length - 36 ? (byte)(x ^ 1) : x).ToArray(),
            Tail.WrongDigest => plain.Select((x, i) => i == plain.Length - 1 ? (byte)(x ^ 0x80) : x).ToArray(),
            Tail.CutShort => plain[..^10],
            Tail.OneByteMore or Tail.JunkWithoutCheck => plain.Append((byte)0).ToArray(),
            _ => plain,
        };
        var record = new GameData();

        Assert.Equal(loads, Persist.LoadDataFromBytes(Persist.EncryptBytes(plain)!, record.LoadData, true));
        if (!loads) Assert.Equal("BAD SAVEGAME CHECK", Assert.Single(fx.Errors));
    }

    [Fact]
    public void ThingInPlaceOfTheMainCopy_IsNeverOverwritten_AndTheRunDoesNotSave()
    {
        // A folder where the main copy should be cannot be read or kept aside, whoever runs the game.
        var old = new SaveFileBuilder { points = 5 }.BuildEnciphered();
        File.WriteAllBytes(fx.SaveCopy(".old"), old);
        Directory.CreateDirectory(fx.SaveCopy(".dat"));
        File.WriteAllText(Path.Combine(fx.SaveCopy(".dat"), "inside"), "mine");

        Assert.True(GameData.Load());
        Assert.Equal(5, GameData.GetPoints());
        Assert.NotNull(GameData.savingOffReason);
        Assert.Contains(fx.Errors, e => e.StartsWith("Saving is off for this run: " + fx.SaveCopy(".dat"), StringComparison.Ordinal));

        GameData.AddPoints(10);
        Assert.False(GameData.Save(false));
        Assert.False(GameData.Save(true));
        // Comes before the file checks so that a background write, had one been started, could not
        // slip in after them.
        fx.FinishWrites();

        Assert.Equal("mine", File.ReadAllText(Path.Combine(fx.SaveCopy(".dat"), "inside")));
        Assert.Equal(old, File.ReadAllBytes(fx.SaveCopy(".old")));
        Assert.False(File.Exists(fx.SaveCopy(".tmp")));
    }

    /// <summary>
    /// Mode None does not hold back a process running as root, so the load and both saves run in a
    /// child started with permissionsInForce. Points tell the copies apart: 40 is the unreadable
    /// main copy, 30 the backup, 50 the temporary one, which is chosen ahead of the backup when
    /// present.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void UnreadableMainCopy_SurvivesTwoSaves_AndTheRunSaysItDoesNotSave(bool withTemporaryCopy)
    {
        var root = fx.root;
        var main = new SaveFileBuilder { points = 40 }.BuildEnciphered();
        var backup = new SaveFileBuilder { points = 30 }.BuildEnciphered();
        File.WriteAllBytes(fx.SaveCopy(".dat"), main);
        File.WriteAllBytes(fx.SaveCopy(".old"), backup);
        if (withTemporaryCopy) new SaveFileBuilder { points = 50 }.WriteTo(fx.SaveCopy(".tmp"));
        File.SetUnixFileMode(fx.SaveCopy(".dat"), UnixFileMode.None);
        string text;
        try
        {
            (int code, text) = SaveChild.Run(permissionsInForce: true, root, "--load-and-save");
            Assert.True(code == 0, text);
        }
        finally
        {
            // Needed whatever the child did: the comparison below reads this file and could not
            // while its mode is None.
            File.SetUnixFileMode(fx.SaveCopy(".dat"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Assert.Contains(withTemporaryCopy ? "loaded True 50" : "loaded True 30", text);
        Assert.Contains("saving-off True", text);
        Assert.Contains("Saving is off for this run: " + fx.SaveCopy(".dat"), text);
        Assert.Contains("saved False False", text);
        Assert.Equal(main, File.ReadAllBytes(fx.SaveCopy(".dat")));
        Assert.Equal(backup, File.ReadAllBytes(fx.SaveCopy(".old")));
        Assert.Equal(withTemporaryCopy, File.Exists(fx.SaveCopy(".tmp"))); // not promoted over the unreadable copy
    }

    /// <summary>
    /// Even points mark the background save and odd ones the direct save: round 3 writes 6, then 7.
    /// If the background write landed last, the file would hold 6.
    /// </summary>
    [Fact]
    public void OverlappingBackgroundAndDirectSaves_LandInOrder_AndEveryOneSucceeds()
    {
        var dat = fx.SaveCopy(".dat");
        for (int i = 0; i < 60; i++)
        {
            GameData.current.points = 2 * i;
            Assert.True(GameData.Save(false));
            GameData.current.points = 2 * i + 1;
            Assert.True(GameData.Save(true));

            // The direct save lands after the background one asked for before it.
            var onDisk = new GameData();
            Assert.True(Persist.LoadDataFromPath(dat, onDisk.LoadData, true));
            Assert.Equal(2 * i + 1, onDisk.points);
        }
        fx.FinishWrites();
        Assert.Empty(fx.Errors);
    }

    /// <summary>
    /// Four threads make 25 writes each to one set of three paths, using the direct form for even i
    /// and the background form for odd i. Which record lands last is not fixed, so the files are
    /// checked only for the prefix that all records share.
    /// </summary>
    [Fact]
    public void ThreeFileWrites_FromManyThreadsAtOnce_AllSucceed_AndLeaveAReadableCopy()
    {
        string dat = fx.PathOf("t.dat"), tmp = fx.PathOf("t.tmp"), old = fx.PathOf("t.old");
        int failures = 0;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 25; i++)
            {
                var text = Encoding.UTF8.GetBytes($"record {t}:{i} " + new string('x', 4000 + 100 * i));
                bool ok = (i % 2 == 0)
                    ? Persist.SaveDataWithBackupSync(dat, tmp, old, s => s.Write(text), true)
                    : Persist.SaveDataWithBackup(dat, tmp, old, text, true);
                // The threads share this counter, so a plain increment could lose a failure.
                if (!ok) Interlocked.Increment(ref failures);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        fx.FinishWrites();

        Assert.Equal(0, failures);
        Assert.StartsWith("record ", Persist.ReadAllText(dat, true));
        Assert.StartsWith("record ", Persist.ReadAllText(old, true));
        Assert.False(File.Exists(tmp));
    }
}
