using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A place in a level where its action segment brings in a character: it takes one from the pool, chooses
/// its costume family, costume, face, voice and attachments, puts it on a free AI path or in a fixed pose,
/// gives it an off-screen marker and reports its death back to the segment. Idle → spawning (a few frames)
/// → holding a live character → idle again when it dies (or kept in use when <see cref="oneShot"/>).
/// </summary>
public sealed class EnemySpawnPoint : Behaviour
{
    public const string FACE_SETS = "Data/Costumes/Faces/";
    public const string VOICE_SETS = "Data/Voices/";
    public const string ATTACHMENT_SETS = "Data/Attachments/";
    public const string COSTUMES = "Costumes/";

    /// <summary>Marker for level authors; hidden when the game runs.</summary>
    public GameObject? placementHelper;
    public CostumeType costumeType;
    public SpawnPointType spawnPointType;
    /// <summary>The pose of a character without a path.</summary>
    public AnimationState animationState;
    public bool oneShot;
    public bool freezeRagdollOnDeath = true;
    public List<AIPath> aiPaths = new();
    public SceneEvent onSpawn = new();

    [NonSerialized] public bool isActive;
    [NonSerialized] public int lastIndex = -1;
    [NonSerialized] public Ragdoll? currentEnemyRagdoll;
    [NonSerialized] public List<Ragdoll> enemyRagdolls = new();
    [NonSerialized] public AIPath? currentAIPath;
    [NonSerialized] public EnemyAlertObject? enemyAlertObject;

    bool IsHostagePoint => spawnPointType == SpawnPointType.Hostage;

    protected override void Awake()
    {
        if (placementHelper.IsAlive()) placementHelper.SetActive(false);
    }

    /// <summary>Called by the action segment with the spawn's place in its batch.</summary>
    public void Spawn(int index)
    {
        isActive = true;
        lastIndex = index;
        StartCoroutine(SpawnDelay(index));
    }

    IEnumerator SpawnDelay(int index)
    {
        // Spawns of one batch land on consecutive frames.
        yield return null;
        for (int i = 0; i < index; i++) yield return null;

        var gm = GameManager.instance;
        var pool = EnemyPoolManager.instance;
        if (!gm.IsAlive() || !pool.IsAlive())
        {
            Debug.LogError($"EnemySpawnPoint \"{name}\": no game manager or enemy pool; nothing spawned.");
            isActive = false;
            yield break;
        }

        // Hostages are not enemies: counting them would put the boss costume on the wrong character.
        if (!IsHostagePoint) gm.numberOfEnemiesSpawned++;

        var family = costumeType;
        if (gm.overrideCostume && !IsHostagePoint) family = gm.costumeOverrideType;
        var level = LevelLoadManager.instance.IsAlive() ? LevelLoadManager.instance.currentLevel : null;
        if (level.IsAlive() && level.forceCostumeType && !IsHostagePoint) family = level.costumeType;
        if (!IsHostagePoint && gm.numberOfEnemiesSpawned == gm.numberOfEnemies && gm.hostageSpawned) family = CostumeType.BadGuyBoss;
        costumeType = family;

        var entry = pool.Spawn(transform, IsHostagePoint);
        if (entry is null)
        {
            isActive = false;
            yield break;
        }
        var doll = entry.ragdoll;
        currentEnemyRagdoll = doll;
        doll.OnDeath += RagdollDied;
        doll.freezeOnDeath = freezeRagdollOnDeath;
        var rig = entry.gameObject.GetComponentInChildren<IKRig>(true);
        doll.spawnPoint = this;
        doll.IKRig = rig;
        if (rig.IsAlive())
        {
            rig.spawnpoint = this;
            rig.ragdoll = doll;
        }

        if (IsHostagePoint)
        {
            if (gm.currentHostage.IsAlive()) gm.currentHostage.isActive = false;
            gm.currentHostage = doll;
        }
        enemyRagdolls.Add(doll);

        currentAIPath = null;
        if (aiPaths.Count == 0)
        {
            if (rig.IsAlive()) rig.animTriggerName = TriggerName(gm, animationState);
        }
        else
        {
            var free = aiPaths.FindAll(p => p && !p.isActive);
            if (free.Count == 0)
                Debug.LogWarning("WARNING: No free available AI Paths. This should never happen!");
            else
            {
                var path = free[Random.Range(0, free.Count)];
                currentAIPath = path;
                path.aiTransform = entry.gameObject.transform;
                path.ikRig = rig;
                path.Restart();
            }
        }

        if (!IsHostagePoint && AlertManager.instance.IsAlive()) enemyAlertObject = AlertManager.instance.CreateAlertObject(this);

        bool armed = GameManager.GetArmedState(currentAIPath.IsAlive() ? currentAIPath.idleState : animationState);
        CreateAttachments(doll, family, armed);
        onSpawn.Invoke();
    }

    static string TriggerName(GameManager gm, AnimationState state) =>
        gm.animStateDictionary.TryGetValue(state, out var trigger) ? trigger : "";

    /// <summary>Dresses and equips <paramref name="enemy"/> from the costume set of <paramref name="family"/>.</summary>
    public void CreateAttachments(Ragdoll enemy, CostumeType family, bool isArmed)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.costumeTypeDictionary.TryGetValue(family, out var costumePath))
        {
            Debug.LogError($"EnemySpawnPoint \"{name}\": no costume set path for {family}; the character stays undressed.");
            return;
        }
        var costume = Resources.Load<CostumeSet>(costumePath);
        if (!costume.IsAlive())
        {
            Debug.LogError($"EnemySpawnPoint \"{name}\": costume set \"{costumePath}\" could not be loaded; the character stays undressed.");
            return;
        }
        var faces = costume.faceSets.Length > 0 ? LoadNamed<FaceSet>(FACE_SETS, costume.faceSets[Random.Range(0, costume.faceSets.Length)]) : null;
        var voices = LoadNamed<VoiceSet>(VOICE_SETS, costume.voiceSet);
        var guns = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, costume.gunAttachmentSet);
        var knives = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, costume.knifeAttachmentSet);
        var eyewear = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, costume.eyewearAttachmentSet);
        var hair = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, costume.hairAttachmentSet);
        var hats = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, costume.hatAttachmentSet);
        if (faces.IsAlive() && faces.customEyewearSet.Length > 0) eyewear = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, faces.customEyewearSet);
        if (faces.IsAlive() && faces.customHairSet.Length > 0) hair = LoadNamed<AttachmentSet>(ATTACHMENT_SETS, faces.customHairSet);

        enemy.invincible = IsHostagePoint;

        if (costume.costumePrefabNames.Count > 0 && enemy.costumeBaker.IsAlive())
            enemy.costumeBaker.BakeCostume(COSTUMES + costume.costumePrefabNames[Random.Range(0, costume.costumePrefabNames.Count)], costume);
        if (faces.IsAlive()) enemy.LoadFaces(faces!);

        if (isArmed) Equip(enemy, guns, AttachmentType.Gun);
        if (!isArmed) Equip(enemy, knives, AttachmentType.Knife);
        if (!(faces.IsAlive() && faces.noEyewear)) Equip(enemy, eyewear, AttachmentType.Eyewear);
        Equip(enemy, hats, AttachmentType.Hat);
        if (!(faces.IsAlive() && faces.noHair)) Equip(enemy, hair, AttachmentType.Hair);

        enemy.voiceSet = voices;
    }

    /// <summary>One slot: a random attachment of the set, unless the set's no-equip chance comes up.</summary>
    static void Equip(Ragdoll enemy, AttachmentSet? set, AttachmentType type)
    {
        if (!set.IsAlive() || set.attachments.Count == 0) return;
        float r = Random.value;
        // A chance of 1 means never, even on a draw of exactly 1.
        if (set.noEquipChance >= 1f || r < set.noEquipChance) return;
        enemy.AddAttachment(set.attachments[Random.Range(0, set.attachments.Count)], type);
    }

    static T? LoadNamed<T>(string folder, string assetName) where T : EngineObject =>
        string.IsNullOrEmpty(assetName) ? null : Resources.Load<T>(folder + assetName);

    /// <summary>Subscribed to the spawned character's death.</summary>
    public void RagdollDied()
    {
        if (currentEnemyRagdoll.IsAlive()) currentEnemyRagdoll.OnDeath -= RagdollDied;
        if (currentAIPath.IsAlive() && currentAIPath.isActive) currentAIPath.Stop();
        if (!oneShot) isActive = false;
        if (IsHostagePoint) return;
        if (AlertManager.instance.IsAlive()) AlertManager.instance.RemoveAlertObject(enemyAlertObject);
        var segment = GameManager.instance.IsAlive() ? GameManager.instance.currentActionSegment : null;
        if (segment.IsAlive()) segment.OnEnemyKilled();
    }
}
