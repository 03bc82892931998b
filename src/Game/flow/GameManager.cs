using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The one central object of the main scene: the level lifecycle, the flags every other part reads, the
/// per-level statistics, slow-motion dips, the ad mute, and the only gate to the remote settings.
/// Split by phase: settings (GameManager.Settings.cs), level flow (GameManager.Level.cs), kills and segment
/// completion (GameManager.Kills.cs), movement along the track (GameManager.Movement.cs), time, pause and
/// mute (GameManager.Time.cs). Main thread only; fields marked "scene" in the docs come from the main scene.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    public static event Action? onReset;
    public static event Action? onLevelStart;
    public static event Action? onLevelWon;
    public static event Action? onKill;
    public static event Action? onPlayerHit;
    /// <summary>Listeners may subscribe; nothing raises it (a loss goes to the game screen directly).</summary>
#pragma warning disable CS0067, CS0414 // kept for subscribers; nothing raises them
    public static event Action? onLevelLost;
    public static event Action? onNextLevel;
#pragma warning restore CS0067, CS0414
    public static event Action<bool>? onApplicationPause;

    public const string BLOOD_OFF = "blood_off";
    const string HAPTICS_ENABLED = "HapticsEnabled";

    // Scene values.
    public GameObject? enemyRagdollPrefab;
    public bool overrideCostume;
    public bool displayStars;
    public string[] levelDatabases = Array.Empty<string>();
    public CostumeType costumeOverrideType;
    public bool hostagesEnabled;
    public Vector3 playerSpawnPoint;
    public float oneStarAccuracy, twoStarAccuracy, threeStarAccuracy;
    public GameObject? gameSystems;

    // State other parts read each frame.
    public float enemyAccuracy;
    public bool playerInvincible;
    public bool nextLevelIsBonusLevel;
    public bool playingBonusLevel;
    /// <summary>The current goal target of player bullets.</summary>
    [NonSerialized] public ZentryStrike.Game.Shooting.Target? target;
    public bool paused;
    public bool hostageSpawned;
    public int hostageLevelInterval = 3;
    /// <summary>The hostage spawned last; a new one takes its place.</summary>
    [NonSerialized] public Ragdoll? currentHostage;
    /// <summary>A player bullet is in flight.</summary>
    [NonSerialized] public bool shotActive;
    public bool gameStarted;
    public int killsInCurrentSegment;
    public int triggersActivatedInCurrentSegement;
    public float playerGroundHeight = 1.3f;
    public float moveSpeed = 5.5f;
    public float maxMoveSpeed = 7.5f;
    public float maxEndWalkDuration = 3f;
    public Transform? playerRootXForm;
    public float blendOffsetDuration = 1f;
    public int levelIndex;
    public int numberOfEnemies;
    public int numberOfEnemiesSpawned;
    public float lastKillEndDelay = 2f;
    public bool inGame;
    public bool bloodEnabled = true;
    [NonSerialized] public LevelStatistics currentLevelStatistics = new();
    [NonSerialized] public ActionSegment? currentActionSegment;
    public bool movingInSegment;
    public float currentGracePeriod;
    public float multiKillTime = 1.25f;
    public float timeSinceLastKill;
    public int maxMultiKill;
    public int currentMultiKill;
    public float levelTime;
    [NonSerialized] public Dictionary<AnimationState, string> animStateDictionary = new();
    [NonSerialized] public Dictionary<CostumeType, string> costumeTypeDictionary = new();
    public int killPoints;
    public int remainingEnemies;
    public bool manualTimescale;
    public bool levelClear;
    public bool endinglevel;

    /// <summary>Selects the weapon unlock order of the save record; set at creation.</summary>
    public bool UseNewWeaponUnlockSystem { get; set; }

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        instance = this;
        if (HasTarvoLib) QXCore.Umbrella.GDPR.CheckGPDR();
        FillTables();
        LoadGameData();
        UseNewWeaponUnlockSystem = true;
        if (GameData.GetNumberOfCompletedLevels() == 0)
        {
            Debug.Log("Fresh account, set up weapon unlocks!");
            GameData.SetupUnlockOrder();
        }
        SetupPlayerFollower();
        currentLevelStatistics = new LevelStatistics();
        DunmoreGlobal.Create();
        if (playerSplineFollower.IsAlive()) playerSplineFollower.motion.offset = new Vector2(0f, playerGroundHeight);
        int bloodDefault = BloodDefaultOff ? 1 : 0;
        bloodEnabled = PlayerPrefs.GetInt(BLOOD_OFF, bloodDefault) == 0;
    }

    void FillTables()
    {
        animStateDictionary = new Dictionary<AnimationState, string>
        {
            [AnimationState.HANGING] = "RightArmHang",
            [AnimationState.IDLE] = "Idle",
            [AnimationState.DRIVING] = "Drive",
            [AnimationState.WALK] = "Walk",
            [AnimationState.STEPLEFTSHOOT] = "StepLeftShoot",
            [AnimationState.STEPRIGHTSHOOT] = "StepRightShoot",
            [AnimationState.CROUCHEDSHOOT] = "CrouchedShoot",
            [AnimationState.HOSTAGEIDLE] = "HostageIdle",
            [AnimationState.HOSTAGEHAPPY] = "HostageHappy",
        };
        costumeTypeDictionary = new Dictionary<CostumeType, string>
        {
            [CostumeType.Agent] = "Data/Costumes/Agents",
            [CostumeType.AlternateHumanoid] = "Data/Costumes/AlternateAgents",
            [CostumeType.NormalZombie] = "Data/Costumes/NormalZombies",
            [CostumeType.BadGuy] = "Data/Costumes/BadGuys",
            [CostumeType.OfficeHostages] = "Data/Costumes/OfficeHostages",
            [CostumeType.ShippingHostages] = "Data/Costumes/ShippingHostages",
            [CostumeType.SewerHostages] = "Data/Costumes/SewerHostages",
            [CostumeType.BadGuyBoss] = "Data/Costumes/BossGuys",
        };
    }

    protected override void Update()
    {
        if (developerKeys) DeveloperKeys();
        if (timeScaling && !manualTimescale) AdvanceTimeDip();
        float dt = Time.deltaTime;
        if (currentMultiKill > 0) timeSinceLastKill += dt;
        if (inGame) levelTime += dt;
        if (currentGracePeriod > 0f) currentGracePeriod -= dt;
    }

    protected override void OnApplicationPause(bool pauseStatus) => onApplicationPause?.Invoke(pauseStatus);

    /// <summary>True for the animation states in which a character holds its gun up.</summary>
    public static bool GetArmedState(AnimationState animationState) =>
        animationState is AnimationState.STEPLEFTSHOOT or AnimationState.STEPRIGHTSHOOT or AnimationState.CROUCHEDSHOOT;

    /// <summary>
    /// Back to the state of a fresh process: no instance, no listeners, no settings, not muted. The static
    /// state outlives an engine host, so tests and a new host call this.
    /// </summary>
    public static void ResetStatics()
    {
        instance = null;
        onReset = onLevelStart = onLevelWon = onKill = onPlayerHit = onLevelLost = onNextLevel = null;
        onApplicationPause = null;
        muted = false;
        developerKeys = false;
        unmutedFrameRate = 0;
        unmutedVolume = 0f;
        QXCore.GameSettingsEvents.GameSettingsUpdated -= RefreshGameSettings;
        gameSettings = null;
        gameSettingsInitialised = true;
        HasTarvoLib = false;
        LinkSaveRecord();
    }

    static void Raise(Action? e) => e?.Invoke();
}
