/*
 * Checks that player settings survive saving, damage, bad values, failed writes and interrupted
 * saves, with two further groups for opening links and platform class lookups. The settings tests
 * share one pattern: set values or write the file by hand, Save, then Reload so that reads come
 * from disk and not from memory. PlayerPrefs is static and its file lives in
 * AppPaths.DataDirectory, so each test relies on the engine fixture being set up first. Warnings
 * and errors are read from the fixture's log, and their exact count is part of what is checked.
 */
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Worked out on each use, so it follows the data directory in force at that moment.
    /// </summary>
    string FilePath => Path.Combine(AppPaths.DataDirectory, PlayerPrefs.FileName);

    [Fact]
    public void Values_RoundTripThroughFile_ByKind()
    {
        PlayerPrefs.SetInt("sound_off", 1);
        PlayerPrefs.SetFloat("input_multiplier", 1.25f);
        PlayerPrefs.SetString("lastLaunch", "2026-12-22T10:00:00Z");
        PlayerPrefs.Save();
        // Discards what is in memory and reads the file, without which the checks below would pass
        // even if Save wrote nothing.
        PlayerPrefs.Reload();

        Assert.Equal(1, PlayerPrefs.GetInt("sound_off"));
        Assert.Equal(1.25f, PlayerPrefs.GetFloat("input_multiplier"));
        Assert.Equal("2026-12-22T10:00:00Z", PlayerPrefs.GetString("lastLaunch"));
        // A key read as another kind gives the default.
        Assert.Equal(7, PlayerPrefs.GetInt("input_multiplier", 7));
        Assert.True(PlayerPrefs.HasKey("sound_off"));

        PlayerPrefs.DeleteKey("sound_off");
        // The deletion must reach the file as well, or the key would come back on Reload.
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("sound_off"));
    }

    /// <summary>
    /// Covers broken syntax, a valid document whose root is not an object, a bare NaN that JSON
    /// does not allow, and an empty file. They share one outcome: defaults, one warning and an
    /// exact copy beside the file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"floats\": {\"x\": NaN}}")]
    [InlineData("")]
    public void DamagedFile_LogsWarning_StartsEmpty_KeepsCopy(string content)
    {
        File.WriteAllText(FilePath, content);
        PlayerPrefs.Reload();
        Assert.Equal(5, PlayerPrefs.GetInt("sessions", 5));
        var warning = Assert.Single(f.log.Messages(LogLevel.Warning));
        Assert.StartsWith("WARNING: settings file", warning);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));

        // A damaged file must not block later saves: the new value replaces it and loads normally.
        PlayerPrefs.SetInt("sessions", 2);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("sessions"));
    }

    // A value its section's kind cannot hold is refused on its own: one warning naming the file and the key,
    // the other values load, and the file is kept as it was before a save can drop the refused value.
    [Theory]
    [InlineData("floats", "\"input_multiplier\": 1e39", "\"input_multiplier\"")]
    [InlineData("floats", "\"input_multiplier\": -3.5e38", "\"input_multiplier\"")]
    [InlineData("floats", "\"input_multiplier\": 1e400", "\"input_multiplier\"")]
    [InlineData("floats", "\"input_multiplier\": \"fast\"", "\"input_multiplier\"")]
    [InlineData("ints", "\"sessions\": 1e12", "\"sessions\"")]
    [InlineData("ints", "\"sessions\": 2147483648", "\"sessions\"")]
    [InlineData("ints", "\"sessions\": 2.5", "\"sessions\"")]
    [InlineData("ints", "\"sessions\": [1]", "\"sessions\"")]
    [InlineData("strings", "\"lastLaunch\": 5", "\"lastLaunch\"")]
    public void BadValue_IsRefusedAlone_NamingFileAndKey(string section, string entry, string named)
    {
        // One good value per section, which must load whatever else is refused. The bad values
        // miss their kind in different ways: 1e39 and -3.5e38 pass the float limit of about
        // 3.4e38, 2147483648 is one above the largest int, and 2.5 is not whole.
        var others = new Dictionary<string, string>
        {
            ["ints"] = "\"sound_off\": 1",
            ["floats"] = "\"volume\": 0.5",
            ["strings"] = "\"language\": \"German\"",
        };
        // Puts the bad entry in the same section as a good one, for example { "sound_off": 1,
        // "sessions": 2.5 }, so refusing the whole section would fail the test.
        others[section] += ", " + entry;
        var content = "{" + string.Join(", ", others.Select(p => $"\"{p.Key}\": {{ {p.Value} }}")) + "}";
        File.WriteAllText(FilePath, content);
        PlayerPrefs.Reload();

        Assert.Equal(1, PlayerPrefs.GetInt("sound_off"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("German", PlayerPrefs.GetString("language"));
        // Just one of these three keys is in the file for a given case, and it was refused. The
        // other two are absent, so all three give their defaults.
        Assert.Equal(7f, PlayerPrefs.GetFloat("input_multiplier", 7f));
        Assert.Equal(7, PlayerPrefs.GetInt("sessions", 7));
        Assert.Equal("none", PlayerPrefs.GetString("lastLaunch", "none"));
        var warning = Assert.Single(f.log.Messages(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        Assert.Contains(named, warning);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));

        PlayerPrefs.SetInt("sessions", 2);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal((2, "German"), (PlayerPrefs.GetInt("sessions"), PlayerPrefs.GetString("language")));
    }

    [Theory]
    [InlineData("{\"ints\": [1, 2], \"floats\": {\"volume\": 0.5}}", "\"ints\"")]
    [InlineData("{\"ints\": {\"sound_off\": 1}, \"floats\": 3}", "\"floats\"")]
    public void SectionOfTheWrongKind_IsReported_AndTheFileKept(string content, string named)
    {
        File.WriteAllText(FilePath, content);
        PlayerPrefs.Reload();

        // The well-formed section still loads: volume in the first case, sound_off in the second.
        Assert.True(PlayerPrefs.HasKey("volume") || PlayerPrefs.HasKey("sound_off"));
        var warning = Assert.Single(f.log.Messages(LogLevel.Warning));
        Assert.Contains(named, warning);
        Assert.Contains(FilePath, warning);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloat_IsRefusedOnTheWayIn_SoSavesNeverFail(float value)
    {
        PlayerPrefs.SetFloat("input_multiplier", 2f);
        // The throw comes before anything is stored, so the earlier 2 is what gets saved and read
        // back.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefs.SetFloat("input_multiplier", value));

        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        Assert.Equal(2f, PlayerPrefs.GetFloat("input_multiplier"));
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(3e38f, 10f)]
    [InlineData(-1e38f, 0.05f)]
    [InlineData(0.5f, 0.5f)]
    public void RangedRead_ClampsWithOneWarningPerKey(float stored, float expected)
    {
        PlayerPrefs.SetFloat("input_multiplier", stored);

        Assert.Equal(expected, PlayerPrefs.GetFloat("input_multiplier", 1f, 0.05f, 10f));
        // Read twice on purpose: the clamped result must repeat, but the warning must not. The
        // stored value 0.5 is inside 0.05 to 10 and gives no warning.
        Assert.Equal(expected, PlayerPrefs.GetFloat("input_multiplier", 1f, 0.05f, 10f));

        var warnings = f.log.Messages(LogLevel.Warning).ToArray();
        if (stored == expected) Assert.Empty(warnings);
        else Assert.Contains("\"input_multiplier\"", Assert.Single(warnings));
    }

    [Fact]
    public void FullDisk_SaveFails_LeavesNoTemporaryFile_AndKeepsTheValues()
    {
        PlayerPrefs.SetInt("sessions", 1);
        PlayerPrefs.Save();
        // Save writes to this temporary path first. Linking it to /dev/full, a Linux device whose
        // writes fail as if the disk were full, makes that write fail without filling a real disk.
        File.CreateSymbolicLink(FilePath + ".tmp", "/dev/full");

        PlayerPrefs.SetInt("sessions", 2);
        PlayerPrefs.Save();

        Assert.Contains("Saving settings", Assert.Single(f.log.Messages(LogLevel.Error)));
        // The failed save removes the link too, so the next Save can create an ordinary temporary
        // file in its place.
        Assert.False(Path.Exists(FilePath + ".tmp"));
        // Save reports the failure in the log instead of throwing, and the value in memory stays
        // ready for another attempt.
        Assert.Equal(2, PlayerPrefs.GetInt("sessions"));
        PlayerPrefs.Save(); // the disk has room again
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("sessions"));
    }

    [Fact]
    public void DirectoryFlush_FlushesAFolder_AndSaysWhenItCannot()
    {
        Assert.True(DirectoryFlush.Flush(AppPaths.DataDirectory));
        Assert.False(DirectoryFlush.Flush(Path.Combine(AppPaths.DataDirectory, "missing")));
    }

    [Fact]
    public void CrashBetweenWriteAndRename_KeepsOldFileWhole()
    {
        PlayerPrefs.SetInt("sessions", 1);
        PlayerPrefs.Save();
        // What a crash after writing the temporary file (before the rename) leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"sessions\": 2");
        // Reads the main file and ignores the cut-off temporary one, so the old value loads
        // without a warning.
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("sessions"));
        Assert.Empty(f.log.Messages(LogLevel.Warning));

        // The leftover must not hinder the next save, which writes its own temporary file and
        // renames it over the main one.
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
        // The opener is static, so it is put back in the finally block even if a call throws;
        // otherwise later tests would keep adding to this list.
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
        // The https and mailto links reach the opener. The file link and the text with no usable
        // scheme do not, and each logs one warning.
        Assert.Equal(2, opened.Count);
        Assert.Equal(2, f.log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void PlatformClass_AnswersKnownLookups_RefusesUnknown()
    {
        using (var c = new PlatformClass("android.os.Build$VERSION"))
            Assert.Equal(30, c.GetStatic<int>("SDK_INT"));
        // An unknown class fails when constructed, while an unknown field of a known class fails
        // when read.
        Assert.Throws<PlatformBridgeException>(() => new PlatformClass("android.nope"));
        using var v = new PlatformClass("android.os.Build$VERSION");
        Assert.Throws<PlatformBridgeException>(() => v.GetStatic<int>("MISSING"));
    }
}
