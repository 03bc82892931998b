using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit; for a sphere cast, where the sphere touches the surface.</summary>
    public Vector3 point;

    /// <summary>Unit surface normal at the hit, pointing back at the caster.</summary>
    public Vector3 normal;

    /// <summary>Metres from the origin along the direction (the sphere centre's travel for a sphere cast).</summary>
    public float distance;

    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider ? collider.transform : null;
}
