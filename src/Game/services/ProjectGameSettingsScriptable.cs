using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>The settings asset that carries the built-in values of the settings document.</summary>
public sealed class ProjectGameSettingsScriptable : GameSettingsScriptableBase
{
    public ProjectGameSettings gameSettings = new();
}
