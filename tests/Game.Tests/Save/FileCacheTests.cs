/*
 * Checks that FileCache keeps its files in one directory per version, and that CloudSettings hands
 * back the caller's default. Before each cache test the constructor lays out stale version
 * directories and a loose file under the temporary cache path. The tests then build caches over
 * that layout, or over names that do not exist yet. The fixture is a field initialiser, so it is
 * in place before the constructor body reads the path.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Save;

public sealed class FileCacheTests : IDisposable
{
    readonly SaveFixture fx = new();
    readonly string x;

    public FileCacheTests()
    {
        x = Path.Combine(Application.temporaryCachePath, "x");
        // Each file holds its directory's name, so the survivor can be shown to keep its content.
        // "13" ends in "3", so matching the version by suffix would wrongly keep it.
        foreach (var dir in new[] { "2", "3", "13" })
        {
            Directory.CreateDirectory(Path.Combine(x, dir));
            File.WriteAllText(Path.Combine(x, dir, "mesh.vfm"), dir);
        }
        File.WriteAllText(Path.Combine(x, "loose.txt"), "loose");
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Creation_KeepsOnlyTheCurrentVersionDirectory()
    {
        var cache = new FileCache("x", "3");

        Assert.True(cache.cleaned);
        Assert.Equal(Application.temporaryCachePath + "/x", cache.cachePath);
        Assert.Equal(Application.temporaryCachePath + "/x/3", cache.GetPath());
        Assert.Equal(new[] { Path.Combine(x, "3") }, Directory.GetDirectories(x));
        Assert.Empty(Directory.GetFiles(x));
        Assert.Equal("3", File.ReadAllText(Path.Combine(x, "3", "mesh.vfm")));
    }

    [Fact]
    public void NullVersion_RemovesTheWholeCacheDirectory()
    {
        // Construction does the cleaning, so the instance itself is not needed.
        new FileCache("x", null);
        Assert.False(Directory.Exists(x));
    }

    [Fact]
    public void Clean_RunsOnlyOncePerInstance()
    {
        var cache = new FileCache("x", "3");
        // Made after the constructor has cleaned, so a second pass would delete it as a stale
        // version.
        Directory.CreateDirectory(Path.Combine(x, "4"));

        cache.Clean();

        Assert.True(Directory.Exists(Path.Combine(x, "4")));
    }

    [Fact]
    public void StoredFiles_ArePlainAndLoadBack()
    {
        var cache = new FileCache("bake", "7");
        // Nothing has made "bake" or its version directory, so Store has to create them before it
        // writes.
        cache.Store("a.vfm", s => s.Write(new byte[] { 1, 2, 3 }));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(cache.GetPath() + "/a.vfm"));
        byte[]? read = null;
        Assert.True(cache.Load("a.vfm", s => { read = new BinaryReader(s).ReadBytes(3); return true; }));
        Assert.Equal(new byte[] { 1, 2, 3 }, read);
        Assert.False(cache.Load("missing.vfm", _ => true));
    }

    [Fact]
    public void OpenWrite_GivesAnUnsharedWritableStream()
    {
        var cache = new FileCache("bake", "7");
        using (var stream = cache.OpenWrite("b.vfm", FileMode.Create)!)
        {
            Assert.True(stream.CanWrite);
            Assert.False(stream.CanRead);
            // This open is willing to share, so the refusal comes from the sharing mode of the
            // stream already held.
            Assert.Throws<IOException>(() => new FileStream(cache.GetPath() + "/b.vfm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            stream.WriteByte(9);
        }
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(cache.GetPath() + "/b.vfm"));
    }

    [Fact]
    public void OpenWriteAndStore_LogAndGiveUp_WhenTheVersionDirectoryCannotBeMade()
    {
        var cache = new FileCache("blocked", "1");
        Directory.CreateDirectory(cache.cachePath);
        // A plain file takes the version directory's name, so creating that directory fails. Its
        // parent has to exist first.
        File.WriteAllText(cache.GetPath(), "a file where the directory should be");

        Assert.Null(cache.OpenWrite("c.vfm", FileMode.Create));
        cache.Store("c.vfm", s => s.WriteByte(1));

        var errors = fx.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("FileCache could not open " + cache.GetPath() + "/c.vfm for writing: ", errors[0]);
        Assert.StartsWith("FileCache could not store " + cache.GetPath() + "/c.vfm: ", errors[1]);
    }
}

public sealed class CloudSettingsTests
{
    [Fact]
    public void EveryRead_AnswersTheCallersDefault()
    {
        CloudSettings.Setup();
        CloudSettings.Refresh();
        Assert.Equal(42, CloudSettings.GetInt("coins", 42));
        Assert.Equal(-1.5f, CloudSettings.GetFloat("speed", -1.5f));
        Assert.Equal("fallback", CloudSettings.GetString("name", "fallback"));
        // One key is read with both defaults, so a fixed answer would fail one of them.
        Assert.True(CloudSettings.GetBoolean("flag", true));
        Assert.False(CloudSettings.GetBoolean("flag", false));
    }
}
