using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Shooting;

/// <summary>Shared tuning of a kind of bullet.</summary>
public sealed class ProjectileSettings : DataAsset
{
    /// <summary>What a bullet's sphere cast can hit.</summary>
    public LayerMask collisionMask = -1;
    /// <summary>Speed factor applied at every hit.</summary>
    public float energyLoss = 0.9f;
    /// <summary>Seconds of game time until a bullet retires itself.</summary>
    public float lifeDuration = 3f;
}
