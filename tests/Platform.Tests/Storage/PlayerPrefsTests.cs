using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    string FilePath => Path.Combine(AppPaths.DataDirectory, PlayerPrefs.FileName);

    [Fact]
    public void Values_RoundTripThroughFile_ByKind()
    {
        PlayerPrefs.SetInt("sound_off", 1);
        PlayerPrefs.SetFloat("input_multiplier", 1.25f);
        PlayerPrefs.SetString("lastLaunch", "2026-12-22T10:00:00Z");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        Assert.Equal(1, PlayerPrefs.GetInt("sound_off"));
        Assert.Equal(1.25f, PlayerPrefs.GetFloat("input_multiplier"));
        Assert.Equal("2026-12-22T10:00:00Z", PlayerPrefs.GetString("lastLaunch"));
        // A key read as another kind gives the default.
        Assert.Equal(7, PlayerPrefs.GetInt("input_multiplier", 7));
        Assert.True(PlayerPrefs.HasKey("sound_off"));

        PlayerPrefs.DeleteKey("sound_off");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("sound_off"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("")]
    public void DamagedFile_LogsWarning_StartsEmpty_KeepsCopy(string content)
    {
        File.WriteAllText(FilePath, content);
        PlayerPrefs.Reload();
        Assert.Equal(5, PlayerPrefs.GetInt("sessions", 5));
        var warning = Assert.Single(f.log.Messages(LogLevel.Warning));
        Assert.StartsWith("WARNING: settings file", warning);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));

        PlayerPrefs.SetInt("sessions", 2);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("sessions"));
    }

    [Fact]
    public void CrashBetweenWriteAndRename_KeepsOldFileWhole()
    {
        PlayerPrefs.SetInt("sessions", 1);
        PlayerPrefs.Save();
        // What a crash after writing the temporary file (before the rename) leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"sessions\": 2");
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("sessions"));
        Assert.Empty(f.log.Messages(LogLevel.Warning));

        PlayerPrefs.SetInt("sessions", 3);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("sessions"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Application_OpenURL_PassesOnlySafeSchemes()
    {
        var opened = new List<string>();
        var before = Application.urlOpener;
        Application.urlOpener = opened.Add;
        try
        {
            Application.OpenURL("https://example.org/store?id=1");
            Application.OpenURL("mailto:support@example.org?subject=Hi");
            Application.OpenURL("file:///etc/passwd");
            Application.OpenURL("; rm -rf /");
        }
        finally { Application.urlOpener = before; }
        Assert.Equal(2, opened.Count);
        Assert.Equal(2, f.log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void PlatformClass_AnswersKnownLookups_RefusesUnknown()
    {
        using (var c = new PlatformClass("android.os.Build$VERSION"))
            Assert.Equal(30, c.GetStatic<int>("SDK_INT"));
        Assert.Throws<PlatformBridgeException>(() => new PlatformClass("android.nope"));
        using var v = new PlatformClass("android.os.Build$VERSION");
        Assert.Throws<PlatformBridgeException>(() => v.GetStatic<int>("MISSING"));
    }
}
