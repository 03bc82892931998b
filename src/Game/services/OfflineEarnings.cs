using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "offlineEarnings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class OfflineEarnings : ServerObjectBase
{
    public bool capLevel = true;
    public bool cappedInternal = false;
    public int costInitialValue = 100;
    public int costIncreaseValue = 150;
    public int maxLevel = 30;
    public int offlineBaseValue = 0;
    public int offlineBaseIncrease = 5;
    public int minTimeAway = 60000;
    public int maxTimeAway = 7200000;

    protected override void AddMappings()
    {
        AddMapping("capLevel", () => capLevel, false);
        AddMapping("cappedInternal", () => cappedInternal, false);
        AddMapping("costInitialValue", () => costInitialValue, false);
        AddMapping("costIncreaseValue", () => costIncreaseValue, false);
        AddMapping("maxLevel", () => maxLevel, false);
        AddMapping("offlineBaseValue", () => offlineBaseValue, false);
        AddMapping("offlineBaseIncrease", () => offlineBaseIncrease, false);
        AddMapping("minTimeAway", () => minTimeAway, false);
        AddMapping("maxTimeAway", () => maxTimeAway, false);
    }
}
