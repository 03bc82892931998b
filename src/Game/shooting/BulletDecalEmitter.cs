using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Bullet holes where bullets strike plain surfaces: each decal is a particle of one system, placed and turned
/// to lie on the surface. At most <see cref="maxParticles"/> show; at the limit the system drops new ones
/// until old ones fade. Cleared at every level reset. One per scene (<see cref="instance"/>).
/// </summary>
public sealed class BulletDecalEmitter : Behaviour
{
    public static BulletDecalEmitter? instance;

    public ParticleSystem? activeParticleSystem;
    public int maxParticles = 25;

    [NonSerialized] Particle[] particles = Array.Empty<Particle>();

    protected override void Awake()
    {
        instance = this;
        if (!activeParticleSystem.IsAlive()) activeParticleSystem = GetComponentInChildren<ParticleSystem>(true);
        if (!activeParticleSystem.IsAlive())
        {
            Debug.LogError($"BulletDecalEmitter \"{name}\": field 'activeParticleSystem': no particle system; no decals will show.");
            return;
        }
        activeParticleSystem.main.maxParticles = maxParticles;
        particles = new Particle[maxParticles];
    }

    protected override void OnEnable() => GameManager.onReset += Clear;

    protected override void OnDisable() => GameManager.onReset -= Clear;

    /// <summary>One decal at <paramref name="position"/>, lying on the surface whose normal is <paramref name="rotation"/>.</summary>
    public void Emit(Vector3 position, Vector3 rotation)
    {
        var ps = activeParticleSystem;
        if (!ps.IsAlive()) return;
        int before = ps.GetParticles(particles);
        ps.Emit(1);
        int after = ps.GetParticles(particles);
        if (after <= before) return;
        var facing = Quaternion.LookRotation(rotation).eulerAngles;
        for (int i = before; i < after; i++)
        {
            particles[i].position = position;
            particles[i].velocity = Vector3.Zero;
            particles[i].rotation3D = facing;
        }
        ps.SetParticles(particles, after);
    }

    /// <summary>Removes every decal (subscribed to the level reset).</summary>
    public void Clear()
    {
        if (activeParticleSystem.IsAlive()) activeParticleSystem.Clear();
    }

    /// <summary>Decals showing now.</summary>
    public int decalCount => activeParticleSystem.IsAlive() ? activeParticleSystem.particleCount : 0;
}
