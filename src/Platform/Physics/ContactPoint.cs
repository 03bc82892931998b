namespace ZentryStrike.Platform.Physics;

/// <summary>One point of a contact, as seen from the collider that receives the callback.</summary>
public struct ContactPoint
{
    public Vector3 point;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal;

    /// <summary>Gap between the surfaces in metres; negative while they overlap.</summary>
    public float separation;

    public Collider thisCollider;
    public Collider otherCollider;
}
