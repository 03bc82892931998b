using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The order of the levels: the level templates in play order, the bonus levels and the intermissions that
/// join one kind of level to the next. Several databases ship; the remote settings choose one, and the first
/// access decides it for the run. Main thread only.
/// </summary>
public sealed class LevelDatabase : DataAsset
{
    public const string IMPORTED_DATABASE = "Data/ImportedLevelDatabase";

    public LevelThemeSettings? officeSettings, sewerSettings, alleySettings, shipyardSettings;
    public int numberOfTimesToClone, startIndex, endIndex;
    /// <summary>Where the game manager's levelDatabases names are looked up.</summary>
    public const string FOLDER = "Data/";

    public LevelData[] data = Array.Empty<LevelData>();
    public LevelData[] bonusLevels = Array.Empty<LevelData>();
    public List<IntermissionData> intermissions = new();

    static LevelDatabase? cached, importedCached;

    /// <summary>
    /// The active database: "Data/" + the game manager's <c>levelDatabases[LevelDatabaseIndex]</c>, loaded on first
    /// use and kept. Null when it cannot be found (logged); level loading cannot proceed then.
    /// </summary>
    public static LevelDatabase? instance
    {
        get
        {
            if (cached) return cached;
            var gm = GameManager.instance;
            if (gm is null)
            {
                Debug.LogError("LevelDatabase: there is no game manager to name the level databases.");
                return null;
            }
            var names = gm.levelDatabases;
            int index = gm.LevelDatabaseIndex;
            if (names.Length == 0)
            {
                Debug.LogError("LevelDatabase: the game manager's levelDatabases list is empty.");
                return null;
            }
            if (index < 0 || index >= names.Length)
            {
                int fallback = Math.Clamp(1, 0, names.Length - 1);
                Debug.LogWarning($"WARNING: levelSettings.useLevelSet {index} names no level database (there are {names.Length}); using set {fallback}.");
                index = fallback;
            }
            cached = Resources.Load<LevelDatabase>(FOLDER + names[index]);
            if (!cached) Debug.LogError($"LevelDatabase: \"{FOLDER}{names[index]}\" is missing or not a level database.");
            return cached;
        }
    }

    /// <summary>The fixed database "Data/ImportedLevelDatabase", loaded on first use and kept.</summary>
    public static LevelDatabase? importedDatabaseInstance
    {
        get
        {
            if (importedCached) return importedCached;
            importedCached = Resources.Load<LevelDatabase>(IMPORTED_DATABASE);
            if (!importedCached) Debug.LogError($"LevelDatabase: \"{IMPORTED_DATABASE}\" is missing or not a level database.");
            return importedCached;
        }
    }

    static LevelDatabase() => EngineHost.RegisterStaticReset(ClearInstances);

    /// <summary>Forgets the chosen databases, so the next access chooses again (tests, a new run).</summary>
    public static void ClearInstances()
    {
        cached = null;
        importedCached = null;
    }

    public LevelData GetData(int index) => data[index];

    /// <summary>One intermission from <paramref name="start"/> to <paramref name="end"/>, chosen at random; null when there is none.</summary>
    public IntermissionData? GetIntermission(LevelType start, LevelType end)
    {
        var matches = intermissions.Where(i => i.startLevelType == start && i.endLevelType == end).ToList();
        return matches.Count == 0 ? null : matches[Random.Range(0, matches.Count)];
    }

    // Authoring operations, run on the asset while the levels are edited.

    public void ClearDatabase() => data = Array.Empty<LevelData>();

    /// <summary>One new entry per resource under "Levels" (template names are filled in by hand afterwards).</summary>
    public void PopulateLevelsFromResources()
    {
        int count = Resources.LoadAll<EngineObject>("Levels").Length;
        data = Enumerable.Range(0, count).Select(i => new LevelData { name = string.Format("Level {0}", i + 1) }).ToArray();
    }

    public void SetLevelNumbers()
    {
        foreach (var d in data) d.baseEnemyAccuracy = 0.5f;
    }

    public void SetLevelNames()
    {
        for (int i = 0; i < data.Length; i++) data[i].name = string.Format("LEVEL {0}", i + 1);
    }

    /// <summary>Gives each entry the theme its template name asks for; first match wins.</summary>
    public void SetThemeSettings()
    {
        foreach (var d in data)
        {
            string n = d.prefabName.ToLowerInvariant();
            if (n.Contains("office")) d.themeSettings = officeSettings;
            else if (n.Contains("shipping")) d.themeSettings = shipyardSettings;
            else if (n.Contains("sewer")) d.themeSettings = sewerSettings;
            else if (n.Contains("alley")) d.themeSettings = alleySettings;
            else
            {
                d.themeSettings = null;
                Debug.LogWarning("WARNING: " + d.name + " does not have a theme settings assigned!");
            }
        }
    }

    /// <summary>Repeats the stretch [<see cref="startIndex"/>, <see cref="endIndex"/>) <see cref="numberOfTimesToClone"/> times at the end, then renames all.</summary>
    public void CloneArray()
    {
        int from = Math.Clamp(startIndex, 0, data.Length);
        int to = Math.Clamp(endIndex, from, data.Length);
        var list = data.ToList();
        for (int n = 0; n < numberOfTimesToClone; n++)
            for (int i = from; i < to; i++)
                list.Add(new LevelData { name = data[i].name, prefabName = data[i].prefabName, themeSettings = data[i].themeSettings });
        data = list.ToArray();
        SetLevelNames();
    }
}
