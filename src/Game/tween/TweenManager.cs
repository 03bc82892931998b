namespace ZentryStrike.Game.Tween;

/// <summary>
/// Advances every playing tween from the engine's frame, after-frame and physics-step callbacks. Each update
/// kind keeps one doubly linked list of the tweens playing under it: starting or stopping a tween is a
/// constant-time link or unlink, and an idle tween is in no list at all. One per process, made on the first
/// <see cref="Play"/> and kept across scene loads. Main thread only.
/// </summary>
public sealed class TweenManager : Behaviour
{
    /// <summary>A playing tween's place in its kind's list.</summary>
    public sealed class TweenNode
    {
        public readonly BaseTween tween;
        /// <summary>The kind this node was filed under (the tween's may change while it plays).</summary>
        public BaseTween.UpdateType updateType;
        public TweenNode? next, prev;
        internal bool linked;

        public TweenNode(BaseTween tween) => this.tween = tween;
    }

    static TweenManager? instanceField;
    static EngineHost? instanceHost;

    /// <summary>The manager, or null before the first play. A manager of an earlier engine host does not count.</summary>
    public static TweenManager? instance
    {
        get
        {
            if (instanceField is not null && (!instanceField || instanceHost != EngineHost.Current)) instanceField = null;
            return instanceField;
        }
        private set
        {
            instanceField = value;
            instanceHost = value is null ? null : EngineHost.Current;
        }
    }

    const int KINDS = 4; // indexed by UpdateType's value (1..3)

    /// <summary>Head of each update kind's list, by the kind's value.</summary>
    [NonSerialized] public readonly TweenNode?[] startNodes = new TweenNode?[KINDS];
    // Where each kind's walk goes next: an unlink of that node moves it on, so a tween's update may stop any tween.
    [NonSerialized] readonly TweenNode?[] walkNext = new TweenNode?[KINDS];

    /// <summary>Finds the manager (removing extra ones) or makes it, and keeps it across scene loads.</summary>
    public static void CreateInstance()
    {
        if (instance is null)
        {
            foreach (var m in FindObjectsOfType<TweenManager>(includeInactive: true))
            {
                if (!m || m.destroyPendingSelf) continue;
                if (instance is null)
                {
                    instance = m;
                    continue;
                }
                Debug.LogWarning("Dupliate TweenManagers found. Removing extra instance(s). Tween manager is created at Runtime, no need to add one to the scene.");
                m.destroyPendingSelf = true;
                Destroy(m.gameObject);
            }
        }
        if (instance is null)
        {
            var go = new GameObject("TweenManager");
            instance = go.AddComponent<TweenManager>();
        }
        DontDestroyOnLoad(instance!.gameObject);
    }

    [NonSerialized] bool destroyPendingSelf;

    /// <summary>Files <paramref name="tween"/> at the head of its update kind's list and returns its node.</summary>
    public static TweenNode Play(BaseTween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (instance is null) CreateInstance();
        var m = instance!;
        var node = tween.ownNode ??= new TweenNode(tween);
        if (node.linked) m.Unlink(node);
        node.updateType = tween.updateType;
        int kind = KindIndex(node.updateType);
        node.prev = null;
        node.next = m.startNodes[kind];
        if (node.next is not null) node.next.prev = node;
        m.startNodes[kind] = node;
        node.linked = true;
        return node;
    }

    /// <summary>Unlinks <paramref name="node"/> from its list; nothing when there is no manager or it is not linked.</summary>
    public static void Stop(TweenNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var m = instance;
        if (m is null || !node.linked) return;
        m.Unlink(node);
    }

    void Unlink(TweenNode node)
    {
        int kind = KindIndex(node.updateType);
        if (walkNext[kind] == node) walkNext[kind] = node.next;
        if (startNodes[kind] == node) startNodes[kind] = node.next;
        if (node.prev is not null) node.prev.next = node.next;
        if (node.next is not null) node.next.prev = node.prev;
        node.next = node.prev = null;
        node.linked = false;
    }

    static int KindIndex(BaseTween.UpdateType t)
    {
        int k = (int)t;
        return k is >= 1 and < KINDS ? k : (int)BaseTween.UpdateType.EachFrame;
    }

    /// <summary>
    /// Advances every tween of <paramref name="updateType"/> once: by <paramref name="unscaledDeltaTime"/> when it
    /// ignores the time scale, else by <paramref name="deltaTime"/>. A tween started during the walk joins at the
    /// head and is first advanced at the next callback of its kind. A tween that throws is logged and stopped.
    /// </summary>
    public void DoUpdate(BaseTween.UpdateType updateType, float deltaTime, float unscaledDeltaTime)
    {
        int kind = KindIndex(updateType);
        var node = startNodes[kind];
        // One protected region per walk, re-entered after a failure, keeps the loop body a plain call.
        while (node is not null)
        {
            try
            {
                for (; node is not null; node = walkNext[kind])
                {
                    walkNext[kind] = node.next;
                    var tween = node.tween;
                    tween.UpdateTween(tween.ignoreTimeScale ? unscaledDeltaTime : deltaTime);
                }
            }
            catch (Exception e)
            {
                Fail(node!, e);
                node = walkNext[kind];
            }
        }
        walkNext[kind] = null;
    }

    void Fail(TweenNode node, Exception e)
    {
        var tween = node.tween;
        Debug.LogError($"Tween \"{tween.name}\" ({tween.GetType().Name}) failed and was stopped: {e}");
        try { tween.Stop(); }
        catch (Exception stopFailure) { Debug.LogError($"Stopping tween \"{tween.name}\" failed: {stopFailure}"); }
        if (node.linked) Unlink(node);
    }

    protected override void Awake()
    {
        // One manager per process: a second one made while this one rules removes itself.
        var current = instance;
        if (current is not null && current != this) Destroy(gameObject);
    }

    protected override void Update() =>
        DoUpdate(BaseTween.UpdateType.EachFrame, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void LateUpdate() =>
        DoUpdate(BaseTween.UpdateType.AfterFrame, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void FixedUpdate()
    {
        // A step stands for fixedDeltaTime of game time, which took that divided by the time scale in real time.
        float step = Time.fixedDeltaTime;
        float scale = Time.timeScale;
        DoUpdate(BaseTween.UpdateType.EachPhysicsStep, step, scale > 0f ? step / scale : step);
    }

    protected override void OnDestroy()
    {
        if (instanceField == this) instance = null;
    }

    /// <summary>Forgets the manager (tests start each world fresh).</summary>
    public static void ResetStatics() => instance = null;
}
