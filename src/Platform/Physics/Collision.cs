using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// What a behaviour learns about a new contact in <c>OnCollisionEnter</c>. The engine reuses one instance
/// per callback: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> points = new(4);

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for static geometry.</summary>
    public Rigidbody? rigidbody => collider ? collider.attachedRigidbody : null;

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>
    /// Velocity of the other object relative to this one at the first contact point, taken before the
    /// step that made the contact (so continuous collision does not shrink it).
    /// </summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount => points.Count;

    public ContactPoint GetContact(int index)
    {
        if (!(index >= 0 && index < points.Count))
            throw new ArgumentOutOfRangeException(nameof(index), $"Contact {index} is not in 0..{points.Count - 1}.");
        return points[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(points);
        return points.Count;
    }

    /// <summary>A copy of the contact points (allocates).</summary>
    public ContactPoint[] contacts => points.ToArray();
}
