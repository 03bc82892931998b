/*
 * Groups the records for the rewarded offers into one branch, which ProjectGameSettings maps under
 * "rewardAdSettings". Each child owns its fields and their mappings; this class creates the
 * children and names them.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "rewardAdSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class RewardAdSettings : ServerObjectBase
{
    /// <summary>
    /// Field names such as firstLevelToShow and noThanksTimer recur across these children, each
    /// with its own value and default, so a change in one record does not reach the others.
    /// </summary>
    public BonusLevelSettings bonusLevelSettings = new();
    public DeathAdSettings deathAdSettings = new();
    public DoubleCoinsAdSettings doubleCoinsAdSettings = new();
    public OptionalHostageAdSettings optionalHostageAdSettings = new();
    public ProgressRewardSettings progressRewardSettings = new();
    public TryNewGunSettings tryNewGunSettings = new();
    public UpgradeButtonRewardSettings upgradeButtonRewardSettings = new();

    protected override void AddMappings()
    {
        AddMapping("bonusLevelSettings", () => bonusLevelSettings, false);
        AddMapping("deathAdSettings", () => deathAdSettings, false);
        AddMapping("doubleCoinsAdSettings", () => doubleCoinsAdSettings, false);
        AddMapping("optionalHostageAdSettings", () => optionalHostageAdSettings, false);
        AddMapping("progressRewardSettings", () => progressRewardSettings, false);
        AddMapping("tryNewGunSettings", () => tryNewGunSettings, false);
        AddMapping("upgradeButtonRewardSettings", () => upgradeButtonRewardSettings, false);
    }
}
