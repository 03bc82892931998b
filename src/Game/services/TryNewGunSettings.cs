/*
 * Holds the values for the offer to try a new gun, mapped by key as a branch of RewardAdSettings.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "tryNewGunSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class TryNewGunSettings : ServerObjectBase
{
    public int firstLevelToShow = 2;
    public bool loopOffer = true;
    public float noThanksTimer = 1f;
    /// <summary>
    /// Empty rather than null at first, so code can loop over it; a fresh record names no guns even
    /// though tryNewGunPopup starts true.
    /// </summary>
    public string[] offerTheseGuns = Array.Empty<string>();
    public int showEveryXLevels = 5;
    public bool tryNewGunPopup = true;

    protected override void AddMappings()
    {
        AddMapping("firstLevelToShow", () => firstLevelToShow, false);
        AddMapping("loopOffer", () => loopOffer, false);
        AddMapping("noThanksTimer", () => noThanksTimer, false);
        AddMapping("offerTheseGuns", () => offerTheseGuns, false);
        AddMapping("showEveryXLevels", () => showEveryXLevels, false);
        AddMapping("tryNewGunPopup", () => tryNewGunPopup, false);
    }
}
