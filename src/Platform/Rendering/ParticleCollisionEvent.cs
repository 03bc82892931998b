using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

/// <summary>One particle meeting a surface during the last step: where, the surface normal, the particle's velocity just before, and what it hit.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 intersection, Vector3 normal, Vector3 velocity, Component? colliderComponent)
{
    public GameObject? gameObject => colliderComponent is { } c && !c.IsDestroyed ? c.gameObject : null;
}
