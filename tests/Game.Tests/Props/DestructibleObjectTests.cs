/*
 * Builds a DestructibleObject in code, hits it and checks which stage is drawn, which events fire
 * and when it breaks. Pane assembles the prop with a chosen number of stages and records its
 * events in a list, and ShownStage reads the visible stage back from the renderers. A prop with
 * several stages breaks one hit before its stage count, and one with a single stage or none breaks
 * on the first hit.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Props;

public sealed class DestructibleObjectTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    static DestructibleObject Pane(int stages, out List<string> raised)
    {
        var go = new GameObject("Pane");
        var target = go.AddComponent<DestructibleObject>();
        for (int i = 0; i < stages; i++)
        {
            var stage = new GameObject("Stage" + i);
            stage.transform.SetParent(go.transform, false);
            stage.AddComponent<MeshFilter>();
            target.meshStages.Add(stage.AddComponent<MeshRenderer>());
        }
        // A lambda cannot capture an out parameter, so the listeners write to this local list,
        // which is then handed out.
        var log = new List<string>();
        // Reads the state while the event fires, so "hit 1" also proves that the stage had
        // advanced before listeners ran.
        target.OnHit.AddListener(() => log.Add("hit " + target.currentDamagedState));
        target.OnDestroyed.AddListener(() => log.Add("destroyed"));
        raised = log;
        // Enabling again shows the intact stage, as a pooled or re-shown prop would.
        go.SetActive(false);
        go.SetActive(true);
        return target;
    }

    /// <summary>
    /// Returns null when no stage is drawn, and fails as soon as a second enabled renderer turns
    /// up.
    /// </summary>
    static int? ShownStage(DestructibleObject d)
    {
        int? shown = null;
        for (int i = 0; i < d.meshStages.Count; i++)
            if (d.meshStages[i].enabled) { Assert.Null(shown); shown = i; }
        return shown;
    }

    /// <summary>
    /// With three stages, the first hit shows stage 1 and the second breaks the pane. The row with
    /// five hits expects the same events, so hits after breaking must raise nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, null, true, "destroyed")]
    [InlineData(2, 1, null, true, "destroyed")]
    [InlineData(3, 1, 1, false, "hit 1")]
    [InlineData(3, 2, null, true, "hit 1|destroyed")]
    [InlineData(4, 2, 2, false, "hit 1|hit 2")]
    [InlineData(4, 3, null, true, "hit 1|hit 2|destroyed")]
    [InlineData(3, 5, null, true, "hit 1|destroyed")]
    public void OnProjectileHit_AdvancesStagesAndBreaksOnHitCountMinusOne(int stages, int hits, int? shown, bool broken, string events)
    {
        var pane = Pane(stages, out var raised);
        Assert.Equal(0, ShownStage(pane));

        for (int i = 0; i < hits; i++) pane.OnProjectileHit(Vector3.Zero);

        Assert.Equal(broken, pane.destroyed);
        Assert.Equal(!broken, pane.gameObject.activeSelf);
        // A broken pane is inactive, so its stage is not compared and the null in those rows is
        // never used.
        if (!broken) Assert.Equal(shown, ShownStage(pane));
        Assert.Equal(events, string.Join("|", raised));
    }

    [Fact]
    public void Enable_AfterBreaking_ShowsTheIntactStageAgain()
    {
        var pane = Pane(3, out _);
        pane.OnProjectileHit(Vector3.Zero);
        pane.OnProjectileHit(Vector3.Zero);
        Assert.True(pane.destroyed);

        // Activating the object is the only reset made here; the flag, the state and the shown
        // stage must all follow from it.
        pane.gameObject.SetActive(true);

        Assert.False(pane.destroyed);
        Assert.Equal(0, pane.currentDamagedState);
        Assert.Equal(0, ShownStage(pane));
    }

    /// <summary>
    /// With an empty stage list, the first hit must raise only "destroyed", without a "hit" before
    /// it.
    /// </summary>
    [Fact]
    public void OnProjectileHit_NoStagesAuthored_BreaksWithoutFailing()
    {
        var pane = Pane(0, out var raised);

        pane.OnProjectileHit(Vector3.Zero);

        Assert.True(pane.destroyed);
        Assert.Equal(new[] { "destroyed" }, raised);
    }
}
