/*
 * Tests the level database: choosing intermissions, cloning and renumbering levels, assigning
 * themes, and loading the shared instance. The list operations run on databases built in memory,
 * while the instance and theme loading tests have LevelFixture supply the content that is then
 * loaded by name. The instance is chosen once from the settings and kept until ClearInstances, so
 * settings must be in place before the first access.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class LevelDatabaseTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Name and prefabName receive the same value, so a test can tell from the name which entry was
    /// chosen.
    /// </summary>
    static LevelDatabase WithIntermissions(params (string name, LevelType from, LevelType to)[] list)
    {
        var db = new LevelDatabase();
        db.intermissions.AddRange(list.Select(x => new IntermissionData { name = x.name, prefabName = x.name, startLevelType = x.from, endLevelType = x.to }));
        return db;
    }

    [Fact]
    public void GetIntermission_ChoosesAmongThePairAtRandom_OrNone()
    {
        var db = WithIntermissions(("A", LevelType.OFFICE, LevelType.SEWER), ("B", LevelType.OFFICE, LevelType.SEWER), ("C", LevelType.SEWER, LevelType.ALLEY));
        var seen = new HashSet<string>();
        // Two entries match the pair, and 50 draws make it all but impossible for an even random
        // choice to miss one of them. C has another pair and must not turn up.
        for (int i = 0; i < 50; i++) seen.Add(db.GetIntermission(LevelType.OFFICE, LevelType.SEWER)!.name);
        Assert.Equal(new[] { "A", "B" }, seen.Order());
        // The pair has a direction: office to sewer exists, sewer to office does not and gives
        // null.
        Assert.Null(db.GetIntermission(LevelType.SEWER, LevelType.OFFICE));
    }

    /// <summary>
    /// endIndex is exclusive: 5 to 10 covers the five entries 5 to 9. Two clones add 2 × 5 to the
    /// 20 entries, giving 30, and the names are then numbered from 1 across the whole array.
    /// </summary>
    [Fact]
    public void CloneArray_RepeatsAStretchAndRenumbers()
    {
        var db = new LevelDatabase
        {
            data = Enumerable.Range(0, 20).Select(i => new LevelData { name = "x", prefabName = "Level_" + i, id = "id" + i }).ToArray(),
            startIndex = 5, endIndex = 10, numberOfTimesToClone = 2,
        };
        db.CloneArray();
        Assert.Equal(30, db.data.Length);
        Assert.Equal(Enumerable.Range(1, 30).Select(i => "LEVEL " + i), db.data.Select(d => d.name));
        for (int i = 0; i < 5; i++)
        {
            // The first copy fills indices 20 to 24 and the second 25 to 29, both in the order of
            // the source stretch.
            Assert.Equal(db.data[5 + i].prefabName, db.data[20 + i].prefabName);
            Assert.Equal(db.data[5 + i].prefabName, db.data[25 + i].prefabName);
        }
        Assert.Equal("", db.data[20].id); // only name, template and theme are copied
    }

    [Fact]
    public void SetThemeSettings_ByTemplateName_AnyCase_FirstMatchWins()
    {
        var office = new LevelThemeSettings { levelType = LevelType.OFFICE };
        var shipyard = new LevelThemeSettings { levelType = LevelType.SHIPYARD };
        var sewer = new LevelThemeSettings();
        var alley = new LevelThemeSettings();
        var db = new LevelDatabase
        {
            officeSettings = office, shipyardSettings = shipyard, sewerSettings = sewer, alleySettings = alley,
            data = new[]
            {
                new LevelData { name = "LEVEL 1", prefabName = "Level_SHIPPING_03" },
                new LevelData { name = "LEVEL 2", prefabName = "Office_Sewer_Mix" },
                new LevelData { name = "LEVEL 3", prefabName = "Rooftops", themeSettings = office },
            },
        };
        db.SetThemeSettings();
        Assert.Same(shipyard, db.data[0].themeSettings);
        // The template name mentions both office and sewer, and office is tested first.
        Assert.Same(office, db.data[1].themeSettings);
        // An entry without a match loses the theme it had, so running this again does not preserve
        // an assignment made by hand. The warning names the level it happened to.
        Assert.Null(db.data[2].themeSettings);
        Assert.Contains("WARNING: LEVEL 3 does not have a theme settings assigned!", f.Warnings);
    }

    /// <summary>
    /// After naming and numbering, each entry also has baseEnemyAccuracy 0.5, even the one that
    /// started at 0.9. Run these helpers before tuning accuracy by hand, not after.
    /// </summary>
    [Fact]
    public void AuthoringHelpers_NameNumberAndClear()
    {
        var db = new LevelDatabase { data = new[] { new LevelData { baseEnemyAccuracy = 0.9f }, new LevelData() } };
        db.SetLevelNames();
        db.SetLevelNumbers();
        Assert.Equal(new[] { "LEVEL 1", "LEVEL 2" }, db.data.Select(d => d.name));
        Assert.All(db.data, d => Assert.Equal(0.5f, d.baseEnemyAccuracy));
        db.ClearDatabase();
        Assert.Empty(db.data);
    }

    [Fact]
    public void Instance_IsTheSetTheSettingsChoose_DecidedByTheFirstAccess()
    {
        using var levels = new LevelFixture();
        levels.Theme("Office", LevelType.OFFICE)
              .Database("Set0", new[] { ("Zero", "Office") })
              .Database("Set1", new[] { ("One", "Office") });
        var settings = f.WithSettings(s => s.gameplaySettings.levelSettings.useLevelSet = 0);
        f.MakeGameManager();
        Assert.Equal("Zero", LevelDatabase.instance!.data[0].prefabName);
        // Changing the settings after the first access has no effect, because the chosen database
        // is kept.
        settings.gameplaySettings.levelSettings.useLevelSet = 1;
        Assert.Equal("Zero", LevelDatabase.instance!.data[0].prefabName);
    }

    [Fact]
    public void Instance_WithoutSettings_IsSetOne_AndABadSetFallsBackWithAWarning()
    {
        using var levels = new LevelFixture();
        levels.Theme("Office", LevelType.OFFICE)
              .Database("Set0", new[] { ("Zero", "Office") })
              .Database("Set1", new[] { ("One", "Office") });
        f.MakeGameManager();
        Assert.Equal("One", LevelDatabase.instance!.data[0].prefabName);

        // The kept instance must be dropped first, otherwise the new setting would not be read and
        // no warning would appear.
        LevelDatabase.ClearInstances();
        // There are two databases, so only 0 and 1 are valid; 5 falls back to set 1, the same one
        // used without settings.
        f.WithSettings(s => s.gameplaySettings.levelSettings.useLevelSet = 5);
        Assert.Equal("One", LevelDatabase.instance!.data[0].prefabName);
        Assert.Contains("WARNING: levelSettings.useLevelSet 5 names no level database (there are 2); using set 1.", f.Warnings);
    }

    [Fact]
    public void MissingDatabase_IsNull_WithAnError()
    {
        // The fixture is given no database, so loading Data/Set1 fails. The result is null and a
        // logged error, not an exception, and callers have to allow for null.
        using var levels = new LevelFixture();
        f.MakeGameManager();
        Assert.Null(LevelDatabase.instance);
        Assert.Contains("LevelDatabase: \"Data/Set1\" is missing or not a level database.", f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ATheme_WithValuesTheLightingCannotUse_IsMendedWithAWarning()
    {
        using var levels = new LevelFixture();
        levels.Theme("Broken", LevelType.SEWER, "\"fogStartDistance\": -5, \"lightIntensity\": -1, \"lightTransitionDuration\": 2");
        var theme = ZentryStrike.Platform.Content.Resources.Load<LevelThemeSettings>("Data/Themes/Broken")!;
        // The replacement differs by field: a negative fog distance becomes 0 and a negative
        // intensity becomes 1. The valid duration of 2 is left as it was.
        Assert.Equal((0f, 1f, 2f), (theme.fogStartDistance, theme.lightIntensity, theme.lightTransitionDuration));
        Assert.Contains("WARNING: theme Broken, field 'fogStartDistance': -5 is not a distance, intensity or duration of 0 or more; using 0.", f.Warnings);
        // One warning for each mended value, and none for the valid one.
        Assert.Equal(2, f.Warnings.Count());
    }
}
