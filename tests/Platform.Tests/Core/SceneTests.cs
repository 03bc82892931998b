/*
 * Checks scene switching: which objects survive it, how a background load is held back, and when a
 * scene's callbacks run. Scenes are registered by index with a build callback and, optionally, a
 * prepare callback; registering runs neither. LoadScene switches within the call, while
 * LoadSceneAsync returns an operation that moves forward only as f.host.Step runs frames. Tests
 * that need a scene to switch away from load scene 0 first.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    void RegisterScenes()
    {
        SceneManager.RegisterScene(0, "Splash", () => new GameObject("splash object"));
        SceneManager.RegisterScene(1, "Main", () => new GameObject("main object"));
    }

    [Fact]
    public void SceneLoad_KeepsPersistentObjects_DestroysTheRest()
    {
        RegisterScenes();
        SceneManager.LoadScene(0);
        var keep = new GameObject("Global");
        var keepChild = new GameObject("child");
        keepChild.transform.SetParent(keep.transform);
        // Marks the child, not the root, yet the whole tree survives: the checks below find the
        // parent alive as well.
        EngineObject.DontDestroyOnLoad(keepChild);
        // Fetched before the switch, because the test needs a reference to the old object to see
        // it compare equal to null afterwards.
        var drop = GameObject.Find("splash object")!;

        SceneManager.LoadScene(1);
        Assert.True(drop == null);
        Assert.True(keep != null);
        Assert.True(keepChild != null);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("main object"));
        Assert.NotNull(GameObject.Find("Global"));
    }

    [Fact]
    public void BackgroundLoad_WithActivationHeld_CompletesOnlyOnceAllowed()
    {
        RegisterScenes();
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1);
        // Has to be set before the first Step, or the load could finish and switch scenes during
        // those frames.
        op.allowSceneActivation = false;
        f.host.Step(10);
        Assert.False(op.isDone);
        // A held load stops at 0.9 and leaves the old scene active, however many frames pass.
        Assert.Equal(0.9f, op.progress);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        bool completed = false;
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        f.host.Step(1);
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void BackgroundLoad_PreparesOnceWhileHeld_AndBuildsOnlyAtActivation()
    {
        var order = new List<string>();
        SceneManager.RegisterScene(0, "Splash", () => new GameObject("splash object"));
        // The third argument builds the scene and the fourth prepares it; each only notes its
        // name, so the list shows their order and how often they ran.
        SceneManager.RegisterScene(1, "Main", () => order.Add("build"), () => order.Add("prepare"));
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        f.host.Step(10);
        // Ten held frames still give one "prepare", and nothing is built yet.
        Assert.Equal(new[] { "prepare" }, order);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        op.allowSceneActivation = true;
        f.host.Step(1);
        Assert.Equal(new[] { "prepare", "build" }, order);
        // A plain load builds at once; there is no hold to prepare in.
        SceneManager.LoadScene(1);
        Assert.Equal(new[] { "prepare", "build", "build" }, order);
    }

    [Fact]
    public void AFailingPreparation_IsLogged_AndTheSceneStillBuilds()
    {
        // Only the prepare callback throws; the build callback is sound, so the object it creates
        // shows that loading went on.
        SceneManager.RegisterScene(1, "Main", () => new GameObject("main object"), () => throw new InvalidOperationException("no content"));
        var op = SceneManager.LoadSceneAsync(1);
        f.host.Step(3);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("main object"));
        Assert.Contains(f.log.Messages(LogLevel.Error), m => m.StartsWith("Preparing scene Main (1) failed") && m.Contains("no content"));
    }

    sealed class Loader : Behaviour
    {
        public bool done;
        protected internal override void Start() => StartCoroutine(Run());
        /// <summary>
        /// The routine yields the operation itself, so done is set only if the routine outlives the
        /// scene switch and is resumed after it.
        /// </summary>
        IEnumerator Run()
        {
            var op = SceneManager.LoadSceneAsync(1);
            yield return op;
            done = true;
        }
    }

    [Fact]
    public void RoutineOnPersistentObject_WaitsForLoadAcrossTheSwitch()
    {
        RegisterScenes();
        SceneManager.LoadScene(0);
        var go = new GameObject("Global");
        // Without this the switch would destroy the object, and its routine would end before done
        // is set.
        EngineObject.DontDestroyOnLoad(go);
        var l = go.AddComponent<Loader>();
        f.host.Step(4);
        Assert.True(l.done);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The exception comes from the LoadScene call itself, with no frame stepped.
    /// </summary>
    [Fact]
    public void LoadingUnregisteredScene_Throws() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
}
