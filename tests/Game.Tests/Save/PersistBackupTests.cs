/*
 * Exercises saving with a temporary and a backup copy, and loading with fallback from main to
 * temporary to backup. Put prepares each copy in a chosen state, Load runs the fallback with
 * ReadRecord as the reader, and Stored reads a single copy back without the fallback. The three
 * paths are set once in the constructor and all lie in the fixture's directory. Background saves
 * are queued, so a test must call fx.FinishWrites before it looks at the files.
 */
using System.Text;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>The three copies: ".dat" main, ".tmp" being written, ".old" previous main.</summary>
public sealed class PersistBackupTests : IDisposable
{
    readonly SaveFixture fx = new();
    readonly string dat, tmp, old;

    public PersistBackupTests()
    {
        dat = fx.PathOf("copy.dat");
        tmp = fx.PathOf("copy.tmp");
        old = fx.PathOf("copy.old");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The "record:" prefix lets ReadRecord tell a real record from bytes that merely happened to
    /// decipher.
    /// </summary>
    static SaveDataHandler Record(string text) => s => s.Write(Encoding.UTF8.GetBytes("record:" + text));

    /// <summary>
    /// Set by ReadRecord only when it accepts a copy, so it stays null when no copy loads.
    /// </summary>
    string? loaded;

    bool ReadRecord(Stream s)
    {
        var text = new StreamReader(s).ReadToEnd();
        if (!text.StartsWith("record:", StringComparison.Ordinal)) return false;
        loaded = text["record:".Length..];
        return true;
    }

    bool Load() => Persist.LoadDataOrBackup(dat, tmp, old, ReadRecord, true);

    /// <summary>
    /// Null means that the file is absent or that it could not be read; the prefix is cut off
    /// without being checked.
    /// </summary>
    string? Stored(string path) => File.Exists(path) ? Persist.ReadAllText(path, true)?["record:".Length..] : null;

    void Put(string path, string? state)
    {
        if (state is null) return;
        // These 20 bytes are written raw. An enciphered file is a 16-byte IV followed by whole
        // 16-byte blocks, and here only 4 bytes follow the IV, so deciphering fails.
        if (state == "damaged") File.WriteAllBytes(path, Encoding.ASCII.GetBytes("twenty bytes of junk"));
        else Assert.True(Persist.SaveDataToPath(path, Record(state), true));
    }

    [Fact]
    public void Saves_KeepThePreviousMainCopyAsBackup()
    {
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Record("A"), true));
        Assert.Equal("A", Stored(dat));
        Assert.False(File.Exists(old));
        Assert.False(File.Exists(tmp));

        // Two more saves are needed to show that the backup is replaced each time: after B it
        // holds A, and after C it must hold B.
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Record("B"), true));
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Record("C"), true));

        Assert.Equal("C", Stored(dat));
        Assert.Equal("B", Stored(old));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void FailedWrite_LeavesMainAndBackupAlone()
    {
        Persist.SaveDataWithBackupSync(dat, tmp, old, Record("A"), true);
        Persist.SaveDataWithBackupSync(dat, tmp, old, Record("B"), true);

        // The writer fails after 100 bytes, so part of a record has already been produced when the
        // save is given up.
        Assert.False(Persist.SaveDataWithBackupSync(dat, tmp, old, s =>
        {
            s.Write(new byte[100]);
            throw new IOException("disk full");
        }, true));

        Assert.Equal("B", Stored(dat));
        Assert.Equal("A", Stored(old));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void FullDisk_LeavesNoTemporaryCopy_AndTheMainCopyAlone()
    {
        Persist.SaveDataWithBackupSync(dat, tmp, old, Record("A"), true);
        // The temporary copy lands on a device that is always full.
        File.CreateSymbolicLink(tmp, "/dev/full");

        Assert.False(Persist.SaveDataWithBackupSync(dat, tmp, old, Record(new string('x', 10_000)), true));

        Assert.False(Path.Exists(tmp));
        Assert.Equal("A", Stored(dat));
        // A further save shows that the link itself is gone: had it stayed, B would have gone to
        // the full device as well.
        Assert.True(Persist.SaveDataWithBackupSync(dat, tmp, old, Record("B"), true));
        Assert.Equal("B", Stored(dat));
    }

    // States: null = absent, "damaged" = unreadable, otherwise a record's text.
    public static TheoryData<string?, string?, string?, string?, string?, string?, string?, string[]> LoadCases() => new()
    {
        // dat, tmp, old -> loaded, then dat, tmp, old afterwards; copies logged as unreadable
        { "A", "B", "C", "A", "A", "B", "C", new string[0] },
        { null, "B", null, "B", "B", null, null, new string[0] },
        { null, "B", "C", "B", "B", null, "C", new string[0] },
        { "damaged", "B", "C", "B", "B", null, "damaged", new[] { ".dat" } },
        { null, null, "C", "C", null, null, "C", new string[0] },
        { "damaged", "damaged", "C", "C", "damaged", "damaged", "C", new[] { ".dat", ".tmp" } },
        { "damaged", null, "damaged", null, "damaged", null, "damaged", new[] { ".dat", ".old" } },
        { null, null, null, null, null, null, null, new string[0] },
    };

    /// <summary>
    /// In the row "damaged", "B", "C" the main copy fails and is logged, B loads and is promoted,
    /// and the damaged main becomes the backup in place of C. With no main copy to push aside, C
    /// stays. A record loaded from the backup is not promoted, so the main copy stays absent or
    /// damaged, and a good main copy leaves a waiting temporary one untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Load_FallsBackInOrder_AndPromotesAGoodTemporaryCopy(
        string? datState, string? tmpState, string? oldState,
        string? expectLoaded, string? expectDat, string? expectTmp, string? expectOld, string[] loggedCopies)
    {
        Put(dat, datState);
        Put(tmp, tmpState);
        Put(old, oldState);

        Assert.Equal(expectLoaded is not null, Load());

        Assert.Equal(expectLoaded, loaded);
        // The comparison covers order and count: absent copies add no line, and neither does a
        // copy behind the one that loaded.
        Assert.Equal(loggedCopies.Select(e => "Failure loading data from: " + fx.PathOf("copy" + e)), fx.Errors);
        foreach (var (path, expect) in new[] { (dat, expectDat), (tmp, expectTmp), (old, expectOld) })
        {
            // A damaged copy is compared as raw text, because Stored would fail to decipher it.
            if (expect is null) Assert.False(File.Exists(path), path + " should be gone");
            else if (expect == "damaged") Assert.Equal("twenty bytes of junk", File.ReadAllText(path));
            else Assert.Equal(expect, Stored(path));
        }
    }

    [Fact]
    public void FailedPromotion_StillLoadsTheTemporaryCopy()
    {
        Put(dat, "damaged");
        Put(tmp, "B");
        Directory.CreateDirectory(old); // the backup name is taken, so the replace cannot happen

        Assert.True(Load());

        Assert.Equal("B", loaded);
        var errors = fx.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Equal("Failure loading data from: " + dat, errors[0]);
        Assert.StartsWith("Failure promoting " + tmp + " to " + dat + ": ", errors[1]);
        // The temporary copy must survive the failed promotion, since it is the only good copy
        // left.
        Assert.Equal("B", Stored(tmp));
    }

    [Fact]
    public void BackgroundSave_SerialisesOnTheCallerAndWritesLater()
    {
        int writerThread = -1;
        Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, s =>
        {
            writerThread = Environment.CurrentManagedThreadId;
            Record("A")(s);
        }, true));
        // Checked before FinishWrites, so the writer has to have run by the time the call
        // returned. The caller may therefore change its data straight afterwards without affecting
        // the queued write.
        Assert.Equal(fx.mainThread, writerThread);

        fx.FinishWrites();
        Assert.Equal("A", Stored(dat));
    }

    [Fact]
    public void BackgroundSave_WhoseWriterThrows_ReturnsFalseAndWritesNothing()
    {
        // The writer runs during the call, so its exception can still turn into a false result,
        // and nothing is queued.
        Assert.False(Persist.SaveDataWithBackup(dat, tmp, old, _ => throw new InvalidOperationException("bad record"), true));
        fx.FinishWrites();
        Assert.False(File.Exists(dat));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void OverlappingBackgroundSaves_LandInOrder_SoTheLatestWins()
    {
        // Large enough that a write is still going when the next ones are queued.
        string big = new('x', 256 * 1024);
        // The loop number leads each record and so tells the otherwise identical records apart.
        for (int i = 0; i < 40; i++)
            Assert.True(Persist.SaveDataWithBackup(dat, tmp, old, Record(i + big), true));

        fx.FinishWrites();

        Assert.Equal("39" + big, Stored(dat));
        // The backup shows the order too: 38 can only be there if it was the main copy just before
        // 39 landed.
        Assert.Equal("38" + big, Stored(old));
        Assert.False(File.Exists(tmp));
    }
}
