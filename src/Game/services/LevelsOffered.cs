using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>One bonus-level offer: the level's id and the weapon it is played with (both compared ignoring case).</summary>
[Serializable]
public sealed class LevelsOffered : ServerObjectBase
{
    public string levelId = "";
    public string weaponId = "";

    protected override void AddMappings()
    {
        AddMapping("levelId", () => levelId, false);
        AddMapping("weaponId", () => weaponId, false);
    }
}
