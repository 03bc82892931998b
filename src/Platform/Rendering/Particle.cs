using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// One live particle, as <see cref="ParticleSystem.GetParticles"/> hands it out and
/// <see cref="ParticleSystem.SetParticles"/> takes it back. Position and velocity are in the system's
/// simulation space. A particle whose <see cref="remainingLifetime"/> is 0 or less dies at the next step.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color32 startColor;
    /// <summary>Billboard roll in degrees.</summary>
    public float rotation;
    /// <summary>Orientation in Euler degrees, for oriented and mesh particles.</summary>
    public Vector3 rotation3D;
    public float angularVelocity;
    /// <summary>Picks this particle's values inside random ranges (velocity over lifetime); fixed for its life.</summary>
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;
}
