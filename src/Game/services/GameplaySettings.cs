/*
 * Groups the gameplay records into one branch of the settings tree, which ProjectGameSettings maps
 * under "gameplaySettings". Each child maps its own fields, so this level only names the children.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "gameplaySettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class GameplaySettings : ServerObjectBase
{
    /// <summary>
    /// Every child is created with its owner, so a fresh tree can be read to its leaves without
    /// null checks.
    /// </summary>
    public AimAndShootSettings aimAndShootSettings = new();
    public CoinSystemSettings coinSystemSettings = new();
    public EnemySettings enemySettings = new();
    public HealthSettings healthSettings = new();
    public LevelSettings levelSettings = new();
    public UpgradeSettings upgradeSettings = new();

    protected override void AddMappings()
    {
        AddMapping("aimAndShootSettings", () => aimAndShootSettings, false);
        AddMapping("coinSystemSettings", () => coinSystemSettings, false);
        AddMapping("enemySettings", () => enemySettings, false);
        AddMapping("healthSettings", () => healthSettings, false);
        AddMapping("levelSettings", () => levelSettings, false);
        AddMapping("upgradeSettings", () => upgradeSettings, false);
    }
}
