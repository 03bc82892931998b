using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "levelSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class LevelSettings : ServerObjectBase
{
    public int useLevelSet = 1;

    protected override void AddMappings()
    {
        AddMapping("useLevelSet", () => useLevelSet, false);
    }
}
