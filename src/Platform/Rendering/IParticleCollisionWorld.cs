using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

/// <summary>What a particle hit when moving through the world.</summary>
public readonly record struct ParticleWorldHit(Vector3 point, Vector3 normal, Component? collider);

/// <summary>
/// The world particles collide with. An engine system that implements this (the physics system) is found
/// among the host's systems and asked once per colliding particle per step. Main thread only.
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>
    /// The first surface on layers in <paramref name="layerMask"/> that a sphere of <paramref name="radius"/>
    /// meets moving from <paramref name="from"/> to <paramref name="to"/> (world space); trigger volumes are ignored.
    /// </summary>
    bool CastParticle(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleWorldHit hit);
}
