using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// Builds the playable run of a level: the level from the active database, the intermission after it, and the
/// last piece of the previous intermission when the player walks in from the last level, which it moves so
/// its exit meets the new level's start. Also owns the scene lighting, set from themes or blended between
/// them. One per main scene; main thread only.
/// </summary>
public sealed partial class LevelLoadManager : Behaviour
{
    public static LevelLoadManager? instance;

    public const string LEVELS_FOLDER = "Levels\\";
    public const string INTERMISSIONS_FOLDER = "Levels/Intermissions/";

    // Scene values.
    public Camera? mainCamera;
    public Light? fillLight;
    public Light? levelMainLight;

    [NonSerialized] public Level? currentLevel;
    [NonSerialized] public Level? previousIntermission;
    [NonSerialized] public Level? currentIntermission;
    [NonSerialized] public List<ActionSegment> actionSegments = new();
    [NonSerialized] public LevelThemeSettings? lastThemeSettings, currentThemeSettings, nextThemeSettings;
    public bool lightingOverridden;
    [NonSerialized] public LevelThemeSettings? themeOverride;

    protected override void Awake() => instance = this;

    /// <summary>The database entry being played, or the last entry when the index is beyond the end; null without a database.</summary>
    public LevelData? GetCurrentLevelData()
    {
        var db = LevelDatabase.instance;
        var gm = GameManager.instance;
        if (db is null || db.data.Length == 0 || gm is null) return null;
        return db.data[Math.Clamp(gm.levelIndex, 0, db.data.Length - 1)];
    }

    /// <summary>
    /// Loads, without building, what <see cref="LoadLevelGeometry"/> will load for level <paramref name="levelIndex"/>
    /// of <paramref name="db"/>: the level, the next one and the intermission between them.
    /// Loads are kept, so the build that follows finds them in memory.
    /// </summary>
    public static void Preload(LevelDatabase db, int levelIndex)
    {
        int n = db.data.Length;
        if (n == 0) return;
        var here = db.data[Math.Clamp(levelIndex, 0, n - 1)];
        var next = db.data[Math.Clamp(levelIndex + 1, 0, n - 1)];
        var level = Resources.Load<Level>(LEVELS_FOLDER + here.prefabName);
        Resources.Load<Level>(LEVELS_FOLDER + next.prefabName);
        if (level.IsAlive() && here.themeSettings.IsAlive() && next.themeSettings.IsAlive()
            && db.GetIntermission(here.themeSettings.levelType, next.themeSettings.levelType) is { } between)
            Resources.Load<Level>(INTERMISSIONS_FOLDER + between.prefabName);
    }

    /// <summary>Builds level <paramref name="levelIndex"/> (clamped to the database, written back to the game manager) and lists its run.</summary>
    public void LoadLevelGeometry(int levelIndex, bool reset, bool loadBonusLevel, int bonusLevelIndex)
    {
        var gm = GameManager.instance;
        var db = LevelDatabase.instance;
        actionSegments = new List<ActionSegment>();
        if (gm is null || db is null || db.data.Length == 0)
        {
            Debug.LogError("LevelLoadManager: no game manager or no level database with levels; nothing to load.");
            return;
        }
        int n = db.data.Length;
        int index = Math.Clamp(levelIndex, 0, n - 1);
        gm.levelIndex = index;
        lastThemeSettings = db.data[Math.Clamp(index - 1, 0, n - 1)].themeSettings;
        currentThemeSettings = db.data[index].themeSettings;
        nextThemeSettings = db.data[Math.Clamp(index + 1, 0, n - 1)].themeSettings;

        CleanUpPreviousLevel(reset || loadBonusLevel);

        var entry = loadBonusLevel && db.bonusLevels.Length > 0
            ? db.bonusLevels[bonusLevelIndex >= 0 && bonusLevelIndex < db.bonusLevels.Length ? bonusLevelIndex : 0]
            : db.data[index];
        if (loadBonusLevel && db.bonusLevels.Length == 0) Debug.LogWarning("WARNING: a bonus level was asked for but the level database has none; loading the level instead.");
        currentLevel = Build(LEVELS_FOLDER + entry.prefabName, "level");

        var nextTemplate = Resources.Load<Level>(LEVELS_FOLDER + db.data[Math.Clamp(index + 1, 0, n - 1)].prefabName);
        LevelType? nextType = nextTemplate && nextTemplate!.levelThemeSettings ? nextTemplate.levelThemeSettings!.levelType : null;

        if (previousIntermission.IsAlive())
        {
            Destroy(previousIntermission.gameObject);
            previousIntermission = null;
        }

        if (!reset && !loadBonusLevel)
        {
            var player = gm.PlayerNode;
            if (levelMainLight.IsAlive() && player.IsAlive())
                levelMainLight.transform.rotation = Quaternion.Inverse(player.rotation) * levelMainLight.transform.rotation;
            if (currentIntermission.IsAlive())
            {
                previousIntermission = currentIntermission;
                currentIntermission = null;
                MoveIntermissionToLevel(previousIntermission!, currentLevel, player);
            }
        }

        if (currentLevel.IsAlive() && currentLevel.hasIntermission) currentIntermission = ChooseIntermission(db, currentLevel, nextType);

        if (!reset && previousIntermission.IsAlive())
        {
            var bridge = previousIntermission.lastIntermissionSegment;
            if (bridge.IsAlive())
            {
                bridge.nextActionSegment = currentLevel.IsAlive() && currentLevel.actionSegments.Count > 0 ? currentLevel.actionSegments[0] : null;
                actionSegments.Add(bridge);
            }
            else Debug.LogWarning($"WARNING: intermission {previousIntermission.name} has no lastIntermissionSegment; the player cannot walk on from it.");
        }
        if (currentLevel.IsAlive()) actionSegments.AddRange(currentLevel.actionSegments);
        if (currentIntermission.IsAlive())
        {
            var run = currentIntermission.actionSegments;
            var last = currentLevel.IsAlive() && currentLevel.actionSegments.Count > 0 ? currentLevel.actionSegments[^1] : null;
            actionSegments.AddRange(run);
            if (last.IsAlive())
            {
                if (run.Count > 0) last.nextActionSegment = run[0];
                if (!last.endNode.IsAlive()) Debug.LogWarning("WARNING: End node is null! Please make sure it is set in the inspector");
                else currentIntermission.transform.SetPositionAndRotation(last.endNode.position, last.endNode.rotation);
            }
        }

        if (!previousIntermission.IsAlive()) ChangeLighting(false, null, true);
        AudioManager.instance?.SetupStemMusic(LevelTheme);
    }

    Level? Build(string path, string what)
    {
        var template = Resources.Load<Level>(path);
        if (!template.IsAlive())
        {
            Debug.LogError($"LevelLoadManager: {what} template \"{path}\" is missing or has no Level component.");
            return null;
        }
        var copy = Instantiate(template.gameObject);
        copy.name = template.name; // logs name the level, not a copy
        var level = copy.GetComponent<Level>()!;
        level.GenerateActionSegments();
        LevelBake.Apply(level);
        return level;
    }

    Level? ChooseIntermission(LevelDatabase db, Level level, LevelType? nextType)
    {
        string? name;
        if (level.intermissionOverrides.Count > 0)
            name = level.intermissionOverrides[Random.Range(0, level.intermissionOverrides.Count)];
        else if (level.levelThemeSettings.IsAlive() && nextType is LevelType next)
            name = db.GetIntermission(level.levelThemeSettings.levelType, next)?.prefabName;
        else name = null;
        if (string.IsNullOrEmpty(name)) return null;
        var path = INTERMISSIONS_FOLDER + name;
        if (!Resources.Load<Level>(path))
        {
            Debug.LogWarning($"WARNING: intermission \"{path}\" is missing or has no Level; {level.name} is followed by none.");
            return null;
        }
        return Build(path, "intermission");
    }

    // The previous intermission goes where its exit meets the new level's start; the player keeps its place in it.
    void MoveIntermissionToLevel(Level intermission, Level? level, Transform? player)
    {
        var it = intermission.transform;
        Vector3 playerLocal = player.IsAlive() ? it.InverseTransformPoint(player.position) : Vector3.Zero;
        try
        {
            var end = intermission.endNode ?? throw new InvalidOperationException($"intermission {intermission.name} has no EndNode");
            if (level.IsAlive() && level.startNode)
            {
                it.SetParent(level.startNode, false);
                it.localPosition = -end.localPosition;
                it.localRotation = Quaternion.Identity;
            }
            else
            {
                var first = level.IsAlive() && level.actionSegments.Count > 0 ? level.actionSegments[0].splineComputer : null;
                if (!first.IsAlive()) throw new InvalidOperationException("the new level has neither a StartNode nor a first spline");
                it.rotation = Quaternion.Identity;
                it.position = first.EvaluatePosition(0f) - (end.position - it.position);
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning($"WARNING: could not join intermission {intermission.name} to the new level ({e.Message}); placing it by its end node.");
            it.SetParent(null, false);
            it.rotation = Quaternion.Identity;
            it.position = intermission.endNode.IsAlive() ? -intermission.endNode.localPosition : Vector3.Zero;
        }
        if (player.IsAlive())
        {
            player.position = it.TransformPoint(playerLocal);
            player.rotation = it.rotation;
        }
    }

    /// <summary>The enemy pool's characters go, the level goes, and with <paramref name="reset"/> the intermission after it too.</summary>
    public void CleanUpPreviousLevel(bool reset)
    {
        if (ZentryStrike.Game.Characters.EnemyPoolManager.instance is { } pool && pool) pool.CleanUpEnemies();
        // The hostage knows its spawn point, and so the whole level: it goes with the level.
        if (GameManager.instance is { } gm && gm) gm.currentHostage = null;
        if (currentLevel.IsAlive()) Destroy(currentLevel.gameObject);
        currentLevel = null;
        if (reset && currentIntermission.IsAlive())
        {
            Destroy(currentIntermission.gameObject);
            currentIntermission = null;
        }
    }
}
