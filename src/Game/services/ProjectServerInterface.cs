using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Tells the publisher library which record kind the settings document "game" is.</summary>
public sealed class ProjectServerInterface : ServerInterface
{
    public override void RegisterServerObjects(ServerObjectFactory factory) => factory.Register<ProjectGameSettings>("game");
}
