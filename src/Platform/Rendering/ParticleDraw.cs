namespace ZentryStrike.Platform.Rendering;

/// <summary>The live particles of one system as one camera sees them (world space, this frame's size and colour).</summary>
public readonly record struct ParticleDraw(
    ParticleSystem system,
    ParticleSystemRenderer? renderer,
    Material? material,
    ShadingModel shading,
    ParticleSystemRenderMode renderMode,
    Mesh? mesh,
    ReadOnlyMemory<ParticleInstance> particles,
    float distance);
