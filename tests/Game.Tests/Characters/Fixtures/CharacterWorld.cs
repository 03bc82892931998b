using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Tests.Characters.Fixtures;

/// <summary>
/// A game world for character tests: the game fixture's fresh host and state, a floor, and builders for the
/// game manager, the enemy pool, spawn points, paths, a camera with the player's hit volume, and characters
/// made from the real template. Disposing tears it all down.
/// </summary>
public sealed class CharacterWorld : IDisposable
{
    /// <summary>The layer of the player's hit volume in the main scene.</summary>
    public const int HitVolumeLayer = 7;

    public readonly GameFixture game = new();
    public readonly GameObject floor;
    public GameManager? gm;
    public EnemyPoolManager? pool;
    public Camera? camera;
    public PlayerHealth? health;

    public CharacterWorld()
    {
        floor = new GameObject("Floor") { layer = GameLayers.Ground };
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 1f, 60f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        PlayerHealth.utcNow = () => Now;
    }

    /// <summary>The UTC clock player health reads; tests move it by hand.</summary>
    public DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public EngineHost host => game.host;
    public CaptureLogSink log => game.log;
    public IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => log.Messages(LogLevel.Error);

    public void Step(int frames, float dt = 1f / 60f) => game.Step(frames, dt);

    public GameObject HumanoidTemplate() =>
        Resources.Load<GameObject>("Characters/Humanoid")
        ?? throw new InvalidOperationException("Characters/Humanoid did not load: " + string.Join("\n", log.Lines.Select(l => l.message)));

    /// <summary>A game manager whose character template is the real one; the pool is filled by <see cref="MakePool"/>.</summary>
    public GameManager MakeGameManager(Action<GameManager>? configure = null)
    {
        var template = HumanoidTemplate();
        gm = game.MakeGameManager(g =>
        {
            g.enemyRagdollPrefab = template;
            configure?.Invoke(g);
        });
        return gm;
    }

    public EnemyPoolManager MakePool(int size)
    {
        var go = new GameObject("EnemyPool");
        pool = go.AddComponent<EnemyPoolManager>();
        pool.poolSize = size;
        pool.Initialise();
        return pool;
    }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="lookAt"/>, with the player's hit volume on it.</summary>
    public Camera MakeCamera(Vector3 position, Vector3 lookAt, float hitRadius = 0.15f, int damageInterval = 500)
    {
        var go = new GameObject("Main Camera");
        camera = go.AddComponent<Camera>();
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var volume = new GameObject("PlayerHitVolume") { layer = HitVolumeLayer };
        volume.transform.SetParent(go.transform, false);
        volume.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.radius = hitRadius;
        sphere.isTrigger = true;
        health = volume.AddComponent<PlayerHealth>();
        health.damageInterval = damageInterval;
        return camera;
    }

    public EnemySpawnPoint MakePoint(Vector3 position, AnimationState state = AnimationState.IDLE,
        CostumeType costume = CostumeType.Agent, SpawnPointType type = SpawnPointType.Grunt, params AIPath[] paths)
    {
        var go = new GameObject("SpawnPoint");
        go.transform.position = position;
        var point = go.AddComponent<EnemySpawnPoint>();
        point.animationState = state;
        point.costumeType = costume;
        point.spawnPointType = type;
        point.aiPaths.AddRange(paths);
        return point;
    }

    /// <summary>A straight path of a spline from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public AIPath MakePath(Vector3 from, Vector3 to, AIPath.PathType type = AIPath.PathType.PingPong,
        float moveDuration = 1f, float startDelay = 0.5f, float endDelay = 0.5f, AnimationState idle = AnimationState.IDLE)
    {
        var go = new GameObject("AIPath");
        go.SetActive(false);
        var path = go.AddComponent<AIPath>();
        path.pathType = type;
        path.moveDuration = moveDuration;
        path.idleStartDelay = startDelay;
        path.idleEndDelay = endDelay;
        path.idleState = idle;
        var spline = new GameObject("Spline");
        spline.transform.SetParent(go.transform, false);
        var computer = spline.AddComponent<SplineComputer>();
        computer.SetPoints(new[] { new SplinePoint(from), new SplinePoint((from + to) * 0.5f), new SplinePoint(to) });
        go.SetActive(true);
        return path;
    }

    /// <summary>The real character template, placed at <paramref name="position"/> facing +Z.</summary>
    public Ragdoll MakeCharacter(Vector3 position)
    {
        var top = EngineObject.Instantiate(HumanoidTemplate());
        top.transform.position = position;
        return top.GetComponentInChildren<Ragdoll>(true)!;
    }

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="maxFrames"/> frames).</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 600) => game.StepUntil(done, maxFrames);

    public void Dispose()
    {
        PlayerHealth.utcNow = PlayerHealth.HostClock;
        game.Dispose();
    }
}
