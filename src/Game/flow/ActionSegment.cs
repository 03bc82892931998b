using ZentryStrike.Game.Characters;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// One stop on the player's track: the spline that leads into it, how many enemies appear and when, and the
/// player's cover there. Segments form a tree under a <see cref="Level"/>; the level picks one path through it.
/// Set up by its level (or its own Awake, whichever comes first); main thread only.
/// </summary>
public sealed class ActionSegment : Behaviour
{
    /// <summary>This stop's spawn points; filled at creation from its own part of the tree when left empty.</summary>
    public List<EnemySpawnPoint> enemySpawnPoints = new();
    public bool isIntermission;
    /// <summary>Enemies of the first wave; capped at <see cref="totalNumberOfSpawns"/> at creation.</summary>
    public int simultaneousSpawns;
    /// <summary>Characters spawned by this segment in all, hostages included.</summary>
    public int totalNumberOfSpawns;
    public int numberOfHostages;
    public int currentNumberOfSpawns;
    public SpawnType spawnType = SpawnType.Random;
    public SpawnTime spawnTime = SpawnTime.SpawnWhenStartMoving;
    /// <summary>Game seconds between the spawns of the first wave.</summary>
    public float spawnDelay = 1f;
    /// <summary>Seconds between completing this segment and walking on.</summary>
    public float nextActionSegmentDelay = 2f;
    /// <summary>Upper bound of fired scene triggers for completion.</summary>
    public int triggerCountRequired;
    public CoverPosition coverPosition = CoverPosition.None;
    public float coverCrouchHeight;
    public float coverStandHeight;
    public float coverStepSize = 1f;
    /// <summary>Chosen when the level builds its run.</summary>
    public ActionSegment? nextActionSegment;
    public SceneEvent onActionSegmentBegin = new();
    public SceneEvent onActionSegmentStart = new();
    public List<GameObject> objectsToActivate = new();
    public List<GameObject> objectsToDeactivate = new();
    /// <summary>The player's path into this stop: the first spline in this segment's own part of the tree.</summary>
    [NonSerialized] public SplineComputer? splineComputer;
    /// <summary>Where the intermission attaches after the level's last segment.</summary>
    public Transform? endNode;

    [NonSerialized] bool initialised;

    protected override void Awake() => Initialise();

    // The run's links join each level to the next; a segment that goes must not keep the rest of the run
    // (and every level after it) reachable.
    protected override void OnDestroy() => nextActionSegment = null;

    /// <summary>The at-creation set-up; runs once, from the level (segments of unchosen branches may never wake).</summary>
    internal void Initialise()
    {
        if (initialised) return;
        initialised = true;
        currentNumberOfSpawns = 0;
        simultaneousSpawns = Math.Min(simultaneousSpawns, totalNumberOfSpawns);
        splineComputer = FirstOwnSpline(transform);
        if (enemySpawnPoints.Count == 0) CollectOwnSpawnPoints(transform, enemySpawnPoints);
        numberOfHostages = 0;
        foreach (var p in enemySpawnPoints)
            if (p && p.spawnPointType == SpawnPointType.Hostage) numberOfHostages++;
    }

    // Hierarchy order, not descending into child segments: a nested segment's points are its own stop's.
    static void CollectOwnSpawnPoints(Transform node, List<EnemySpawnPoint> into)
    {
        foreach (var child in node)
        {
            if (child.GetComponent<ActionSegment>() is not null) continue;
            if (child.GetComponent<EnemySpawnPoint>() is { } p) into.Add(p);
            CollectOwnSpawnPoints(child, into);
        }
    }

    // Depth first in hierarchy order, not descending into child segments: their splines are theirs.
    static SplineComputer? FirstOwnSpline(Transform node)
    {
        foreach (var child in node)
        {
            if (child.GetComponent<ActionSegment>() is not null) continue;
            if (child.GetComponent<SplineComputer>() is { } s) return s;
            if (FirstOwnSpline(child) is { } deeper) return deeper;
        }
        return null;
    }

    protected override void OnEnable()
    {
        if (spawnTime == SpawnTime.SpawnImmediate) StartCoroutine(SpawnRoutine());
    }

    public int TotalNumberOfEnemies() => totalNumberOfSpawns - numberOfHostages;

    /// <summary>The player has been attached to this segment's track.</summary>
    public void OnBegin()
    {
        onActionSegmentBegin.Invoke();
        if (spawnTime == SpawnTime.SpawnWhenStartMoving) SpawnEnemies();
    }

    /// <summary>The player has arrived at the end of this segment's track.</summary>
    public void OnStart()
    {
        onActionSegmentStart.Invoke();
        if (spawnTime == SpawnTime.SpawnWhenFinishMoving) SpawnEnemies();
    }

    /// <summary>Starts the first wave; scene events may call it too.</summary>
    public void SpawnEnemies() => StartCoroutine(SpawnRoutine());

    IEnumerator SpawnRoutine()
    {
        yield return null;
        for (int i = 0; i < simultaneousSpawns; i++)
        {
            SpawnEnemy();
            if (spawnDelay > 0f) yield return new WaitForSeconds(spawnDelay);   // game time
        }
    }

    /// <summary>A spawn point's enemy died: a replacement comes while the segment has spawns left.</summary>
    public void OnEnemyKilled()
    {
        if (currentNumberOfSpawns < totalNumberOfSpawns) SpawnEnemy();
    }

    public void SpawnEnemy()
    {
        var gm = GameManager.instance;
        if (isIntermission)
        {
            if (gm is null || !gm.IsHostageLevel()) return;
            gm.hostageSpawned = true;
        }
        // Never-used points first, then the one used longest ago; ties keep hierarchy order (a stable sort).
        var free = enemySpawnPoints.Where(p => p && !p.isActive).OrderBy(p => p.lastIndex).ToList();
        if (free.Count == 0)
        {
            Debug.LogWarning("WARNING: " + name + " Is unable to find a free spawn point, you might need to add another?");
            return;
        }
        var point = spawnType == SpawnType.Incremental ? free[0] : free[Random.Range(0, free.Count)];
        point.Spawn(currentNumberOfSpawns);
        currentNumberOfSpawns++;
    }
}
