/*
 * Holds the bonus-level offer's tunable values and maps each public field to a string key, as one
 * branch of RewardAdSettings.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "bonusLevelSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class BonusLevelSettings : ServerObjectBase
{
    public bool bonusLevelAdOnOff = true;
    public int firstLevelToShow = 1;
    /// <summary>
    /// Starts as an empty array, not null, so a fresh record can be enumerated and simply lists no
    /// offers.
    /// </summary>
    public LevelsOffered[] levelsOffered = Array.Empty<LevelsOffered>();
    public bool loopOffer = true;
    public float noThanksTimer = 1f;
    public int showEveryXLevels = 5;

    /// <summary>
    /// Keys are separate literals; renaming a field leaves its key unchanged.
    /// </summary>
    protected override void AddMappings()
    {
        AddMapping("bonusLevelAdOnOff", () => bonusLevelAdOnOff, false);
        AddMapping("firstLevelToShow", () => firstLevelToShow, false);
        AddMapping("levelsOffered", () => levelsOffered, false);
        AddMapping("loopOffer", () => loopOffer, false);
        AddMapping("noThanksTimer", () => noThanksTimer, false);
        AddMapping("showEveryXLevels", () => showEveryXLevels, false);
    }
}
