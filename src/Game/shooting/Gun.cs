using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// The player's weapon: builds the current weapon's arm and model, keeps the clip, fires single shots or
/// bursts when the aim is released, reloads, moves the player's body in and out of cover and turns the weapon
/// toward the aim point. A shot at a character or an exploding barrel under the laser takes effect at once;
/// anything else gets a pooled bullet. <see cref="HitRagdoll"/> is the one way bullets and instant hits damage
/// a character. Ready → reloading (0.35 s lead-in, then the reload time) → ready with a full clip.
/// One per scene (<see cref="instance"/>). Split by phase: building (here), firing (Gun.Fire.cs), reloading
/// and poses (Gun.Pose.cs).
/// </summary>
public sealed partial class Gun : Behaviour
{
    public static Gun? instance;
    /// <summary>After each bullet.</summary>
    public static event Action? OnFire;
    /// <summary>True when a timed reload begins, false when it ends.</summary>
    public static event Action<bool>? OnReload;
    /// <summary>A character struck by an instant shot (projectile null) or a bullet, before the hit takes effect.</summary>
    public static event Action<Ragdoll, Projectile?>? OnRagdollHit;
    /// <summary>A barrel struck by a shot or a bullet (not one set off by another's blast).</summary>
    public static event Action<ExplodingBarrel>? OnBarrelHit;

    const string WEAPON_FOLDER = "Weapons/";
    const string POOL_ROOT_NAME = "ProjectilePoolRoot";

    // Tuning.
    public float coverBlendRate = 7.5f;
    /// <summary>Seconds after a shot that still count as aiming for cover.</summary>
    public float coverEndDelay = 0.25f;
    public float lookRate = 30f;
    public int projectilePoolSize = 50;
    public bool burstMode = true;
    public int burstCount = 3;
    /// <summary>The weapon number built; -1 before the first build.</summary>
    public int currentIndex = -1;

    // Scene references.
    public GameObject? projectilePrefab;
    /// <summary>The player's body node that cover moves.</summary>
    public Transform? playerXForm;
    /// <summary>
    /// The camera the gun rides on (its parent), or none. Its zoom then leaves the gun's spot and size on
    /// screen as they are at <see cref="viewFieldOfView"/>.
    /// </summary>
    public Camera? viewCamera;
    /// <summary>The field of view the gun's place on the camera is set for (degrees).</summary>
    public float viewFieldOfView = 60f;

    // State.
    [NonSerialized] public int ammoLeft;
    /// <summary>Unscaled seconds before which no bullet leaves.</summary>
    [NonSerialized] public float nextShotTime;
    /// <summary>Scaled seconds of the last release.</summary>
    [NonSerialized] public float lastShotTime = float.NegativeInfinity;
    [NonSerialized] public bool reloading;
    [NonSerialized] public float currentReloadTime;
    [NonSerialized] public bool bursting;
    [NonSerialized] public bool inDeadPose;
    [NonSerialized] public int poolIndex;
    [NonSerialized] public Transform? projectilePoolRoot;
    [NonSerialized] public GameObject?[] projectilePool = Array.Empty<GameObject?>();
    [NonSerialized] public GunData? gunData;
    [NonSerialized] public GameObject? hand;
    [NonSerialized] public Animator? handAnimator;
    [NonSerialized] public Animator? gunAnimator;
    [NonSerialized] public GameObject? weaponModel;
    [NonSerialized] public Transform? weaponTransform;
    [NonSerialized] public Transform? gunXForm;
    [NonSerialized] public Transform? casingEmitPoint;
    [NonSerialized] public ParticleSystem[] fireFX = Array.Empty<ParticleSystem>();
    [NonSerialized] public LaserPointer? laser;
    /// <summary>The body hit by the last instant shot.</summary>
    [NonSerialized] public Rigidbody? target;
    [NonSerialized] public float contactDistance;
    [NonSerialized] public Vector3 contactPoint;
    [NonSerialized] public Vector3 initLocalPosition;
    [NonSerialized] public Vector3 initLocalScale = Vector3.One;
    /// <summary>Unscaled seconds until which the alive pose moves the gun node back (a stopped routine ends it too).</summary>
    [NonSerialized] float alivePoseEndTime = float.NegativeInfinity;

    [NonSerialized] public int idleHash, fireHash, aimHash, reloadHash;
    [NonSerialized] readonly WaitForSecondsRealtime reloadLeadIn = new(RELOAD_LEAD_IN_SECONDS);
    [NonSerialized] WaitForSecondsRealtime? burstSpacing;
    [NonSerialized] AnimationClipOverrides? clipOverrides;
    [NonSerialized] AudioClip[] shootClips = new AudioClip[1], reloadClips = new AudioClip[1];

    protected override void Awake()
    {
        instance = this;
        initLocalPosition = transform.localPosition;
        initLocalScale = transform.localScale;
        // At the scene's root: bullets fly in world space and must not ride along with the walking player.
        projectilePoolRoot = new GameObject(POOL_ROOT_NAME).transform;
        projectilePool = new GameObject?[Math.Max(projectilePoolSize, 0)];
        FillPool();
        idleHash = Animator.StringToHash("Idle");
        fireHash = Animator.StringToHash("Fire");
        aimHash = Animator.StringToHash("Aim");
        reloadHash = Animator.StringToHash("Reload");
    }

    protected override void OnEnable()
    {
        InputController.onFireEnd += Fire;
    }

    protected override void OnDisable()
    {
        InputController.onFireEnd -= Fire;
    }

    protected override void OnDestroy()
    {
        if (projectilePoolRoot.IsAlive()) Destroy(projectilePoolRoot.gameObject);
    }

    static Gun() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Back to a fresh process's statics: no instance, no listeners (tests, a new host).</summary>
    public static void ResetStatics()
    {
        instance = null;
        OnFire = null;
        OnReload = null;
        OnRagdollHit = null;
        OnBarrelHit = null;
    }

    /// <summary>Replaces every pool entry by a new inactive bullet; the level load calls it.</summary>
    public void ResetPools()
    {
        for (int i = 0; i < projectilePool.Length; i++)
            if (projectilePool[i]) Destroy(projectilePool[i]!);
        FillPool();
        poolIndex = 0;
    }

    void FillPool()
    {
        if (!projectilePrefab)
        {
            if (projectilePool.Length > 0) Debug.LogError($"Gun \"{name}\": field 'projectilePrefab': no bullet template; shots at surfaces launch nothing.");
            Array.Clear(projectilePool);
            return;
        }
        for (int i = 0; i < projectilePool.Length; i++)
        {
            var copy = Instantiate(projectilePrefab!, projectilePoolRoot);
            copy.SetActive(false);
            projectilePool[i] = copy;
        }
    }

    /// <summary>
    /// Builds the current weapon (the save record's) or, when it is already built, refills its clip. The game
    /// manager calls it when a level loads, and every screen that changes the current weapon. A weapon whose
    /// resources are missing or incomplete is not built; the error names what is missing.
    /// </summary>
    public void UpdateGun()
    {
        if (playerXForm.IsAlive()) playerXForm.localRotation = Quaternion.Identity;
        int wanted = GameData.GetCurrentWeapon();
        if (currentIndex == wanted && weaponModel)
        {
            ammoLeft = GetClipSize();
            return;
        }

        var database = WeaponDatabase.instance;
        var entry = database?.TryGetData(wanted);
        if (entry is null) return;
        var armTemplate = Resources.Load<GameObject>(WEAPON_FOLDER + entry.posedHandPrefab);
        var modelTemplate = Resources.Load<GameObject>(WEAPON_FOLDER + entry.prefabName);
        if (!CheckWeapon(entry, armTemplate, modelTemplate)) return;

        if (weaponModel) Destroy(weaponModel!);
        bool replacingArm = hand;
        Vector3 armPosition = default;
        Quaternion armRotation = Quaternion.Identity;
        if (replacingArm)
        {
            armPosition = hand!.transform.localPosition;
            armRotation = hand.transform.localRotation;
            Destroy(hand);
        }

        currentIndex = wanted;
        hand = Instantiate(armTemplate!, transform);
        handAnimator = hand.transform.Find("Forearm")!.GetComponent<Animator>();
        weaponTransform = hand.transform.Find("Forearm/Wrist/GunRoot");
        if (replacingArm) hand.transform.SetLocalPositionAndRotation(armPosition, armRotation);

        weaponModel = Instantiate(modelTemplate!, weaponTransform);
        gunData = weaponModel.GetComponent<GunInfo>()!.gunData;
        burstMode = gunData!.burstMode;
        burstCount = gunData.burstCount;
        burstSpacing = null;
        gunAnimator = weaponModel.GetComponentInChildren<Animator>(true);
        fireFX = weaponModel.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var fx in fireFX) fx.gameObject.layer = GameLayers.TransparentFX;
        laser = weaponModel.GetComponentInChildren<LaserPointer>(true)!;
        laser.Init(this);
        casingEmitPoint = FindDeep(weaponModel.transform, "ShellEjectionPoint");
        gunXForm = gunAnimator!.transform;

        var input = InputController.instance;
        if (input.IsAlive())
        {
            input.aimlaser = laser;
            input.aimXForm = laser.transform;
            input.Initialise(!replacingArm);
        }
        ammoLeft = GetClipSize();

        var audio = AudioManager.instance;
        if (audio.IsAlive())
        {
            if (gunData.gunShotSound is { } shot)
            {
                shootClips[0] = shot;
                audio.SetClipArray(shootClips, AudioManager.SoundType.Shoot);
            }
            audio.SetEffectMaxVolume(gunData.gunShotMaxVolume, AudioManager.SoundType.Shoot);
            if (gunData.reloadSound is { } reload)
            {
                reloadClips[0] = reload;
                audio.SetClipArray(reloadClips, AudioManager.SoundType.Reload);
            }
        }

        ApplyArmClips();
        if (replacingArm) handAnimator!.Play("ArmUnlock", 0, 0f);
    }

    // The arm's controller plays the weapon's own aim, fire, reload and idle clips in place of its defaults.
    void ApplyArmClips()
    {
        var controller = handAnimator!.runtimeAnimatorController;
        if (controller is AnimatorOverrideController previous) controller = previous.runtimeAnimatorController;
        var overrides = new AnimatorOverrideController(controller!);
        clipOverrides = new AnimationClipOverrides(overrides.overridesCount);
        overrides.GetOverrides(clipOverrides);
        clipOverrides["ArmReload"] = gunData!.reloadAnimation;
        clipOverrides["ArmFire"] = gunData.fireAnimation;
        clipOverrides["ArmIdle"] = gunData.idleAnimation;
        clipOverrides["ArmAim"] = gunData.aimAnimation;
        overrides.ApplyOverrides(clipOverrides);
        handAnimator.runtimeAnimatorController = overrides;
    }

    static readonly string[] ARM_CLIPS = { "ArmReload", "ArmFire", "ArmIdle", "ArmAim" };

    /// <summary>Everything the build needs is there; otherwise one error naming the weapon and what is missing.</summary>
    bool CheckWeapon(WeaponData entry, GameObject? armTemplate, GameObject? modelTemplate)
    {
        string who = $"weapon {GameData.GetCurrentWeapon()} (\"{entry.basePrefabName}\")";
        string? missing = null;
        if (!armTemplate.IsAlive()) missing = $"no arm template at \"{WEAPON_FOLDER}{entry.posedHandPrefab}\" (field 'posedHandPrefab')";
        else if (!modelTemplate.IsAlive()) missing = $"no weapon model at \"{WEAPON_FOLDER}{entry.prefabName}\" (field 'prefabName')";
        else
        {
            var forearm = armTemplate.transform.Find("Forearm");
            var animator = forearm.IsAlive() ? forearm.GetComponent<Animator>() : null;
            var info = modelTemplate.GetComponent<GunInfo>();
            if (animator is null) missing = $"arm \"{armTemplate.name}\" has no animator on \"Forearm\"";
            else if (!armTemplate.transform.Find("Forearm/Wrist/GunRoot")) missing = $"arm \"{armTemplate.name}\" has no node \"Forearm/Wrist/GunRoot\"";
            else if (animator.runtimeAnimatorController is null) missing = $"arm \"{armTemplate.name}\" has no controller";
            else if (MissingArmClip(animator.runtimeAnimatorController) is { } clip) missing = $"the controller of arm \"{armTemplate.name}\" has no clip named \"{clip}\"";
            else if (info is null || !info.gunData) missing = $"model \"{modelTemplate.name}\" has no GunInfo with gunData";
            else if (modelTemplate.GetComponentInChildren<LaserPointer>(true) is null) missing = $"model \"{modelTemplate.name}\" has no LaserPointer";
            else if (modelTemplate.GetComponentInChildren<Animator>(true) is null) missing = $"model \"{modelTemplate.name}\" has no animator";
            else if (FindDeep(modelTemplate.transform, "ShellEjectionPoint") is null) missing = $"model \"{modelTemplate.name}\" has no node \"ShellEjectionPoint\"";
        }
        if (missing is null) return true;
        Debug.LogError($"Gun: cannot build {who}: {missing}.");
        return false;
    }

    static string? MissingArmClip(RuntimeAnimatorController controller)
    {
        var clips = controller.animationClips;
        foreach (var wanted in ARM_CLIPS)
            if (Array.FindIndex(clips, c => c.name == wanted) < 0) return wanted;
        return null;
    }

    static Transform? FindDeep(Transform root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindDeep(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Bullets per clip: the weapon's clip plus the clip-size upgrade (never negative, however high the level).</summary>
    public int GetClipSize() =>
        UpgradeManagerSettings.ClipSize(gunData.IsAlive() ? gunData.clipSize : 0, UpgradeManagerSettings.SavedLevel(Upgrade.ClipSize));

    /// <summary>
    /// Reload seconds after the reload upgrade: the remote base time once the publisher services run, the
    /// weapon's own time before; never below 0 nor above that base.
    /// </summary>
    public float GetReloadDuration() =>
        UpgradeManagerSettings.ReloadDuration(gunData.IsAlive() ? gunData.reloadTime : UpgradeManagerSettings.ReloadSpeedSettings.speedBaseValue,
            UpgradeManagerSettings.SavedLevel(Upgrade.ReloadSpeed));
}
