/*
 * Checks the life of the one TweenManager that advances playing tweens: it is made by the first
 * Play or by CreateInstance, survives scene loads, removes duplicates and gives up the static
 * instance when destroyed. Tests step the host after a removal, because destroyed objects are
 * checked only once a step has run. The last tests make sure that stopping and idling cost
 * nothing: no manager is made and no update hook is added.
 */
using ZentryStrike.Game.Tests.Tween.Fixtures;
using ZentryStrike.Game.Tween;

namespace ZentryStrike.Game.Tests.Tween;

public sealed class TweenManagerTests : IDisposable
{
    readonly TweenRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Compared as a whole with the logged warning, so the wording and spelling here must stay
    /// equal to the message in the manager.
    /// </summary>
    const string DUPLICATE = "Dupliate TweenManagers found. Removing extra instance(s). Tween manager is created at Runtime, no need to add one to the scene.";

    [Fact]
    public void TheFirstPlay_MakesOneManager_KeptAcrossSceneLoads()
    {
        Assert.Null(TweenManager.instance);
        TweenRig.Probe().Play();
        TweenRig.Probe("Second").Play();

        var m = TweenManager.instance;
        Assert.NotNull(m);
        Assert.Equal("TweenManager", m!.name);
        Assert.Single(EngineObject.FindObjectsOfType<TweenManager>(includeInactive: true));
        Assert.Equal("DontDestroyOnLoad", m.gameObject.scene!.name);
    }

    [Fact]
    public void ManagersPutInAScene_TheFirstIsKept_ExtraOnesAreRemovedWithAWarning()
    {
        var first = new GameObject("Placed").AddComponent<TweenManager>();
        // The second manager sits on an inactive object, so the search for extra ones has to
        // include inactive objects too.
        var inactive = new GameObject("PlacedToo");
        inactive.SetActive(false);
        inactive.AddComponent<TweenManager>();

        TweenManager.CreateInstance();
        rig.host.Step(1);

        Assert.Same(first, TweenManager.instance);
        Assert.Single(rig.log.Messages(LogLevel.Warning), DUPLICATE);
        Assert.True(inactive.IsDestroyed);
        Assert.Single(EngineObject.FindObjectsOfType<TweenManager>(includeInactive: true));
    }

    [Fact]
    public void AManagerMadeWhileAnotherRules_RemovesItself_AndTheRulerClearsTheInstanceWhenDestroyed()
    {
        TweenManager.CreateInstance();
        var ruler = TweenManager.instance!;

        var extra = new GameObject("Extra");
        extra.AddComponent<TweenManager>();
        rig.host.Step(1);
        Assert.True(extra.IsDestroyed);
        Assert.Same(ruler, TweenManager.instance);

        EngineObject.Destroy(ruler.gameObject);
        rig.host.Step(1);
        Assert.Null(TweenManager.instance);
    }

    [Fact]
    public void AManagerOfAnEarlierWorld_IsNotUsedByTheNextOne()
    {
        TweenRig.Probe().Play();
        var old = TweenManager.instance;

        // A second host starts a new world while the static instance may still point to the old
        // one. The new tween reaching 0.5 after two quarter-second steps proves that a manager of
        // the new world drives it.
        using var next = new EngineHost();
        var t = TweenRig.Probe("Fresh");
        t.Play();
        next.Step(2, 0.25f);

        Assert.NotSame(old, TweenManager.instance);
        Assert.Equal(0.5f, t.time);
    }

    [Fact]
    public void StopWithoutAManager_DoesNothing()
    {
        var t = TweenRig.Probe();
        // The node is built by hand and was never played, so Stop has to cope with having no
        // manager and must not create one.
        var node = new TweenManager.TweenNode(t);
        TweenManager.Stop(node);
        Assert.Null(TweenManager.instance);
    }

    [Fact]
    public void IdleTweens_AreInNoList_AndTheEngineCallsNoHookOfTheirs()
    {
        // Taken before any tween exists, so the count holds only what the host already updates.
        int before = rig.host.UpdateListCount;
        for (int i = 0; i < 50; i++) TweenRig.Probe("Idle" + i);
        rig.host.Step(2);
        Assert.Equal(before, rig.host.UpdateListCount);

        // Looping keeps this tween playing through the steps, so it is still listed when the lists
        // are checked.
        TweenRig.Probe("Playing", p => p.mode = TweenMode.Loop).Play();
        rig.host.Step(2);
        Assert.Single(TweenRig.Playing());
        Assert.Equal(before + 1, rig.host.UpdateListCount); // only the manager
    }
}
