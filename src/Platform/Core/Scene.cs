namespace ZentryStrike.Platform.Core;

/// <summary>A loaded scene: its root objects in order. Index 0 is the splash scene, 1 the main scene.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        go.sceneField = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>
/// A scene load under way. Yield it to wait for it. With <see cref="allowSceneActivation"/> false the load
/// stops at progress 0.9 and the old scene stays until activation is allowed.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal int readyFrame;
    internal readonly int buildIndex;

    internal AsyncOperation(int buildIndex) => this.buildIndex = buildIndex;

    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }

    /// <summary>Raised once, on the main thread, when the new scene is active.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }

    public override bool keepWaiting => !isDone;
}
