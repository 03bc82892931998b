using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Hands the built-in settings record to the publisher library.</summary>
public sealed class ProjectGameSettingsInterface : GameSettingsInterface
{
    public ProjectGameSettingsScriptable? m_projectGameSettingsScriptable;

    public override GameSettings? GetGameSettings() => m_projectGameSettingsScriptable?.gameSettings;
}
