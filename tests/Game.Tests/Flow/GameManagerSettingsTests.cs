/*
 * Tests how GameManager turns the publisher library's settings, stored preferences and built-in
 * fallbacks into the values the game plays by. Most tests call WithSettings, which installs a
 * settings record and marks the library as started, then build a manager and read its accessors.
 * Leaving that call out exercises the fallbacks. Each test gets a new GameFixture, whose private
 * data directory and reset of the game's statics keep preferences and settings from leaking into
 * the next.
 */
using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class GameManagerSettingsTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// No settings record is installed and the library is never started here, so these numbers are
    /// the fallbacks themselves; changing one in GameManager means changing it here too.
    /// </summary>
    [Fact]
    public void WithoutSettings_EveryAccessorGivesItsFallback()
    {
        var gm = f.MakeGameManager();
        Assert.Null(GameManager.TarvoGameSettings);
        Assert.Equal(3, gm.PlayerMaxHealth);
        Assert.Equal(2000, gm.MovingInSegmentGracePeriod);
        Assert.Equal((25, 100, 150, 125), (gm.StandardKillValue, gm.HeadShotValue, gm.ReboundValue, gm.BoomValue));
        Assert.Equal((100, 150, 200, 250), (gm.DoubleKillValue, gm.TripleKillValue, gm.QuadKillValue, gm.MonsterKillValue));
        Assert.Equal((1, 5, true, true), (gm.BonusLevelFirstLevel, gm.BonusLevelInterval, gm.LoopBonusLevel, gm.UseBonusLevelSystem));
        Assert.Equal(1, gm.LevelDatabaseIndex);
        Assert.Equal(0, gm.MinimumHealthSystemLevel);
        Assert.True(gm.HealthSystemEnabled && gm.ReloadSystemEnabled && gm.CurrencySystemEnabled && gm.BannerAdsEnabled);
        // Without a settings factor the speeds are the component's own fields, unscaled.
        Assert.Equal(gm.moveSpeed, gm.MoveSpeed);
        Assert.Equal(gm.maxMoveSpeed, gm.MaxMoveSpeed);
    }

    [Fact]
    public void SettingsAreReadOnlyAfterTheLibraryStarted_AndFollowUpdates()
    {
        var asset = new ProjectGameSettingsScriptable();
        asset.gameSettings.gameplaySettings.healthSettings.playerHP = 7;
        // Installed by hand instead of through WithSettings, which would also start the library
        // and hide the state in between.
        Umbrella.GameSettings.SetInterface(new ProjectGameSettingsInterface { m_projectGameSettingsScriptable = asset });
        var gm = f.MakeGameManager();
        Assert.Equal(3, gm.PlayerMaxHealth); // the facade has a record, but the library has not started

        GameManager.TarvoLibStarted();
        Assert.Equal(7, gm.PlayerMaxHealth);

        // A remote update arriving mid-level changes the next read.
        File.WriteAllText(Path.Combine(AppPaths.DataDirectory, Umbrella.Config.settingsOverrideFile),
            """{ "game": { "gameplaySettings": { "healthSettings": { "playerHP": 9 } } } }""");
        // The override file names only playerHP, under the private data directory, and must be
        // written before this fetch. The same manager then returns 9, so the accessor does not
        // keep the 7 it read earlier.
        Umbrella.GameSettings.FetchNow();
        Assert.Equal(9, gm.PlayerMaxHealth);
        // The update leaves the asset's own record untouched.
        Assert.Equal(7, asset.gameSettings.gameplaySettings.healthSettings.playerHP);
    }

    [Fact]
    public void MoveSpeeds_FollowTheSettingsFactor()
    {
        f.WithSettings(s => s.gameplaySettings.aimAndShootSettings.playerMoveSpeed = 2f);
        var gm = f.MakeGameManager();
        // MakeGameManager sets neither speed field, so 11 and 15 rest on the component's default
        // speeds as well as on the factor 2; changing those defaults breaks this test.
        Assert.Equal(11f, gm.MoveSpeed, 4);
        Assert.Equal(15f, gm.MaxMoveSpeed, 4);
    }

    /// <summary>
    /// levelIndex counts from 0 and startAtLevel from 1: with startAtLevel 3, index 2 is the first
    /// level with health and index 1 is still without. In the last row startAtLevel 0 would allow
    /// index 5, so only the switch keeps health off.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2, true)]   // enabled from index startAtLevel - 1 ...
    [InlineData(true, 3, 5, true)]
    [InlineData(true, 3, 1, false)]
    [InlineData(false, 0, 5, false)] // ... unless switched off
    public void HealthSystemEnabled_StartsOneLevelBeforeStartAtLevel(bool on, int startAtLevel, int levelIndex, bool expected)
    {
        f.WithSettings(s =>
        {
            s.gameplaySettings.healthSettings.healthOnOff = on;
            s.gameplaySettings.healthSettings.startAtLevel = startAtLevel;
        });
        var gm = f.MakeGameManager(g => g.levelIndex = levelIndex);
        Assert.Equal(expected, gm.HealthSystemEnabled);
    }

    /// <summary>
    /// A positive value restores at indices divisible by it, so 3 gives 0, 3, 6 and 9. Zero
    /// restores at index 0 only and cannot go through the same remainder, which would divide by
    /// zero. With -1 every listed index restores, and the empty kept list passes without a check.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 3, 6, 9 }, new[] { 1, 2, 4, 5, 7 })]
    [InlineData(0, new[] { 0 }, new[] { 1, 3, 6 })]
    [InlineData(-1, new[] { 0, 1, 2, 7 }, new int[0])]
    public void HealthRestore_FollowsRestoreEveryXLevels(int every, int[] restored, int[] kept)
    {
        f.WithSettings(s => s.gameplaySettings.healthSettings.restoreEveryXLevels = every);
        var gm = f.MakeGameManager();
        Assert.All(restored, i => Assert.True(gm.ShouldRestoreHealth(i), $"index {i} should restore"));
        Assert.All(kept, i => Assert.False(gm.ShouldRestoreHealth(i), $"index {i} should not restore"));
    }

    [Fact]
    public void HealthRestore_WithoutSettings_EveryLevel()
    {
        var gm = f.MakeGameManager();
        Assert.True(gm.ShouldRestoreHealth(0) && gm.ShouldRestoreHealth(1) && gm.ShouldRestoreHealth(5));
    }

    /// <summary>
    /// Accuracy is the global value, times the drop once per retry, times one multiplier. For index
    /// 7 the scan from the end passes over fromLevel 10 and stops at 5, giving 0.5 * 2 = 1; two
    /// retries make it 0.5 * 0.64 * 2 = 0.64. Index 15 gives 2.5, so the result is not capped at 1.
    /// The entries stand in ascending fromLevel order, which a scan from the end relies on.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0.5f * 2f)]        // only the entry from level 5 applies
    [InlineData(4, 0, 0.5f * 3f)]        // from level 0
    [InlineData(15, 0, 0.5f * 5f)]       // from level 10
    [InlineData(7, 2, 0.5f * 0.8f * 0.8f * 2f)]
    public void EnemyAccuracy_ScansTheMultipliersFromTheLast(int levelIndex, int retries, float expected)
    {
        f.WithSettings(s =>
        {
            var e = s.gameplaySettings.enemySettings;
            e.globalEnemyAccuracy = 0.5f;
            e.failAccuracyDrop = 0.8f;
            e.enemyAccuracyLevelMultiplier = new[]
            {
                new EnemyAccuracyLevelMultiplier { fromLevel = 0, multiplier = 3f },
                new EnemyAccuracyLevelMultiplier { fromLevel = 5, multiplier = 2f },
                new EnemyAccuracyLevelMultiplier { fromLevel = 10, multiplier = 5f },
            };
        });
        var gm = f.MakeGameManager();
        Assert.Equal(expected, gm.CalculateEnemyAccuracy(levelIndex, retries), 5);
    }

    [Fact]
    public void EnemyAccuracy_WithoutSettings_IsOneHalf()
    {
        var gm = f.MakeGameManager();
        // Neither the level index nor the retries alter the fallback: 12 and 4 still give 0.5.
        Assert.Equal(0.5f, gm.CalculateEnemyAccuracy(12, 4));
    }

    [Theory]
    [InlineData(null, false, false)]   // nothing stored, no settings: the blood-off default is on
    [InlineData(0, false, true)]       // the player's own choice wins over the settings
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    public void Blood_ReadsTheStoredSwitchWithTheSettingsDefault(int? stored, bool settingsDefaultOff, bool expectedOn)
    {
        // The key stores "blood off", so 1 hides blood and 0 shows it. A null row writes nothing,
        // which leaves the default to decide.
        if (stored is int v) PlayerPrefs.SetInt(GameManager.BLOOD_OFF, v);
        // A false flag installs no settings at all, rather than a record whose default is on.
        if (settingsDefaultOff) f.WithSettings(s => s.gameplaySettings.aimAndShootSettings.bloodDefaultOnOff = true);
        var gm = f.MakeGameManager();
        Assert.Equal(expectedOn, gm.bloodEnabled);
    }

    /// <summary>
    /// bloodDefaultOnOff has the same inverted sense as the stored key: false means not off, so
    /// blood shows when no choice is stored.
    /// </summary>
    [Fact]
    public void Blood_SettingsDefaultOn_MeansBloodStartsOn()
    {
        f.WithSettings(s => s.gameplaySettings.aimAndShootSettings.bloodDefaultOnOff = false);
        Assert.True(f.MakeGameManager().bloodEnabled);
    }

    [Fact]
    public void HapticFeedback_ReachesTheLibraryOnlyOnceStarted()
    {
        GameManager.HapticFeedback(HapticsManager.HapticType.LIGHT);
        Assert.DoesNotContain("Haptic: LIGHT", f.log.Messages(LogLevel.Information));
        // WithSettings ends in TarvoLibStarted, so the same haptic call now gets through to the
        // log.
        f.WithSettings();
        GameManager.HapticFeedback(HapticsManager.HapticType.LIGHT);
        Assert.Contains("Haptic: LIGHT", f.log.Messages(LogLevel.Information));
    }

    [Fact]
    public void TarvoLibStarted_PassesTheStoredHapticsPreference()
    {
        // Must be stored before WithSettings, because starting the library is what hands the
        // preference over.
        PlayerPrefs.SetInt("HapticsEnabled", 0);
        f.WithSettings();
        Assert.False(Umbrella.Haptics.enabled);
    }
}
