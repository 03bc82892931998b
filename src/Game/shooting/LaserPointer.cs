using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// The weapon's aim laser, on each weapon model at the muzzle. After animation each frame it casts from its
/// node toward the input's aim point, reach = the weapon's bullet speed, bouncing up to
/// <see cref="maxRelfections"/> casts; a rigid body met by the first cast is <see cref="targetBody"/>, what an
/// instant shot hits. The line shows the first leg (or the whole path with <see cref="showReflections"/>).
/// Runs only once the gun has initialised it.
/// </summary>
public sealed class LaserPointer : Behaviour
{
    /// <summary>What the laser and the crosshair ray can touch.</summary>
    public LayerMask castLayer = LayerMask.Everything;
    /// <summary>At most this many ray casts in the laser's path (spelled as the scene data names it).</summary>
    public int maxRelfections = 2;
    public bool showReflections;
    // Set by content, read by nothing.
    public float maxLength = 25f;
    public int maxHits = 10;
    [NonSerialized] public float projectileRadius;

    [NonSerialized] public readonly List<Vector3> contacts = new(8);
    [NonSerialized] public float remainingLength;
    [NonSerialized] public Rigidbody? targetBody;
    [NonSerialized] public float targetBodyDistance;
    [NonSerialized] public Vector3 targetBodyContactPoint;
    [NonSerialized] public int reflections;
    [NonSerialized] public LineRenderer? line;
    [NonSerialized] public Transform? xForm;
    [NonSerialized] public Gun? gun;
    [NonSerialized] bool visible;

    protected override void Awake()
    {
        xForm = transform;
        line = GetComponent<LineRenderer>();
        SetLineVisible(false);
    }

    /// <summary>Called by the gun when it builds this weapon; from then on the laser traces each frame.</summary>
    public void Init(Gun owner)
    {
        gun = owner;
        var bullet = owner.projectilePrefab;
        projectileRadius = bullet.IsAlive() ? bullet.transform.localScale.X * 0.5f : 0f;
    }

    public bool lineVisible => visible;

    public void SetLineVisible(bool show)
    {
        visible = show;
        if (line.IsAlive()) line.enabled = show;
    }

    protected override void LateUpdate()
    {
        if (!gun.IsAlive()) return;
        Trace();
        if (visible) Draw();
    }

    /// <summary>One trace of the laser's path from the node toward the input's aim point.</summary>
    public void Trace()
    {
        contacts.Clear();
        var origin = xForm!.position;
        var input = InputController.instance;
        var aim = input.IsAlive() ? input.targetpoint : origin + xForm.forward;
        remainingLength = gun && gun!.gunData ? gun.gunData!.velocityMagnitude : 10f;
        var d = AimMath.Normalized(aim - origin);
        if (d == Vector3.Zero) d = xForm.forward;
        targetBodyContactPoint = origin + d * remainingLength;
        contacts.Add(origin);
        targetBody = null;
        reflections = 0;

        var start = origin;
        do
        {
            if (!Physics.Raycast(start, d, out var hit, remainingLength, castLayer.value, QueryTriggerInteraction.Collide))
            {
                var end = start + d * remainingLength;
                if (reflections == 0)
                {
                    targetBodyContactPoint = end;
                    targetBody = null;
                }
                contacts.Add(end);
                return;
            }
            var point = hit.point;
            if (reflections == 0 && hit.collider.attachedRigidbody is { } body && body)
            {
                targetBody = body;
                point = targetBodyContactPoint = input.IsAlive() ? input.targetpoint : hit.point;
                remainingLength = 0f;
            }
            else
            {
                targetBodyContactPoint = point;
                targetBodyDistance = hit.distance;
                remainingLength -= hit.distance;
            }
            contacts.Add(point);
            d = Vector3.Reflect(d, hit.normal);
            // Off the surface by a millimetre, so the bounced cast does not meet the same face again at once.
            start = point + hit.normal * 0.001f;
            reflections++;
        }
        while (remainingLength != 0f && reflections != maxRelfections);
    }

    void Draw()
    {
        if (!line.IsAlive()) return;
        int n = showReflections ? contacts.Count : Math.Min(2, contacts.Count);
        line.positionCount = n;
        for (int i = 0; i < n; i++) line.SetPosition(i, contacts[i]);
    }
}
