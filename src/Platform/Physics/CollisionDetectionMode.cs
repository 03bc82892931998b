namespace ZentryStrike.Platform.Physics;

/// <summary>
/// How a body finds contacts. Every continuous mode sweeps the body's motion over the step, so a fast
/// body stops at a thin wall instead of passing through it.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
