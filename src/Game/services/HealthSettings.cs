/*
 * Stores the player's health values and maps them by key, as the "healthSettings" branch of
 * GameplaySettings.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "healthSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class HealthSettings : ServerObjectBase
{
    public bool healthOnOff = true;
    /// <summary>
    /// Separate from reviveAdOnOff in DeathAdSettings; the two are independent fields under
    /// different branches, and changing one leaves the other as it was.
    /// </summary>
    public bool offerRevive = true;
    public int playerHP = 3;
    public int restoreEveryXLevels = 1;
    public int startAtLevel = 0;

    protected override void AddMappings()
    {
        AddMapping("healthOnOff", () => healthOnOff, false);
        AddMapping("offerRevive", () => offerRevive, false);
        AddMapping("playerHP", () => playerHP, false);
        AddMapping("restoreEveryXLevels", () => restoreEveryXLevels, false);
        AddMapping("startAtLevel", () => startAtLevel, false);
    }
}
