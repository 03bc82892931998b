/*
 * Carries the double-coins offer's values as a branch of RewardAdSettings; it only stores and maps
 * them.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "doubleCoinsAdSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class DoubleCoinsAdSettings : ServerObjectBase
{
    public float noThanksTimer = 1f;
    public bool offerDoubleCoins = true;
    /// <summary>
    /// An int count, unlike the float timer above, so a fractional value cannot be held.
    /// </summary>
    public int tripleAfterXGames = 3;

    protected override void AddMappings()
    {
        AddMapping("noThanksTimer", () => noThanksTimer, false);
        AddMapping("offerDoubleCoins", () => offerDoubleCoins, false);
        AddMapping("tripleAfterXGames", () => tripleAfterXGames, false);
    }
}
