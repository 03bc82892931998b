using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>The root of the game's settings document (object id "game").</summary>
[Serializable]
public sealed class ProjectGameSettings : GameSettings
{
    public GameplaySettings gameplaySettings = new();
    public RewardAdSettings rewardAdSettings = new();

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("gameplaySettings", () => gameplaySettings, false);
        AddMapping("rewardAdSettings", () => rewardAdSettings, false);
    }
}
