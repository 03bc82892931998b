/*
 * Gives upgrade settings a common set of keys: a subclass passes the cap flags and maximum level
 * to the constructor, while the costs start from the field initialisers.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>The five keys every upgrade's settings share; each upgrade gives its own built-in values.</summary>
[Serializable]
public abstract class UpgradeRecord : ServerObjectBase
{
    public bool capLevel;
    public bool cappedInternal;
    /// <summary>
    /// Not a constructor parameter: a subclass needing another cost assigns it in its own
    /// constructor body, which runs after this initialiser.
    /// </summary>
    public int costInitialValue = 100;
    public int costIncreaseValue = 150;
    public int maxLevel;

    protected UpgradeRecord(bool capLevel, bool cappedInternal, int maxLevel)
    {
        this.capLevel = capLevel;
        this.cappedInternal = cappedInternal;
        this.maxLevel = maxLevel;
    }

    /// <summary>
    /// An override that adds keys must also call this version, or these five go unmapped.
    /// </summary>
    protected override void AddMappings()
    {
        AddMapping("capLevel", () => capLevel, false);
        AddMapping("cappedInternal", () => cappedInternal, false);
        AddMapping("costInitialValue", () => costInitialValue, false);
        AddMapping("costIncreaseValue", () => costIncreaseValue, false);
        AddMapping("maxLevel", () => maxLevel, false);
    }
}
