/*
 * Holds the values for the optional hostage ad offer and maps each to a key under
 * RewardAdSettings.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "optionalHostageAdSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class OptionalHostageAdSettings : ServerObjectBase
{
    public int firstLevelToShow = 2;
    /// <summary>
    /// Whole milliseconds, so the default 5000 is five seconds; the noThanksTimer fields in sibling
    /// records are floats on a different scale.
    /// </summary>
    public int offerForXMilliseconds = 5000;
    public int showEveryXLevels = 3;
    public bool showNoThanks = true;
    public bool useTimer = true;

    protected override void AddMappings()
    {
        AddMapping("firstLevelToShow", () => firstLevelToShow, false);
        AddMapping("offerForXMilliseconds", () => offerForXMilliseconds, false);
        AddMapping("showEveryXLevels", () => showEveryXLevels, false);
        AddMapping("showNoThanks", () => showNoThanks, false);
        AddMapping("useTimer", () => useTimer, false);
    }
}
