/*
 * Tests the on-screen enemy counter, EnemyTracker, against a real GameManager and a hand-built
 * counter object. The constructor wires text, head image and three tweens while the objects are
 * inactive, then switches them on. Each test drives the tracker directly and steps the host at 60
 * frames a second, so frame counts stand for game time. The tweens' state and the displayed text
 * then show what the tracker did.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class EnemyTrackerTests : IDisposable
{
    readonly GameFixture f = new();
    readonly GameManager gm;
    readonly EnemyTracker tracker;
    /// <summary>
    /// The two sprites load after f is initialised, since field initialisers run in order and
    /// GameFixture points the resources at the shipped content.
    /// </summary>
    readonly Sprite? zombie = Resources.Load<Sprite>("UI/Sprites/Ribbon");
    readonly Sprite? agent = Resources.Load<Sprite>("UI/Sprites/TipPill");

    public EnemyTrackerTests()
    {
        gm = f.MakeGameManager(g => g.numberOfEnemies = 5);
        gm.remainingEnemies = 5;
        // The counter slides from below the screen edge into view; its head pulses red and large.
        var go = new GameObject("EnemyTracker");
        // Both objects stay off until every field is set, so nothing wakes half wired; the head is
        // switched on first but wakes only with its parent.
        go.SetActive(false);
        tracker = go.AddComponent<EnemyTracker>();
        tracker.enemiesText = go.AddComponent<Text>();
        tracker.enemyCountPosTween = Tween<TweenPosition>(go, t => { t.from = new Vector3(0, -100, 0); t.to = Vector3.Zero; });
        var head = new GameObject("Head");
        head.SetActive(false);
        head.transform.SetParent(go.transform, false);
        tracker.enemyHeadImage = head.AddComponent<Image>();
        tracker.enemyHeadColorTween = Tween<TweenColor>(head, t => { t.from = Color.red; t.to = Color.white; });
        tracker.enemyHeadscaleTween = Tween<TweenScale>(head, t => { t.from = Vector3.One * 1.5f; t.to = Vector3.One; });
        tracker.zombieHeadImage = zombie;
        tracker.agentHeadImage = agent;
        head.SetActive(true);
        go.SetActive(true);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adds a tween that waits for the tracker to start it. At 0.5 s it lasts 30 frames, so a
    /// Step(60) runs well past its end.
    /// </summary>
    static T Tween<T>(GameObject go, Action<T> set) where T : BaseTween
    {
        var t = go.AddComponent<T>();
        t.duration = 0.5f;
        t.playOnAwake = false;
        set(t);
        return t;
    }

    /// <summary>
    /// Makes a bare level current on the LevelLoadManager that MakeGameManager added, so the gm
    /// field must be set up first.
    /// </summary>
    void LevelDressedAs(bool force, CostumeType costume)
    {
        var level = new GameObject("Level").AddComponent<Level>();
        level.forceCostumeType = force;
        level.costumeType = costume;
        LevelLoadManager.instance!.currentLevel = level;
    }

    [Theory]
    [InlineData(true, CostumeType.NormalZombie, true)]
    [InlineData(false, CostumeType.NormalZombie, false)]
    [InlineData(true, CostumeType.BadGuy, false)]
    public void Initialise_ShowsTheLevelsHeadAndEnemyCount_ThenSlidesInAfterTheDelay(bool force, CostumeType costume, bool zombieHead)
    {
        Assert.NotSame(zombie, agent);
        LevelDressedAs(force, costume);
        // Bring the counter fully into view first; otherwise the later isAtBeginning check would
        // hold without any reset.
        tracker.enemyCountPosTween!.ResetAndPlay(true);
        f.Step(60);   // shown from the last level

        tracker.InitialiseEnemyCount();
        Assert.Same(zombieHead ? zombie : agent, tracker.enemyHeadImage!.sprite);
        Assert.Equal("5", tracker.enemiesText!.text);
        Assert.True(tracker.enemyCountPosTween.isAtBeginning);

        f.Step(54);   // 0.9 s of game time
        Assert.False(tracker.enemyCountPosTween.isPlaying);
        Assert.True(tracker.enemyCountPosTween.isAtBeginning);
        // 54 + 12 frames make 1.1 s, so the slide must start between 0.9 s and 1.1 s after the
        // call.
        f.Step(12);
        Assert.True(tracker.enemyCountPosTween.isPlaying);
        Assert.True(tracker.enemyCountPosTween.isForward);
        f.Step(60);
        Assert.True(tracker.enemyCountPosTween.isAtEnd);
    }

    [Fact]
    public void Initialise_AgainBeforeTheCounterSlidIn_WaitsTheFullDelayOnce()
    {
        LevelDressedAs(false, CostumeType.Agent);
        tracker.InitialiseEnemyCount();
        f.Step(48);   // 0.8 s
        tracker.InitialiseEnemyCount();
        f.Step(30);   // 1.3 s after the first call, 0.5 s after the second
        Assert.False(tracker.enemyCountPosTween!.isPlaying);
        Assert.True(tracker.enemyCountPosTween.isAtBeginning);
        // Now 63 frames, or 1.05 s, after the second call. A delay left over from the first call
        // would already have started the slide by the check above, at 78 frames.
        f.Step(33);
        Assert.True(tracker.enemyCountPosTween.isPlaying);
    }

    [Fact]
    public void UpdateEnemyCount_OnlyOnceAnEnemyHasFallen_ShowsWhoIsLeftAndPulsesTheHead()
    {
        tracker.enemiesText!.text = "5";
        // With 5 of 5 enemies left nobody has fallen, so no pulse may start.
        tracker.UpdateEnemyCount();
        Assert.Equal("5", tracker.enemiesText.text);
        Assert.False(tracker.enemyHeadColorTween!.isPlaying);
        Assert.False(tracker.enemyHeadscaleTween!.isPlaying);

        gm.remainingEnemies = 4;
        tracker.enemyHeadscaleTween.Reset(false);   // the last pulse ended
        tracker.UpdateEnemyCount();
        Assert.Equal("4", tracker.enemiesText.text);
        Assert.True(tracker.enemyHeadColorTween.isPlaying);
        Assert.True(tracker.enemyHeadscaleTween.isPlaying);
        Assert.True(tracker.enemyHeadscaleTween.isForward);
        // The scale is back at the tween's start value of 1.5, so the pulse restarts from large
        // instead of resuming.
        Assert.Equal(1.5f, tracker.enemyHeadImage!.transform.localScale.X, 4);
    }

    [Fact]
    public void ResetState_PutsTheCounterBackOutOfView()
    {
        tracker.enemyCountPosTween!.ResetAndPlay(true);
        f.Step(60);
        tracker.ResetState();
        Assert.True(tracker.enemyCountPosTween.isAtBeginning);
        Assert.Equal(-100f, tracker.transform.localPosition.Y, 3);
    }
}
