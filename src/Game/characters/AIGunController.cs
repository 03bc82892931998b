using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The gun an armed enemy carries. Its shooting clips raise <c>FireGun</c> on the IK rig, which calls
/// <see cref="Fire"/>: the gun launches one of its pooled enemy bullets toward the camera, on a line that
/// hits the player or one that misses by a fixed margin, as <see cref="PlayerHealth.AccuracyCheck"/> decides.
/// </summary>
public sealed class AIGunController : Behaviour
{
    /// <summary>Offset at the camera of a shot aimed to hit: inside the player's hit volume.</summary>
    public const float HIT_OFFSET = 0.099f;
    /// <summary>Offset at the camera of a shot aimed to miss: outside the player's hit volume.</summary>
    public const float MISS_OFFSET = 0.3f;

    [NonSerialized] public Ragdoll? owner;
    public Transform? casingEjctionPoint;
    public float casingDelay = 0.1f;
    /// <summary>Bullet speed, units per second.</summary>
    public float velocityMagnitude = 10f;
    public ParticleSystem[] fx = Array.Empty<ParticleSystem>();
    public GameObject? projectilePrefab;
    public int projectilePoolSize = 2;
    [NonSerialized] public Projectile[] projectilePool = Array.Empty<Projectile>();
    [NonSerialized] public Transform? projectilePoolRoot;
    [NonSerialized] public int poolIndex;
    [NonSerialized] Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    /// <summary>Fills the bullet pool under a node "ProjectilePoolRoot" below <paramref name="poolParent"/>.</summary>
    public void Init(Transform poolParent)
    {
        ArgumentNullException.ThrowIfNull(poolParent);
        var root = new GameObject("ProjectilePoolRoot");
        root.transform.SetParent(poolParent, false);
        projectilePoolRoot = root.transform;
        poolIndex = 0;
        if (!projectilePrefab.IsAlive())
        {
            Debug.LogError($"AIGunController \"{name}\" has no projectilePrefab; it cannot fire.");
            projectilePool = Array.Empty<Projectile>();
            return;
        }
        var pool = new List<Projectile>(projectilePoolSize);
        for (int i = 0; i < projectilePoolSize; i++)
        {
            var bullet = Instantiate(projectilePrefab!, projectilePoolRoot, false);
            bullet.SetActive(false);
            if (bullet.GetComponent<Projectile>() is { } p) pool.Add(p);
        }
        if (pool.Count == 0) Debug.LogError($"AIGunController \"{name}\": projectilePrefab \"{projectilePrefab.name}\" has no Projectile; it cannot fire.");
        projectilePool = pool.ToArray();
    }

    /// <summary>One shot; raised by the armed clips' fire events through the IK rig.</summary>
    public void Fire()
    {
        if (!GameManager.instance) return;
        if (PlayerHealth.instance.IsAlive() && PlayerHealth.instance.isDead) return;
        if (projectilePool.Length == 0) return;
        var cameraNode = Camera.main.IsAlive() ? Camera.main.transform : null;
        if (!cameraNode.IsAlive()) return;

        foreach (var system in fx)
            if (system) system.Play(false); // the list names every system; no child walk
        if (animator.IsAlive()) animator.SetTrigger("Fire");
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.AIShoot, transform.position, 1.2f, 1f, true);
        // Run on this gun, so a casing still waiting when the enemy is put back into the pool is never thrown.
        if (casingEjctionPoint && Shooting.CasingEjector.instance is { } ejector && ejector)
            StartCoroutine(ejector.EjectCasingRoutine(casingEjctionPoint, casingDelay, 1f));

        var bullet = projectilePool[poolIndex];
        var gun = transform.position;
        bullet.transform.position = gun;
        bullet.AIGunController_ = this;

        bool hit = PlayerHealth.instance.IsAlive() && PlayerHealth.instance.AccuracyCheck();
        float angle = Random.Range(0f, MathF.Tau);
        var offset = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (hit ? HIT_OFFSET : MISS_OFFSET);
        var toCamera = cameraNode.position - gun;
        // The offset is laid in the gun's plane turned to face the camera (keeping the gun's roll and scale),
        // so it displaces the aim point square to the line of fire: a gun held side-on must not turn a miss
        // into a hit by pointing the offset along the shot.
        var facing = Quaternion.LookRotation(toCamera, transform.up);
        var w = gun + Vector3.Transform(offset * transform.lossyScale.X, facing);
        var aim = w + toCamera;
        var direction = aim - gun;
        if (direction.LengthSquared() > 0f) bullet.Fire(Vector3.Normalize(direction), velocityMagnitude);

        poolIndex = (poolIndex + 1) % projectilePool.Length;
    }
}
