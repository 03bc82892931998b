using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "clipSize"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class ClipSize : ServerObjectBase
{
    public bool capLevel = false;
    public bool cappedInternal = true;
    public int costInitialValue = 100;
    public int costIncreaseValue = 150;
    public int maxLevel = 100;
    public int clipIncrease = 1;

    protected override void AddMappings()
    {
        AddMapping("capLevel", () => capLevel, false);
        AddMapping("cappedInternal", () => cappedInternal, false);
        AddMapping("costInitialValue", () => costInitialValue, false);
        AddMapping("costIncreaseValue", () => costIncreaseValue, false);
        AddMapping("maxLevel", () => maxLevel, false);
        AddMapping("clipIncrease", () => clipIncrease, false);
    }
}
