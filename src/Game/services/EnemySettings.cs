/*
 * Collects the enemy accuracy and player-leniency values that GameplaySettings nests under
 * "enemySettings", mapping each field to its key.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "enemySettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class EnemySettings : ServerObjectBase
{
    /// <summary>
    /// Each element pairs a starting level with a factor. Empty by default, so a fresh record
    /// carries no per-level factors, only globalEnemyAccuracy.
    /// </summary>
    public EnemyAccuracyLevelMultiplier[] enemyAccuracyLevelMultiplier = Array.Empty<EnemyAccuracyLevelMultiplier>();
    public float failAccuracyDrop = 0.9f;
    public int failsForNoDeath = 5;
    public float globalEnemyAccuracy = 0.5f;
    public int playerMovementGracePeriod = 2000;

    protected override void AddMappings()
    {
        AddMapping("enemyAccuracyLevelMultiplier", () => enemyAccuracyLevelMultiplier, false);
        AddMapping("failAccuracyDrop", () => failAccuracyDrop, false);
        AddMapping("failsForNoDeath", () => failsForNoDeath, false);
        AddMapping("globalEnemyAccuracy", () => globalEnemyAccuracy, false);
        AddMapping("playerMovementGracePeriod", () => playerMovementGracePeriod, false);
    }
}
