using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Particle world collisions against the host's physics world, used when no system of the host offers its own
/// <see cref="IParticleCollisionWorld"/>: a ray cast for point-sized particles, a sphere cast otherwise, triggers ignored.
/// </summary>
internal sealed class PhysicsParticleCollisions : IParticleCollisionWorld
{
    public static readonly PhysicsParticleCollisions instance = new();

    public bool CastParticle(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleWorldHit hit)
    {
        hit = default;
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-7f) || !float.IsFinite(len)) return false;
        var dir = d / len;
        RaycastHit h;
        bool got = radius > 1e-5f
            ? Physics.Physics.SphereCast(from, radius, dir, out h, len, layerMask, QueryTriggerInteraction.Ignore)
            : Physics.Physics.Raycast(from, dir, out h, len, layerMask, QueryTriggerInteraction.Ignore);
        if (!got) return false;
        hit = new ParticleWorldHit(h.point, h.normal, h.collider);
        return true;
    }
}
