/*
 * Keeps three switches and two game counts in public fields with built-in starting values, and
 * AddMappings registers each one with ServerObjectBase under a string key.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "upgradeButtonRewardSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class UpgradeButtonRewardSettings : ServerObjectBase
{
    public bool adForUpgradeOnOff = true;
    public bool offerAfterUpgrade = true;
    public bool offerWithoutSpend = true;
    public int reOfferAfterXGames = 2;
    public int showAfterXGames = 2;

    protected override void AddMappings()
    {
        // The key is a separate literal, so renaming the field leaves the key unchanged.
        AddMapping("adForUpgradeOnOff", () => adForUpgradeOnOff, false);
        AddMapping("offerAfterUpgrade", () => offerAfterUpgrade, false);
        AddMapping("offerWithoutSpend", () => offerWithoutSpend, false);
        AddMapping("reOfferAfterXGames", () => reOfferAfterXGames, false);
        AddMapping("showAfterXGames", () => showAfterXGames, false);
    }
}
