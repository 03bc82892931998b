using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// A pooled bullet: flies straight, tested each physics step by a sphere cast, and bounces off what it
/// meets, losing speed at every hit. The game moves it (a kinematic body put at computed positions), not the
/// solver, unless <see cref="dynamic"/>. Player bullets that bounced and then strike a character kill it as a
/// ricochet; enemy bullets (<see cref="AIProjectile"/>) are what reach the player's hit volume.
/// Pooled (inactive) → flying (<see cref="Fire"/>) → retiring (mesh hidden, trail fading) → pooled.
/// </summary>
public sealed class Projectile : Behaviour
{
    public ProjectileSettings? settings;
    /// <summary>Leave the body to the physics solver.</summary>
    public bool dynamic;
    /// <summary>An enemy bullet.</summary>
    public bool AIProjectile;
    public int maxReflections = 10;
    public bool reflectionsOn = true;

    [NonSerialized] public Rigidbody? rbody;
    [NonSerialized] public float radius;
    [NonSerialized] public MeshRenderer? mesh;
    [NonSerialized] public TrailRenderer? trail;

    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public float magnitude;
    [NonSerialized] public float startMag;
    [NonSerialized] public float lifeTime;
    /// <summary>Bounces off plain surfaces since launch.</summary>
    [NonSerialized] public int reflections;
    [NonSerialized] public bool disabling;
    [NonSerialized] public bool init;
    /// <summary>The enemy gun that fired this bullet.</summary>
    [NonSerialized] public AIGunController? AIGunController_;
    /// <summary>The game manager's target when a player bullet left, or the target volume it flew into.</summary>
    [NonSerialized] public Target? target;

    protected override void Awake()
    {
        rbody = GetComponent<Rigidbody>();
        var sphere = GetComponent<SphereCollider>();
        var scale = transform.lossyScale;
        radius = sphere.IsAlive() ? sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) : 0.05f;
        if (!(radius > 0f)) radius = 0.05f;
        mesh = GetComponentInChildren<MeshRenderer>(true);
        trail = GetComponentInChildren<TrailRenderer>(true);
    }

    /// <summary>Launches from where the shooter placed it, along <paramref name="direction"/> (a unit vector).</summary>
    public void Fire(Vector3 direction, float magnitude)
    {
        if (!AIProjectile && GameManager.TarvoGameSettings is { } remote)
        {
            var aim = remote.gameplaySettings.aimAndShootSettings;
            reflectionsOn = aim.ricochetOnOff;
            maxReflections = aim.ricochetOnOff ? aim.ricochetCount : 0;
        }

        // A reused entry may still be retiring from its last flight.
        StopAllCoroutines();
        if (mesh.IsAlive()) mesh.enabled = true;
        this.magnitude = startMag = magnitude;
        velocity = direction * magnitude;
        if (rbody.IsAlive())
        {
            rbody.isKinematic = !dynamic;
            rbody.velocity = velocity;
        }
        if (velocity.LengthSquared() > 0f) transform.rotation = Quaternion.LookRotation(velocity);

        lifeTime = settings.IsAlive() ? settings.lifeDuration : 3f;
        gameObject.SetActive(true);
        disabling = false;
        reflections = 0;
        if (trail.IsAlive()) trail.Clear();

        if (!AIProjectile && GameManager.instance is { } gm && gm)
        {
            target = gm.target;
            gm.shotActive = true;
        }
    }

    protected override void Update()
    {
        if (disabling) return;
        lifeTime -= Time.deltaTime; // game time: a pause freezes it
        // At least, not exactly: two bounces inside one frame must still retire the bullet.
        if ((reflectionsOn && reflections >= maxReflections + 1) || lifeTime <= 0f)
            StartCoroutine(DisableProjectile());
    }

    protected override void FixedUpdate()
    {
        if (dynamic || disabling) return;
        // The step is scaled once more by the time scale: in a slow-motion dip bullets crawl, slower than the
        // bodies around them, so a killing shot can be watched on its way.
        Advance(Time.fixedDeltaTime * Time.timeScale);
    }

    /// <summary>
    /// One physics step of flight over <paramref name="dt"/> (the fixed step times the time scale): on through the
    /// air, or to what the sphere cast meets, which takes the strike; the bullet then bounces off it unless it
    /// ended there. The sweep is |velocity| × dt long, the free move magnitude × dt.
    /// </summary>
    internal void Advance(float dt)
    {
        var p = transform.position;
        float speed = velocity.Length();
        if (speed == 0f) return;
        var dir = velocity / speed;
        int mask = settings.IsAlive() ? settings.collisionMask.value : Physics.DefaultRaycastLayers;

        if (!Physics.SphereCast(p, radius, dir, out var hit, speed * dt, mask, QueryTriggerInteraction.Collide))
        {
            MoveTo(p + dir * magnitude * dt);
            Face();
            return;
        }

        var c = hit.collider;
        var bounce = Vector3.Reflect(dir, hit.normal);
        magnitude *= settings.IsAlive() ? settings.energyLoss : 1f;
        bool bounces;
        var doll = c.GetComponentInParent<Ragdoll>(true);
        if (!AIProjectile && doll) bounces = StrikeCharacter(c, doll!, hit.point, dir);
        else if (AIProjectile && c.GetComponent<PlayerHealth>()) bounces = StrikePlayer();
        else bounces = StrikeSurface(c, hit.point, hit.normal, dir, bounce * speed * 0.1f);

        if (bounces) velocity = bounce * magnitude;
        MoveTo(p + dir * hit.distance);
        Face();
    }

    // A player bullet hits the character; one that has not bounced yet ends in it, one that has flies on.
    bool StrikeCharacter(Collider c, Ragdoll doll, Vector3 point, Vector3 dir)
    {
        var gun = Gun.instance;
        if (gun.IsAlive() && gun.gunData.IsAlive() && c.attachedRigidbody is { } part)
            gun.HitRagdoll(dir * gun.gunData.impactVelocity, doll, point, part, this);
        // Still alive: an invincible hostage. The player is shown whom they shot at.
        if (!doll.dead && doll.headBone && CameraController.instance is { } rig && rig) rig.LookAtTarget(doll.headBone, false, true);
        if (reflections == 0) gameObject.SetActive(false);
        return true;
    }

    // An enemy bullet in the player's hit volume: the hit counts and the bullet retires there.
    bool StrikePlayer()
    {
        if (GameManager.instance is { } gm && gm) gm.PlayerHit(this);
        StartCoroutine(DisableProjectile());
        return false;
    }

    /// <summary>
    /// Anything else: shootable triggers fire, destructibles break (and may stop the bullet), props are pushed,
    /// barrels go off; a plain surface takes a decal and counts towards retiring. False when the bullet stops.
    /// </summary>
    bool StrikeSurface(Collider c, Vector3 point, Vector3 normal, Vector3 dir, Vector3 sparkForce)
    {
        bool special = false, stopped = false;
        float impact = Gun.instance is { } shooter && shooter && shooter.gunData ? shooter.gunData!.impactVelocity : 0f;
        if (c.gameObject.layer == GameLayers.Trigger)
        {
            if (c.TryGetComponent<GenericTrigger>(out var trigger)) trigger.InvokeEvents();
            special = true;
        }
        if (c.TryGetComponent<DestructibleObject>(out var destructible))
        {
            destructible.OnProjectileHit(Vector3.Zero);
            stopped = !destructible.reflectProjectiles;
            special = true;
        }
        if (c.TryGetComponent<KinematicRigidbody>(out var kinematic))
        {
            kinematic.Invoke(dir * impact, point);
            Sparks(point, normal, sparkForce);
            Ricochet(point);
            special = true;
        }
        if (c.TryGetComponent<ExplodingBarrel>(out var barrel))
        {
            if (!AIProjectile) barrel.Explode();
            Gun.CountBarrelHit(barrel);
            special = true;
        }
        if (!special)
        {
            int layer = c.gameObject.layer;
            if (layer != GameLayers.Mover && layer != GameLayers.Ragdoll && Gun.instance is { } decals && decals)
                decals.CreateBulletDecal(point, normal);
            Sparks(point, normal, sparkForce);
            Ricochet(point);
            reflections++;
        }
        return !stopped;
    }

    static void Sparks(Vector3 point, Vector3 normal, Vector3 force)
    {
        if (SparkEmitter.instance is { } sparks && sparks) sparks.Emit(point, Quaternion.LookRotation(normal), force);
    }

    // Pitch and volume fall with the speed the bullet has left after this hit.
    void Ricochet(Vector3 point)
    {
        if (AudioManager.instance is { } audio && audio && startMag > 0f)
            audio.PlaySoundEffect(AudioManager.SoundType.Ricochet, point, 1f + 0.25f * magnitude / startMag, magnitude / startMag, true);
    }

    void MoveTo(Vector3 position)
    {
        if (rbody.IsAlive()) rbody.position = position;
        else transform.position = position;
    }

    void Face()
    {
        if (velocity.LengthSquared() > 0f) transform.rotation = Quaternion.LookRotation(velocity);
    }

    IEnumerator DisableProjectile()
    {
        if (disabling) yield break;
        disabling = true;
        if (mesh.IsAlive()) mesh.enabled = false;
        float fade = trail.IsAlive() ? trail.time : 0f;
        for (float t = 0f; t < fade; t += Time.deltaTime) yield return null; // game time
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // The first switch-off is the pool being filled.
        if (!init)
        {
            init = true;
            return;
        }
        if (!AIProjectile && GameManager.instance is { } gm && gm) gm.shotActive = false;
    }
}
