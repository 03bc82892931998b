using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "reloadSpeed"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class ReloadSpeed : ServerObjectBase
{
    public bool capLevel = false;
    public bool cappedInternal = true;
    public int costInitialValue = 100;
    public int costIncreaseValue = 150;
    public int maxLevel = 20;
    public float speedBaseValue = 1f;
    public float speedIncrease = 0.1f;

    protected override void AddMappings()
    {
        AddMapping("capLevel", () => capLevel, false);
        AddMapping("cappedInternal", () => cappedInternal, false);
        AddMapping("costInitialValue", () => costInitialValue, false);
        AddMapping("costIncreaseValue", () => costIncreaseValue, false);
        AddMapping("maxLevel", () => maxLevel, false);
        AddMapping("speedBaseValue", () => speedBaseValue, false);
        AddMapping("speedIncrease", () => speedIncrease, false);
    }
}
