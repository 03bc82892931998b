using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.Services;

/// <summary>
/// Turns game events into the publisher's analytics records and events: one record per level attempt (opened at
/// the level's start, filled in at its game over, closed by the first rewarded video after it or at the next
/// level's start), a flat event at each game over, events for weapon rewards and the cosmetics button, and screen
/// changes. Every operation does nothing until the publisher library has started. Main thread only.
/// </summary>
public static class Analytics
{
    public const string GAME_OVER_EVENT = "pubzentrystrike_game_over_stats";
    public const string PROGRESS_REWARD_EVENT = "progress_reward";
    public const string COSMETICS_EVENT = "cosmetics_pressed";

    /// <summary>The level index whose attempt is open; -1 once its game over was sent.</summary>
    public static int levelIdx = -1;
    /// <summary>The level-attempt record held, or null.</summary>
    public static GameOverStatsSchema? gameOverStatsSchema;

    static Analytics() => EngineHost.RegisterStaticReset(ResetStatics);

    public static void ResetStatics()
    {
        levelIdx = -1;
        gameOverStatsSchema = null;
    }

    /// <summary>
    /// The end of every level load: a new attempt record, unless the same level is loaded again with no game over
    /// in between (a revive, a reload of the level on show). An attempt still open is closed first.
    /// </summary>
    public static void GameStart()
    {
        if (GameManager.instance is not { } gm || levelIdx == gm.levelIndex) return;
        levelIdx = gm.levelIndex;
        if (!GameManager.HasTarvoLib) return;
        if (gameOverStatsSchema is not null)
        {
            gameOverStatsSchema = Umbrella.Analytics.GetOrJoinEvent<GameOverStatsSchema>();
            if (gameOverStatsSchema is not null)
            {
                Umbrella.Analytics.CloseEvent(gameOverStatsSchema);
                gameOverStatsSchema = null;
            }
        }
        string level = LevelPrefabName();
        gameOverStatsSchema = new GameOverStatsSchema(level, gm.levelIndex, level, gm.levelIndex);
        Umbrella.Analytics.AddEvent(gameOverStatsSchema);
    }

    /// <summary>A level is over: won with 1 to 3 <paramref name="stars"/>, or lost (0).</summary>
    public static void GameOver(LevelStatistics stats, int stars, bool win)
    {
        levelIdx = -1;
        if (!GameManager.HasTarvoLib) return;
        var gm = GameManager.instance;
        int accuracy = AccuracyPercent(stats.Accuracy);
        int time = WholeSeconds(gm?.levelTime ?? 0f);
        string weapon = CurrentWeaponPrefabName();
        Umbrella.Analytics.SendEvent(GAME_OVER_EVENT,
            new Param("level_id", LevelPrefabName()),
            new Param("level_number", gm?.levelIndex ?? 0),
            new Param("cosmetic_id", weapon),
            new Param("time", time),
            new Param("accuracy", accuracy),
            new Param("result", win ? "completed" : "failed"),
            new Param("stars", stars));
        gameOverStatsSchema = Umbrella.Analytics.GetOrJoinEvent<GameOverStatsSchema>();
        if (gameOverStatsSchema is null) return;
        gameOverStatsSchema.SetOutcome(win ? CompletedStatus.SUCCESS : CompletedStatus.FAILED);
        gameOverStatsSchema.SetDuration(time);
        gameOverStatsSchema.SetPlayerObjectId(weapon);
        gameOverStatsSchema.SetScore(accuracy);
    }

    /// <summary>
    /// A rewarded video's outcome (<paramref name="id"/>: "progress", "cosmetic", "trial_gun", "bonus_level",
    /// "claim_revive", "claim_armour"): it closes the open attempt record with the reward.
    /// </summary>
    public static void RV(string id, bool claimed)
    {
        if (!GameManager.HasTarvoLib) return;
        gameOverStatsSchema = Umbrella.Analytics.GetOrJoinEvent<GameOverStatsSchema>();
        if (gameOverStatsSchema is null) return;
        gameOverStatsSchema.SetRewardType(id);
        gameOverStatsSchema.SetRewardUsed(claimed);
        Umbrella.Analytics.CloseEvent(gameOverStatsSchema);
        gameOverStatsSchema = null;
    }

    /// <summary>The weapon progress reward for weapon <paramref name="id"/>, claimed or declined.</summary>
    public static void Reward(int id, bool claimed)
    {
        if (!GameManager.HasTarvoLib) return;
        string weapon = WeaponDatabase.instance?.TryGetData(id)?.prefabName ?? "";
        Umbrella.Analytics.SendEvent(PROGRESS_REWARD_EVENT, new Param("cosmetic_id", weapon), new Param("choice", claimed ? "accepted" : "no_thanks"));
        Umbrella.Analytics.AddEvent(new GameItemSchema(weapon, claimed ? 1 : 0, "cosmetic"));
    }

    /// <summary>A screen change: the screen left (if any) and the screen opened (if any).</summary>
    public static void MenuChange(string? oldMenu, string? newMenu)
    {
        if (!GameManager.HasTarvoLib) return;
        if (oldMenu is not null) Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(oldMenu, PlayerInteractionSchema.InteractionAction.EXIT, 1));
        if (newMenu is not null) Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(newMenu, PlayerInteractionSchema.InteractionAction.CLICK, 1));
    }

    /// <summary>The title screen's weapon button.</summary>
    public static void CosmeticsButton()
    {
        if (GameManager.HasTarvoLib) Umbrella.Analytics.SendEvent(COSMETICS_EVENT);
    }

    /// <summary>Application pause and quit: every line is already on disk, so there is nothing to flush.</summary>
    public static void Flush() { }

    /// <summary>Loading the save: the stand-in keeps no start-up record.</summary>
    public static void LogStartup(DateTime saveFileCreationDate) { }

    /// <summary>Accuracy (0..1) as a whole percentage, fraction dropped, within 0..100.</summary>
    public static int AccuracyPercent(float accuracy) => float.IsFinite(accuracy) ? Math.Clamp((int)(accuracy * 100f), 0, 100) : 0;

    /// <summary>Seconds with the fraction dropped (never below 0).</summary>
    public static int WholeSeconds(float seconds) => float.IsFinite(seconds) ? Math.Max(0, (int)seconds) : 0;

    static string LevelPrefabName() => LevelLoadManager.instance?.GetCurrentLevelData()?.prefabName ?? "";

    static string CurrentWeaponPrefabName() =>
        GameData.IsLoaded() ? WeaponDatabase.instance?.TryGetData(GameData.GetCurrentWeapon())?.prefabName ?? "" : "";
}
