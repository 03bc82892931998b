/*
 * Holds the coin amounts and switches that GameplaySettings exposes under "coinSystemSettings".
 * The fields carry the values and AddMappings ties each one to a string key; nothing here adds up
 * or awards coins. A new value needs both a field and a mapping.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "coinSystemSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class CoinSystemSettings : ServerObjectBase
{
    public bool bonusForAccoladesOnOff = true;
    public int boomValue = 125;
    public bool coinSystemOnOff = true;
    public int coinsPerLevel = 5;
    /// <summary>
    /// The defaults for multiple kills rise by 50 per kill: 100 for double, 150 for triple, 200 for
    /// quad.
    /// </summary>
    public int doubleKillValue = 100;
    public int headshotValue = 100;
    public int monsterKillValue = 250;
    public int quadKillValue = 200;
    public int reboundKillValue = 150;
    public bool showAccolades = true;
    /// <summary>
    /// The lowest default of the kill values, a quarter of doubleKillValue (25 against 100).
    /// </summary>
    public int standardKillValue = 25;
    public int tripleKillValue = 150;

    protected override void AddMappings()
    {
        AddMapping("bonusForAccoladesOnOff", () => bonusForAccoladesOnOff, false);
        AddMapping("boomValue", () => boomValue, false);
        AddMapping("coinSystemOnOff", () => coinSystemOnOff, false);
        AddMapping("coinsPerLevel", () => coinsPerLevel, false);
        AddMapping("doubleKillValue", () => doubleKillValue, false);
        AddMapping("headshotValue", () => headshotValue, false);
        AddMapping("monsterKillValue", () => monsterKillValue, false);
        AddMapping("quadKillValue", () => quadKillValue, false);
        AddMapping("reboundKillValue", () => reboundKillValue, false);
        AddMapping("showAccolades", () => showAccolades, false);
        AddMapping("standardKillValue", () => standardKillValue, false);
        AddMapping("tripleKillValue", () => tripleKillValue, false);
    }
}
