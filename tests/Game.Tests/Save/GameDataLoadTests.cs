/*
 * Pins the bytes of the save record, the versions that still load, and the fallback from a bad
 * copy to the next one. Most tests place hand-built or damaged files at the copy paths, call
 * GameData.Load, and then inspect the static record and the captured log. Files, catalog and
 * stored preferences have to be in place before the load, because that is when they are read.
 * Saves finish in the background, so a test waits for them before it reloads or looks at the disk.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>The record's file layout, the versions it reads, and how it loads from the three copies.</summary>
public sealed class GameDataLoadTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void NewRecord_HasEveryLevelSlot_AndOneLockedRecordPerWeapon()
    {
        // The premium weapon gets a record as well: three names, three records.
        WeaponCatalogFixture.With("Pistol", "Shotgun", "*Golden").Install();

        var record = new GameData();

        Assert.Equal(2000, record.levelSaveData.Count);
        Assert.True(record.levelSaveData[0].unlocked);
        Assert.Equal(1, record.levelSaveData.Count(l => l.unlocked));
        Assert.All(record.levelSaveData, l => Assert.Equal(0, l.stars));
        Assert.Equal(Enumerable.Range(0, 2000), record.levelSaveData.Select(l => l.levelIndex));
        Assert.Equal(new[] { 0, 1, 2 }, record.weaponSaveData.Select(w => w.weaponIndex));
        Assert.All(record.weaponSaveData, w => Assert.False(w.unlocked));
        Assert.Equal(0, record.creationDate.Ticks);
        Assert.Equal((0, 0, 0UL), (record.points, record.currentWeaponIndex, record.games));
        Assert.Empty(record.currentUnlockSaveData.unlockOrderIndices);
    }

    /// <summary>
    /// Both lists are tried empty and filled, because the queue and the weapons shift the offset of
    /// everything after them.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    public void Written_Record_FollowsTheVersion08Layout(int queued, int weapons)
    {
        // The four bytes of points all differ, so the 4, 3, 2, 1 found below proves that the low
        // byte comes first. No catalog is installed, so the weapon list starts empty and holds
        // just what the loop adds.
        var record = new GameData { points = 0x01020304, currentWeaponIndex = 7, games = 9, creationDate = new DateTime(1234567, DateTimeKind.Utc) };
        for (int i = 0; i < queued; i++) record.currentUnlockSaveData.unlockOrderIndices.Enqueue(40 + i);
        for (int i = 0; i < weapons; i++) record.weaponSaveData.Add(new WeaponSaveData(i, i == 1));
        record.levelSaveData[1].stars = 2;

        var all = RecordBytes.Of(record);
        // The layout, then the integrity check after the trailing magic: its tag and the SHA-256 of the layout.
        var bytes = all[..^36];
        // The fixed part is a 28-byte header, 2000 levels of 9 bytes, 8 for the unlock's index and
        // progress, 4 for each of the two counts, 16 for upgrades, 8 for games and 4 for the
        // trailing magic: 18072. A queued weapon adds 4 bytes and a weapon record 5.
        Assert.Equal(18072 + 4 * queued + 5 * weapons, bytes.Length);
        Assert.Equal(new byte[] { 0x53, 0x48, 0x43, 0x4B }, all[^36..^32]);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(bytes), all[^32..]);
        // The magic 0xA104FABD with its low byte first, then major 0 and minor 8 in two bytes
        // each.
        Assert.Equal(new byte[] { 0xBD, 0xFA, 0x04, 0xA1, 0, 0, 8, 0 }, bytes[..8]);
        Assert.Equal(1234567L, BitConverter.ToInt64(bytes, 8));
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, bytes[16..20]);
        Assert.Equal(7, BitConverter.ToInt32(bytes, 20));
        Assert.Equal(2000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0 }, bytes[28..46]); // levels 0 and 1
        // The unlock block starts at 18028. Its index and progress take 8 bytes, then come the
        // queue count and the queued entries.
        int unlockAt = 28 + 9 * 2000;
        Assert.Equal(queued, BitConverter.ToInt32(bytes, unlockAt + 8));
        // With 3 queued this is 18028 + 12 + 12 = 18052.
        int weaponsAt = unlockAt + 12 + 4 * queued;
        Assert.Equal(weapons, BitConverter.ToInt32(bytes, weaponsAt));
        // Weapon 1 lies past the 4-byte count and the 5 bytes of weapon 0, hence the 9.
        if (weapons > 1) Assert.Equal(new byte[] { 1, 1, 0, 0, 0 }, bytes[(weaponsAt + 9)..(weaponsAt + 14)]); // unlocked, then index
        // Games is the 8 bytes just ahead of the 4-byte trailing magic.
        Assert.Equal(9UL, BitConverter.ToUInt64(bytes, bytes.Length - 12));
        Assert.Equal(new byte[] { 0xBD, 0xFA, 0x04, 0xA1 }, bytes[^4..]);
    }

    [Fact]
    public void SavedRecord_LoadsBackIdentical_IncludingTheQueueOrder()
    {
        var record = GameData.current;
        record.points = 5150;
        record.currentWeaponIndex = 3;
        record.games = 12;
        record.creationDate = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        for (int i = 0; i < 6; i++) record.weaponSaveData.Add(new WeaponSaveData(i, i % 3 == 0));
        GameData.SetLevelStars(0, 3);
        GameData.SetLevelStars(1, 2);
        // Neither ascending nor descending, so a load that sorted or reversed the queue would
        // show.
        foreach (var w in new[] { 9, 2, 7, 4 }) record.currentUnlockSaveData.unlockOrderIndices.Enqueue(w);
        record.currentUnlockSaveData.index = 5;
        record.currentUnlockSaveData.progress = 0.625f;
        // This value, the next two and the armour are not in the file layout but travel through
        // PlayerPrefs. The byte comparison cannot see them, so they are compared on their own
        // further down.
        GameData.SetCurrentTrialWeaponIndex(2);
        GameData.SetCurrentBonusLevelIndex(3);
        GameData.SetCurrentRetryNumber(4);
        GameData.SetArmour(1);
        GameData.SetUpgradeLevels(2);
        GameData.UpgradeInvestment();
        var written = RecordBytes.Of(record);

        Assert.True(GameData.Save(false));
        // The file must be complete before the reset drops the record in memory; after that the
        // load can only get its values from disk.
        fx.FinishWrites();
        GameData.ResetForTests();
        Assert.True(GameData.Load());

        var back = GameData.current;
        Assert.NotSame(record, back);
        Assert.Equal(written, RecordBytes.Of(back));
        Assert.Equal(new[] { 9, 2, 7, 4 }, back.currentUnlockSaveData.unlockOrderIndices);
        // The file stores bare ticks, so the loader has to set the UTC kind itself.
        Assert.Equal(DateTimeKind.Utc, back.creationDate.Kind);
        Assert.Equal((2, 3, 4, 1), (GameData.GetCurrentTrialWeaponIndex(), GameData.GetCurrentBonusLeveIndex(), GameData.GetCurrentRetryNumber(), GameData.GetArmour()));
        Assert.Equal((2, 2, 2, 3), (GameData.GetClipSizeLevel(), GameData.GetReloadLevel(), GameData.GetSwayLevel(), GameData.GetInvestmentLevel()));
    }

    /// <summary>
    /// Upgrades come in with minor 5, the games count with 6 and the queue with 7; what a version
    /// lacks loads as zero or empty. The first row also stores just 500 levels.
    /// </summary>
    [Theory]
    [InlineData(4, 500)]
    [InlineData(5, 2000)]
    [InlineData(6, 2000)]
    [InlineData(7, 2000)]
    [InlineData(8, 2000)]
    public void OlderVersions_Load_WithWhatTheyHold(int minor, int levels)
    {
        var file = new SaveFileBuilder { minor = (ushort)minor, levels = levels };
        file.WriteTo(fx.SaveCopy(".dat"));

        Assert.True(GameData.Load());

        var r = GameData.current;
        Assert.Equal((1234, 2, file.ticks), (r.points, r.currentWeaponIndex, r.creationDate.Ticks));
        Assert.Equal(2000, r.levelSaveData.Count);
        for (int i = 0; i < 2000; i++)
        {
            // Slots beyond the stored levels are filled in as locked, without stars and with their
            // own index. In the first row that is 500 to 1999.
            var expect = i < levels ? SaveFileBuilder.Level(i) : (false, 0, i);
            Assert.Equal(expect, (r.levelSaveData[i].unlocked, r.levelSaveData[i].stars, r.levelSaveData[i].levelIndex));
        }
        Assert.Equal((3, 0.25f), (r.currentUnlockSaveData.index, r.currentUnlockSaveData.progress));
        Assert.Equal(minor >= 7 ? new[] { 4, 1, 5 } : new int[0], r.currentUnlockSaveData.unlockOrderIndices);
        Assert.Equal(Enumerable.Range(0, 6).Select(SaveFileBuilder.Weapon), r.weaponSaveData.Select(w => (w.unlocked, w.weaponIndex)));
        var u = r.upgradeSaveData;
        Assert.Equal(minor >= 5 ? (1, 2, 3, 4) : (0, 0, 0, 0), (u.clipSizeLevel, u.reloadSpeedLevel, u.aimSwayLevel, u.investmentLevel));
        Assert.Equal(minor >= 6 ? 77UL : 0UL, r.games);
        Assert.False(GameData.newSaveGame);
    }

    [Fact]
    public void Version07_ReadsExactlyLikeVersion08()
    {
        var seven = new GameData();
        var eight = new GameData();
        // Loads into a separate record, leaving the static one alone. Both are then written out
        // again in the same version, so equal bytes mean that equal values were read.
        Assert.True(Persist.LoadDataFromBytes(new SaveFileBuilder { minor = 7 }.BuildEnciphered(), seven.LoadData, true));
        Assert.True(Persist.LoadDataFromBytes(new SaveFileBuilder { minor = 8 }.BuildEnciphered(), eight.LoadData, true));
        Assert.Equal(RecordBytes.Of(eight), RecordBytes.Of(seven));
    }

    /// <summary>
    /// Minors 3 and 9 lie just outside the accepted 4 to 8. 1.8 shows that a good minor does not
    /// make up for a wrong major.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "BAD SAVEGAME VERSION: 0.3")]
    [InlineData(0, 9, "BAD SAVEGAME VERSION: 0.9")]
    [InlineData(1, 0, "BAD SAVEGAME VERSION: 1.0")]
    [InlineData(1, 8, "BAD SAVEGAME VERSION: 1.8")]
    [InlineData(65535, 8, "BAD SAVEGAME VERSION: 65535.8")]
    public void UnknownVersion_IsRefused_AndTheNextCopyIsTried(int major, int minor, string line)
    {
        new SaveFileBuilder { major = (ushort)major, minor = (ushort)minor, points = 1 }.WriteTo(fx.SaveCopy(".dat"));
        new SaveFileBuilder { points = 2 }.WriteTo(fx.SaveCopy(".old"));

        Assert.True(GameData.Load());

        Assert.Equal(2, GameData.GetPoints());
        // The whole error log in order: the reason, the copy that failed, and where its bytes were
        // kept.
        Assert.Equal(new[] { line, "Failure loading data from: " + fx.SaveCopy(".dat"),
            "Unreadable save copy " + fx.SaveCopy(".dat") + " kept as " + fx.SaveCopy(".dat.damaged") }, fx.Errors);
    }

    /// <summary>
    /// The trailing value is read last, so the second row is refused only after all the other
    /// fields were read. Its message also shows the padding to eight hex digits.
    /// </summary>
    [Theory]
    [InlineData(0x12345678u, 0xA104FABDu, "BAD MAGIC_NONCE: 0x12345678")]
    [InlineData(0xA104FABDu, 0x0000ABCDu, "BAD MAGIC_NONCE: 0x0000ABCD")]
    public void WrongMagicAtEitherEnd_IsRefused(uint first, uint last, string line)
    {
        new SaveFileBuilder { magic = first, trailingMagic = last }.WriteTo(fx.SaveCopy(".dat"));

        Assert.False(GameData.Load());

        // Only the refusal is compared; the later line about keeping the copy is left to other
        // tests.
        Assert.Equal(new[] { line, "Failure loading data from: " + fx.SaveCopy(".dat") }, fx.Errors.Take(2));
        Assert.True(GameData.newSaveGame);
    }

    /// <summary>
    /// A negative number counts from the end: -16 cuts the last 16 bytes and -1 the last byte. Zero
    /// leaves an empty file.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(1000)]
    [InlineData(-16)]
    [InlineData(-1)]
    public void TruncatedMainCopy_NeverThrows_AndTheBackupIsUsed(int keep)
    {
        var whole = new SaveFileBuilder { points = 1 }.BuildEnciphered();
        File.WriteAllBytes(fx.SaveCopy(".dat"), whole[..(keep >= 0 ? keep : whole.Length + keep)]);

        // With no backup yet, the failed load falls back to a new record instead of throwing.
        Assert.False(GameData.Load());
        Assert.True(GameData.newSaveGame);

        new SaveFileBuilder { points = 2 }.WriteTo(fx.SaveCopy(".old"));
        Assert.True(GameData.Load());
        Assert.Equal(2, GameData.GetPoints());
    }

    [Fact]
    public void LongerLevelList_AndShorterWeaponList_StayAsStored()
    {
        // Ten weapons in the catalog against four in the file: loading does not pad the weapon
        // list, nor does it trim 2100 levels to 2000. UnlockWeapon grows the weapon list when it
        // needs to.
        WeaponCatalogFixture.With("A", "B", "C", "D", "E", "F", "G", "H", "I", "J").Install();
        new SaveFileBuilder { levels = 2100, weapons = 4 }.WriteTo(fx.SaveCopy(".dat"));

        Assert.True(GameData.Load());

        Assert.Equal(2100, GameData.current.levelSaveData.Count);
        Assert.Equal(4, GameData.current.weaponSaveData.Count);
    }

    [Fact]
    public void DamagedCopy_LeavesNothingOfItselfInTheRecord()
    {
        // Reads up to its bad trailing magic, upgrades and games included, and is then refused.
        new SaveFileBuilder { upgrades = new[] { 9, 9, 9, 9 }, games = 999, trailingMagic = 1 }.WriteTo(fx.SaveCopy(".dat"));
        // Version 4 has neither upgrades nor games and so would not overwrite leftovers. If both
        // copies were read into one record, the 9s and the 999 would survive.
        new SaveFileBuilder { minor = 4, points = 40 }.WriteTo(fx.SaveCopy(".old"));

        Assert.True(GameData.Load());

        Assert.Equal(40, GameData.GetPoints());
        Assert.Equal((0, 0UL), (GameData.GetClipSizeLevel(), GameData.GetGames()));
    }

    [Fact]
    public void Load_LogsItsSteps_AndRaisesGameLoaded()
    {
        int raised = 0;
        GameData.gameLoaded += () => raised++;
        new SaveFileBuilder().WriteTo(fx.SaveCopy(".dat"));

        Assert.True(GameData.Load());

        // The path is logged once without an extension, as it stands for all the copies.
        Assert.Equal(new[] { "Attempting to load", fx.dataDir + "/savegame", "Result is True" }, fx.log.Messages(LogLevel.Information));
        Assert.Equal(1, raised);
        Assert.True(GameData.IsLoaded());
    }

    [Fact]
    public void NoCopyAtAll_StartsANewRecord()
    {
        int raised = 0;
        GameData.gameLoaded += () => raised++;
        // Asking whether a record is loaded must not load one, or the next line would not be the
        // first use.
        Assert.False(GameData.IsLoaded());

        var record = GameData.current; // first use loads

        Assert.True(GameData.IsLoaded());
        Assert.True(GameData.newSaveGame);
        Assert.Equal(1, raised);
        Assert.Equal(RecordBytes.Of(new GameData()), RecordBytes.Of(record));
        Assert.Equal(new[] { "Attempting to load", fx.dataDir + "/savegame", "Result is False" }, fx.log.Messages(LogLevel.Information));
        // A missing copy is a normal first start and logs no error, unlike a damaged one.
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void DamagedCopies_AreKeptBesideThem_OncePerContent()
    {
        // Too short to be a record, and different from the other copy, so each kept file can be
        // traced to its source.
        File.WriteAllBytes(fx.SaveCopy(".dat"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(fx.SaveCopy(".old"), new byte[] { 4, 5 });

        Assert.False(GameData.Load());
        Assert.False(GameData.Load()); // the next launch, same damaged copies: nothing more is kept
        // New damage in the same copy must not overwrite what was kept before, so it goes to a
        // second name. Over three loads that makes two files for ".dat" and one for ".old".
        File.WriteAllBytes(fx.SaveCopy(".dat"), new byte[] { 6 });
        Assert.False(GameData.Load());

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(fx.SaveCopy(".dat.damaged")));
        Assert.Equal(new byte[] { 6 }, File.ReadAllBytes(fx.SaveCopy(".dat.damaged2")));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(fx.SaveCopy(".old.damaged")));
        Assert.Equal(3, Directory.GetFiles(fx.dataDir, "*.damaged*").Length);
        // The second load met the same bytes and so logged no second line.
        Assert.Single(fx.Errors, e => e == "Unreadable save copy " + fx.SaveCopy(".dat") + " kept as " + fx.SaveCopy(".dat.damaged"));
        Assert.Null(GameData.savingOffReason);
    }

    [Fact]
    public void UnlockRecordsStoredValues_ComeFromTheStore_OnlyWhenAFileLoads()
    {
        PlayerPrefs.SetInt("current_trial_index", 5);
        PlayerPrefs.SetInt("current_bonus_level_index", 6);
        PlayerPrefs.SetInt("current_level_retries", 7);
        PlayerPrefs.SetInt("current_armor", 8);

        // The outcome is not checked here: with no file this load returns false and makes a new
        // record.
        GameData.Load(); // no file: a new record starts at 0 whatever the store holds
        Assert.Equal((0, 0, 0, 0), (GameData.GetCurrentTrialWeaponIndex(), GameData.GetCurrentBonusLeveIndex(), GameData.GetCurrentRetryNumber(), GameData.GetArmour()));

        new SaveFileBuilder().WriteTo(fx.SaveCopy(".dat"));
        GameData.Load();
        Assert.Equal((5, 6, 7, 8), (GameData.GetCurrentTrialWeaponIndex(), GameData.GetCurrentBonusLeveIndex(), GameData.GetCurrentRetryNumber(), GameData.GetArmour()));

        GameData.SetArmour(2);
        GameData.Save(true);
        // Read without waiting for background writes, so the value has to be in the store by the
        // time Save returns.
        Assert.Equal(2, PlayerPrefs.GetInt("current_armor"));
    }

    [Fact]
    public void Save_IsFalse_WhenTheRecordCannotBeSerialised()
    {
        // Writing the record fails on a null entry, and both ways of saving have to report that in
        // their result.
        GameData.current.weaponSaveData.Add(null!);

        Assert.False(GameData.Save(false));
        Assert.False(GameData.Save(true));
        // Without the wait, a write still under way could create the file after the check.
        fx.FinishWrites();
        Assert.False(File.Exists(fx.SaveCopy(".dat")));
    }

    [Fact]
    public void SavePath_IsAskedOfThePlatformOnce()
    {
        var elsewhere = Path.Combine(fx.root, "files");
        Directory.CreateDirectory(elsewhere);
        PlatformClass.SetStaticMethod("android.content.Context", "getFilesDir", _ => elsewhere);

        Assert.Equal(elsewhere, GameData.GetSaveGamePath());
        // The platform's answer is withdrawn, so the same path can now only come from the
        // remembered one.
        PlatformClass.ResetAnswers();
        Assert.Equal(elsewhere, GameData.GetSaveGamePath());
        Assert.Equal(elsewhere, GameData.androidSavePath);
    }

    [Fact]
    public void SavePath_FallsBackToTheDataDirectory_WhenThePlatformCannotSay()
    {
        // With the class gone the question itself fails; that is logged once and the data
        // directory is used.
        PlatformClass.RemoveClass("android.content.Context");

        Assert.Equal(fx.dataDir, GameData.GetSaveGamePath());
        Assert.Single(fx.Errors);
    }

    /// <summary>
    /// Null means the key was never stored, and that first launch is counted as 0. The next one
    /// makes it 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 1)]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue, int.MaxValue)] // stops at the top rather than wrapping to a negative count
    [InlineData(-5, 1)] // a hand-edited negative count starts again from 0
    public void StartSession_CountsLaunches(int? stored, int expected)
    {
        if (stored is int s) PlayerPrefs.SetInt("sessions", s);
        GameData.StartSession();
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(expected, PlayerPrefs.GetInt("sessions", -1));
    }
}
