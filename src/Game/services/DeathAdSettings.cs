/*
 * Groups the values for the ads offered on death, covering armor and revive with a separate switch
 * for each, and maps them by key for RewardAdSettings.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "deathAdSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class DeathAdSettings : ServerObjectBase
{
    public bool armorAdOnOff = true;
    public int armorPerAd = 2;
    public int firstLevelToShow = 0;
    /// <summary>
    /// Starts at 2.5, where the other reward-ad records with this field start at 1.
    /// </summary>
    public float noThanksTimer = 2.5f;
    public bool reviveAdOnOff = true;

    protected override void AddMappings()
    {
        AddMapping("armorAdOnOff", () => armorAdOnOff, false);
        AddMapping("armorPerAd", () => armorPerAd, false);
        AddMapping("firstLevelToShow", () => firstLevelToShow, false);
        AddMapping("noThanksTimer", () => noThanksTimer, false);
        AddMapping("reviveAdOnOff", () => reviveAdOnOff, false);
    }
}
