/*
 * Checks the order and timing of the engine's behaviour callbacks by running small components for
 * a set number of frames and comparing what they left behind. Recorder components add entries of
 * the form "name:hook" to one static journal, which is shared by the tests and so has to be
 * emptied before each one. A test builds its objects, advances time through f.host.Step, and then
 * reads the journal, a component's field or the fixture's log. The nested behaviours each provoke
 * one situation from inside a callback: creating, looping, destroying or throwing.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly EngineFixture f = new();

    /// <summary>
    /// The fixture field is initialised before this body runs, so the journal is emptied after the
    /// engine is set up and before a test adds objects.
    /// </summary>
    public LifecycleTests() => Recorder.journal.Clear();
    public void Dispose() => f.Dispose();

    // Physics steps come and go with the frame length; these tests look at the per-frame hooks.
    static IEnumerable<string> FrameHooks() => Recorder.journal.Where(j => !j.EndsWith(":FixedUpdate"));

    sealed class Spawner : Behaviour
    {
        public bool spawned;
        protected internal override void Update()
        {
            // Without this guard each later Update would create another "late" object and add its
            // entries to the journal.
            if (spawned) return;
            spawned = true;
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Hooks_RunInOrder_StartBeforeFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // No frame has run yet: Awake and OnEnable happen inside AddComponent itself.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.journal);

        // A frame of 1/60 s is shorter than the 1/50 s physics step, so no FixedUpdate entry
        // appears and the whole journal can be compared.
        f.host.Step(1, 1f / 60f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Recorder.journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_StartsNextFrame()
    {
        new GameObject("spawner").AddComponent<Spawner>();
        f.host.Step(1);
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, Recorder.journal);

        // Two frames may add up to a physics step, so from here the comparison goes through
        // FrameHooks.
        f.host.Step(1);
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:LateUpdate" }, FrameHooks());
    }

    [Fact]
    public void InactiveObject_GetsNoCallbacksUntilActivated()
    {
        var go = new GameObject("a");
        // The object must be inactive before the component is added, or AddComponent would run
        // Awake at once.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        f.host.Step(3);
        Assert.Empty(Recorder.journal);

        go.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.journal);
        f.host.Step(1);
        Assert.Contains("a:Start", Recorder.journal);
    }

    [Fact]
    public void DisabledBehaviour_IsAwokenButNotStartedOrUpdated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Switched off while the object is still inactive, so activation finds a disabled
        // component and runs Awake without OnEnable.
        r.enabled = false;
        go.SetActive(true);
        f.host.Step(2);
        Assert.Equal(new[] { "a:Awake" }, Recorder.journal);

        r.enabled = true;
        f.host.Step(1);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, FrameHooks());
    }

    sealed class Looper : Behaviour
    {
        public int ticks;
        protected internal override void Start() => StartCoroutine(Tick());
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void DeactivatingParent_DisablesChildrenAndStopsTheirRoutines()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        var looper = child.AddComponent<Looper>();
        f.host.Step(3);
        int ticksBefore = looper.ticks;
        // Proves the routine was really running; otherwise the unchanged count checked later would
        // mean nothing.
        Assert.True(ticksBefore >= 2);

        Recorder.journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "child:OnDisable" }, Recorder.journal);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the child's own switch, which the parent does not touch; activeInHierarchy
        // also depends on the parents.
        Assert.True(child.activeSelf);

        f.host.Step(3);
        Assert.Equal(ticksBefore, looper.ticks);
        Assert.Equal(new[] { "child:OnDisable" }, Recorder.journal);

        // Reactivation re-enables, but a stopped routine stays stopped.
        parent.SetActive(true);
        Assert.Equal("child:OnEnable", Recorder.journal[^1]);
        f.host.Step(2);
        Assert.Equal(ticksBefore, looper.ticks);
    }

    sealed class Destroyer : Behaviour
    {
        public GameObject? victim;
        public bool victimAliveAfterCall;
        protected internal override void Update()
        {
            if (victim is null) return;
            Destroy(victim);
            // Records what Update sees straight after the Destroy call, when the object still
            // compares as alive and its components can be reached.
            victimAliveAfterCall = victim != null && victim.GetComponent<Recorder>() != null;
            victim = null;
        }
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        var child = new GameObject("victimChild");
        child.transform.SetParent(victim.transform);
        var d = new GameObject("d").AddComponent<Destroyer>();
        d.victim = victim;
        f.host.Step(1);

        Assert.True(d.victimAliveAfterCall);
        // The local still holds a reference; the comparison is true because the engine's equality
        // treats a destroyed object as null.
        Assert.True(victim == null);
        Assert.True(child == null);
        Assert.Equal(new[] { "victim:OnDisable", "victim:OnDestroy" }, Recorder.journal.Where(j => j is "victim:OnDisable" or "victim:OnDestroy"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.DoesNotContain(victim, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void DestroyWithDelay_WaitsGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        f.host.Step(20, 0.02f); // 0.4 s
        Assert.True(go != null);
        // 26 frames of 0.02 s make 0.52 s, just past the 0.5 s delay.
        f.host.Step(6, 0.02f);
        Assert.True(go == null);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingUpdate_IsLoggedWithOwnerAndFrameGoesOn()
    {
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        f.host.Step(2);
        Assert.Equal(2, Recorder.journal.Count(j => j == "good:Update"));
        var errors = f.log.Messages(LogLevel.Error).ToArray();
        // Two frames give two errors, so a throwing behaviour is not switched off and is called
        // again in the next frame.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("Update of \"bad\" (Thrower) failed", e));
    }

    [Fact]
    public void DestroyedObject_ComparesEqualToNull()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Needs no Step before the checks, unlike the end-of-frame destruction of Destroy.
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
    }
}
