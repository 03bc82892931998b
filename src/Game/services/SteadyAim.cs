using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "steadyAim"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class SteadyAim : ServerObjectBase
{
    public bool capLevel = true;
    public bool cappedInternal = false;
    public int costInitialValue = 100;
    public int costIncreaseValue = 150;
    public int maxLevel = 30;
    public float steadyBaseValue = 1f;
    public float steadyIncrease = 0.1f;

    protected override void AddMappings()
    {
        AddMapping("capLevel", () => capLevel, false);
        AddMapping("cappedInternal", () => cappedInternal, false);
        AddMapping("costInitialValue", () => costInitialValue, false);
        AddMapping("costIncreaseValue", () => costIncreaseValue, false);
        AddMapping("maxLevel", () => maxLevel, false);
        AddMapping("steadyBaseValue", () => steadyBaseValue, false);
        AddMapping("steadyIncrease", () => steadyIncrease, false);
    }
}
