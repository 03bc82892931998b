/*
 * Keeps the level-progress amounts, the guns awarded and the extra-progress ad values together,
 * mapped by key as a branch of RewardAdSettings.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "progressRewardSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class ProgressRewardSettings : ServerObjectBase
{
    public string[] gunsAwarded = Array.Empty<string>();
    public float noThanksTimer = 1f;
    public bool offerExtraProgressAd = true;
    /// <summary>
    /// Starts equal to progressPerLevel (15 each), but the two are independent, so tuning one does
    /// not move the other.
    /// </summary>
    public int offerExtraProgressValue = 15;
    /// <summary>
    /// Empty by default, so a fresh record holds no overrides beside progressPerLevel.
    /// </summary>
    public int[] progressOverride = Array.Empty<int>();
    public int progressPerLevel = 15;

    protected override void AddMappings()
    {
        AddMapping("gunsAwarded", () => gunsAwarded, false);
        AddMapping("noThanksTimer", () => noThanksTimer, false);
        AddMapping("offerExtraProgressAd", () => offerExtraProgressAd, false);
        AddMapping("offerExtraProgressValue", () => offerExtraProgressValue, false);
        AddMapping("progressOverride", () => progressOverride, false);
        AddMapping("progressPerLevel", () => progressPerLevel, false);
    }
}
