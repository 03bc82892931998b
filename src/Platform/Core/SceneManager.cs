namespace ZentryStrike.Platform.Core;

/// <summary>
/// Loads scenes by build index. A scene is made by the builder registered for its index (the game registers
/// builders that instantiate its scene templates). Loading replaces the current scene; persistent objects stay.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => EngineHost.Current.Scenes.loadedHandlers += value;
        remove => EngineHost.Current.Scenes.loadedHandlers -= value;
    }

    public static void RegisterScene(int buildIndex, string name, Action build) =>
        EngineHost.Current.Scenes.Register(buildIndex, name, build, null);

    /// <summary>
    /// As above, with <paramref name="prepare"/>: the part of a background load that may run before activation
    /// (loading the content the scene will be built from), run once when the load becomes ready, so activation
    /// only has to build.
    /// </summary>
    public static void RegisterScene(int buildIndex, string name, Action build, Action? prepare) =>
        EngineHost.Current.Scenes.Register(buildIndex, name, build, prepare);

    public static Scene GetActiveScene() => EngineHost.Current.Scenes.Active;

    public static int sceneCountInBuildSettings => EngineHost.Current.Scenes.RegisteredCount;

    /// <summary>Loads at the end of the current frame (at once when no frame is running).</summary>
    public static void LoadScene(int buildIndex)
    {
        var s = EngineHost.Current.Scenes;
        s.CheckIndex(buildIndex);
        var op = new AsyncOperation(buildIndex) { progress = 0.9f };
        s.Request(op, immediate: !EngineHost.Current.InFrame);
    }

    /// <summary>Starts a background load; it is ready after the current frame and activates once allowed.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var s = EngineHost.Current.Scenes;
        s.CheckIndex(buildIndex);
        var op = new AsyncOperation(buildIndex) { readyFrame = EngineHost.Current.Time.frameCount + 1 };
        s.Request(op, immediate: false);
        return op;
    }
}

internal sealed class SceneRegistry
{
    readonly Dictionary<int, (string name, Action build, Action? prepare)> builders = new();
    readonly List<AsyncOperation> pending = new();
    internal Action<Scene>? loadedHandlers;

    public SceneRegistry()
    {
        Active = new Scene("Untitled", -1);
        Persistent = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>While a scene is being built its objects go to it; otherwise to the active scene.</summary>
    public Scene ActiveSceneForNewObjects => building ?? Active;
    Scene? building;

    public int RegisteredCount => builders.Count;

    public void Register(int index, string name, Action build, Action? prepare)
    {
        if (!(index >= 0)) throw new ArgumentOutOfRangeException(nameof(index), "A build index is 0 or more.");
        builders[index] = (name, build, prepare);
    }

    public void CheckIndex(int index)
    {
        if (!builders.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene is registered with build index {index}.");
    }

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Active.roots.ToArray()) yield return r;
        foreach (var r in Persistent.roots.ToArray()) yield return r;
    }

    public void Request(AsyncOperation op, bool immediate)
    {
        if (immediate) Activate(op);
        else pending.Add(op);
    }

    /// <summary>End of frame: advances background loads and activates those that may.</summary>
    public void EndOfFrame(int frame)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (frame >= op.readyFrame && op.progress < 0.9f)
            {
                Prepare(op);
                op.progress = 0.9f;
            }
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                pending.RemoveAt(i);
                Activate(op);
                return; // one scene switch per frame
            }
        }
    }

    void Prepare(AsyncOperation op)
    {
        var (name, _, prepare) = builders[op.buildIndex];
        try { prepare?.Invoke(); }
        catch (Exception e) { Debug.LogError($"Preparing scene {name} ({op.buildIndex}) failed: {e}"); }
    }

    void Activate(AsyncOperation op)
    {
        var host = EngineHost.Current;
        var (name, build, _) = builders[op.buildIndex];
        var old = Active;
        foreach (var root in old.roots.ToArray()) host.DestroyNow(root);
        old.isLoaded = false;
        var scene = new Scene(name, op.buildIndex);
        Active = scene;
        host.Time.sceneLoadTime = host.Time.time;
        building = scene;
        try { build(); }
        catch (Exception e) { Debug.LogError($"Building scene {name} ({op.buildIndex}) failed: {e}"); }
        finally { building = null; }
        op.Complete();
        loadedHandlers?.Invoke(scene);
    }

    public void Clear() => pending.Clear();
}
