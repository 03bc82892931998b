using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>An accuracy factor that applies from a level index on.</summary>
[Serializable]
public sealed class EnemyAccuracyLevelMultiplier : ServerObjectBase
{
    public int fromLevel = 0;
    public float multiplier = 1f;

    protected override void AddMappings()
    {
        AddMapping("fromLevel", () => fromLevel, false);
        AddMapping("multiplier", () => multiplier, false);
    }
}
