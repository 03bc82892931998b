using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

public enum ParticleSystemRenderMode
{
    /// <summary>Flat shapes turned to face the camera.</summary>
    Billboard,
    /// <summary>Flat shapes lying in the world's horizontal plane (ripples).</summary>
    HorizontalBillboard,
    /// <summary>A mesh per particle, turned by the particle's 3D rotation (a square when no mesh is set: decals).</summary>
    Mesh,
}

/// <summary>How the <see cref="ParticleSystem"/> on the same object looks: material, shape per particle, layer culling.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>The mesh drawn per particle in <see cref="ParticleSystemRenderMode.Mesh"/> mode.</summary>
    public Mesh? mesh;
    /// <summary>Particles are never drawn larger than this fraction of the view's height (billboards only).</summary>
    public float maxParticleSize = 0.5f;

    public override Bounds bounds
    {
        get
        {
            var ps = GetComponent<ParticleSystem>();
            if (ps is null || ps.drawCount == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(ps.drawBuffer[0].position, Vector3.Zero);
            for (int i = 1; i < ps.drawCount; i++) b.Encapsulate(ps.drawBuffer[i].position);
            return b;
        }
    }
}
