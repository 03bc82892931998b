using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A volume of water (a trigger box): what falls in with a <see cref="Bouyancy"/> splashes, floats up to the
/// surface, drifts along the zone's forward and leaves ripples. The surface is the top of the box. Placed in
/// levels (sewer channels, harbour basins); main thread only.
/// </summary>
public sealed class WaterZone : Behaviour
{
    public float rippleFrequencyDelay = 0.2f;
    public float waterDrag = 2f;
    public float waterAngularDrag = 2f;
    /// <summary>Vertical speed limit in water, metres per second.</summary>
    public float maxYMag = 2f;
    public float surfaceYOffset = 0.03f;
    /// <summary>How far under the surface a body must be before it is pushed up.</summary>
    public float depthYOffset = 0.1f;
    public float currentForce = 10f;
    public BoxCollider? trigger;
    [NonSerialized] public float surfaceY;
    [NonSerialized] public List<Bouyancy> containedObjects = new();
    [NonSerialized] public Vector3 up = Vector3.UnitY;
    [NonSerialized] public Vector3 currentDirection = Vector3.UnitZ;

    protected override void Awake()
    {
        trigger ??= GetComponent<BoxCollider>();
        if (trigger is null) Debug.LogError($"WaterZone on \"{name}\": field 'trigger' is not set and the node has no box collider.");
        up = Vector3.UnitY;
        currentDirection = transform.forward;
    }

    protected override void OnEnable()
    {
        UpdateSurface();
        containedObjects.Clear();
    }

    void UpdateSurface()
    {
        if (trigger is null) { surfaceY = transform.position.Y; return; }
        var top = trigger.center + new Vector3(0f, trigger.size.Y * 0.5f, 0f);
        surfaceY = trigger.transform.TransformPoint(top).Y;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var floater = Bouyancy.Of(other);
        if (floater is null || floater.rBody is null) return;
        // A corpse in water keeps its physics instead of freezing.
        if (other.gameObject.layer == GameLayers.Ragdoll && other.GetComponentInParent<Ragdoll>() is { } doll) doll.inWater = true;
        var body = floater.rBody;
        var p = SurfacePoint(floater.node!.position);
        float speed = body.velocity.Length();
        if (Time.time >= floater.nextRippleTime) Ripple(floater, p, speed);
        var audio = AudioManager.instance;
        if (speed > 5f && floater.emitSound)
        {
            if (audio.IsAlive()) audio.PlaySoundEffect(AudioManager.SoundType.BigSplash, p, 1f, 1f, true);
        }
        else if (speed > 3f && speed < 5f)
        {
            if (audio.IsAlive()) audio.PlaySoundEffect(AudioManager.SoundType.SmallSplash, p, Random.Range(0.8f, 1f), 0.5f, true);
            WaterRipplePool.instance?.CreateSplash(p, speed, body.mass, body.velocity);
        }

        if (floater.myZone is not null && floater.myZone != this) floater.myZone.Remove(floater);
        containedObjects.Remove(floater);
        containedObjects.Add(floater);
        floater.myZone = this;
        Reindex();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var floater = Bouyancy.Of(other);
        if (floater is null || floater.myZone != this) return;
        floater.myZone = null;
        Remove(floater);
    }

    protected override void FixedUpdate()
    {
        UpdateSurface();
        for (int i = 0; i < containedObjects.Count; i++)
        {
            var floater = containedObjects[i];
            // A floater destroyed while afloat leaves no exit behind; drop it and go on with the rest.
            if (!floater || !floater.rBody.IsAlive())
            {
                containedObjects.RemoveAt(i--);
                Reindex();
                continue;
            }
            var body = floater.rBody!;
            var at = floater.useRigidbodyPosition ? body.worldCenterOfMass : floater.node!.position;
            if (at.Y < surfaceY - depthYOffset)
            {
                var push = up * body.mass * floater.bouyancyForceMultipler + currentDirection * currentForce;
                if (floater.useRigidbodyPosition) body.AddForce(push);
                else body.AddForceAtPosition(push, at);
            }
            var v = body.velocity;
            if (MathF.Abs(v.Y) > maxYMag)
            {
                v.Y = System.Math.Clamp(v.Y, -maxYMag, maxYMag);
                body.velocity = v;
            }
            if (Time.time >= floater.nextRippleTime) Ripple(floater, SurfacePoint(floater.node!.position), v.Length());
            body.drag = waterDrag;
            body.angularDrag = waterAngularDrag;
        }
    }

    /// <summary>A ring where the body meets the water, droplets too when it moves fast; the next ring is due later.</summary>
    void Ripple(Bouyancy floater, Vector3 p, float speed)
    {
        var pool = WaterRipplePool.instance;
        if (pool is not null)
        {
            pool.CreateRipple(p);
            if (speed > 5f) pool.CreateSplash(p, speed, floater.rBody!.mass, floater.rBody.velocity);
        }
        floater.nextRippleTime = Time.time + rippleFrequencyDelay + Random.Range(0.5f, 1f);
    }

    Vector3 SurfacePoint(Vector3 position) => new(position.X, surfaceY + surfaceYOffset, position.Z);

    void Remove(Bouyancy floater)
    {
        containedObjects.Remove(floater);
        Reindex();
    }

    void Reindex()
    {
        for (int i = 0; i < containedObjects.Count; i++) containedObjects[i].waterZoneIndex = i;
    }
}
