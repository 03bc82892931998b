namespace ZentryStrike.Platform.Physics;

/// <summary>What a behaviour learns about a contact in <c>OnCollisionEnter</c>.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public Vector3 relativeVelocity { get; internal set; }
}
