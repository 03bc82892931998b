using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Makes a body float in a <see cref="WaterZone"/>: the zone it is in pushes it up and along the current each
/// physics step. Floating into a breakable prop hits it. On floating objects and characters' body parts;
/// main thread only.
/// </summary>
public sealed class Bouyancy : Behaviour
{
    public float bouyancyForceMultipler = 13f;
    /// <summary>Push at the body's centre (else at this node, which tips the body).</summary>
    public bool useRigidbodyPosition = true;
    /// <summary>A fast fall into water plays the big splash.</summary>
    public bool emitSound;
    [NonSerialized] public int waterZoneIndex;
    [NonSerialized] public WaterZone? myZone;
    [NonSerialized] public float nextRippleTime;
    [NonSerialized] public Rigidbody? rBody;
    [NonSerialized] public Transform? node;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
        node = useRigidbodyPosition && rBody is not null ? rBody.transform : transform;
        if (rBody is null) Debug.LogError($"Bouyancy on \"{name}\": no rigid body on it or above it; it cannot float.");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Only while afloat: a floating crate drifting into a bottle breaks it.
        if (myZone is null) return;
        var target = collision.collider.GetComponentInParent<DestructibleObject>();
        if (target is null) return;
        target.OnProjectileHit(Vector3.Zero);
        if (GameManager.instance is { } gm && gm) gm.TimeDip(0f, gm.specialCurve);
    }

    /// <summary>The floating part a collider belongs to: on the collider's object, else on its body's.</summary>
    public static Bouyancy? Of(Collider collider)
    {
        var b = collider.GetComponent<Bouyancy>();
        if (b is null && collider.attachedRigidbody is { } rb) b = rb.GetComponent<Bouyancy>();
        return b;
    }
}
