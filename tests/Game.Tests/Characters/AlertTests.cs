/*
 * Checks the screen markers that point at enemies: which template they use, where they sit, and
 * when they show, hide or are used up. Screenful builds the camera, canvas, alert manager and
 * running level that the tests share in form, with a new one for each case. Marker then adds a
 * character with a spawn point and asks the manager for its marker. After that a test moves the
 * character or changes the game state, steps the world and reads the marker's position and scale.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Characters;

public class AlertTests
{
    /// <summary>A camera at the origin looking along +Z, a canvas with the alert manager, a level in play.</summary>
    sealed class Screenful : IDisposable
    {
        public readonly CharacterWorld w = new();
        public readonly AlertManager alerts;

        /// <summary>
        /// The screen size is set first because the expected positions are worked out from a width
        /// of 540. The level is marked as in play with a segment, since markers are not updated
        /// without one.
        /// </summary>
        public Screenful()
        {
            Screen.SetSize(540, 960);
            w.MakeGameManager();
            w.MakeCamera(new Vector3(0, 1.5f, 0), new Vector3(0, 1.5f, 10));
            var canvas = new GameObject("Canvas");
            // The canvas stays inactive while it is put together, so the manager's start-up
            // callbacks run only once both marker templates are assigned.
            canvas.SetActive(false);
            canvas.AddComponent<Canvas>();
            alerts = canvas.AddComponent<AlertManager>();
            alerts.alertHumanoid = Resources.Load<GameObject>("Characters/Alerts/AlertHumanoid");
            alerts.alertZombie = Resources.Load<GameObject>("Characters/Alerts/AlertZombie");
            // A template that fails to load stops the test here with the log text, rather than
            // later as a puzzling null.
            if (!alerts.alertHumanoid || !alerts.alertZombie) throw new InvalidOperationException("markers: " + string.Join("\n", w.log.Lines.Select(l => l.message)));
            canvas.SetActive(true);
            w.gm!.inGame = true;
            w.gm.currentActionSegment = new GameObject("Segment").AddComponent<ActionSegment>();
        }

        public EnemyAlertObject Marker(Vector3 at, CostumeType costume = CostumeType.Agent)
        {
            var point = w.MakePoint(at, costume: costume);
            // The point needs its ragdoll before the marker is created, because the marker tracks
            // that character's head.
            point.currentEnemyRagdoll = w.MakeCharacter(at);
            return alerts.CreateAlertObject(point) ?? throw new InvalidOperationException(string.Join("\n", w.log.Lines.Select(l => l.message)));
        }

        public static float Scale(EnemyAlertObject m) => m.tweenScaler!.transform.localScale.X;

        public void Dispose() => w.Dispose();
    }

    [Theory]
    [InlineData(CostumeType.NormalZombie, "AlertZombie")]
    [InlineData(CostumeType.Agent, "AlertHumanoid")]
    [InlineData(CostumeType.BadGuyBoss, "AlertHumanoid")]
    public void Create_ZombiesGetTheirOwnMarker_AllStartHidden(CostumeType costume, string template)
    {
        using var s = new Screenful();
        var marker = s.Marker(new Vector3(0, 0, 10), costume);
        Assert.StartsWith(template, marker.name);
        Assert.Same(s.alerts.transform, marker.transform.parent);
        Assert.Contains(marker, s.alerts.alerts);
        Assert.Equal(0f, Screenful.Scale(marker));
        Assert.Equal("Head", marker.transformToTrack!.name);
        Assert.Equal(56f, marker.rectDimension);
    }

    [Fact]
    public void OffScreen_TheMarkerSitsAtTheEdgeAndGrowsIn()
    {
        using var s = new Screenful();
        var marker = s.Marker(new Vector3(30, 0, 10));
        s.w.Step(1);
        Assert.True(marker.visible);
        // The marker's centre keeps the edge buffer plus half its own size from the border. With a
        // buffer of 10 and a size of 56, that would be 38, so X would be 502 at the right edge.
        float a = marker.screenOffsetBuffer + marker.rectDimension * 0.5f;
        Assert.Equal(540f - a, marker.transform.position.X, 3);
        // Twelve more steps, 0.2 s, are enough for the grow-in tween to reach full scale.
        s.w.Step(12);
        Assert.Equal(1f, Screenful.Scale(marker));
    }

    [Fact]
    public void OnScreen_AHiddenMarkerFollowsTheHead_AShownOneHidesAfterItsDelay()
    {
        using var s = new Screenful();
        var marker = s.Marker(new Vector3(0, 0, 10));
        s.w.Step(1);
        Assert.False(marker.visible);
        var head = s.w.camera!.WorldToScreenPoint(marker.transformToTrack!.position + Vector3.UnitY * marker.screenYOffset);
        // Placed in Update; the pose moves the head a little after that.
        Assert.True(Vector2.Distance(new Vector2(head.X, head.Y), new Vector2(marker.transform.position.X, marker.transform.position.Y)) < 3f);

        var top = marker.ragdoll!.transform.parent!;
        // Moving the parent carries the whole character, head included, far off to the left; 20
        // steps leave time for the marker to appear.
        top.position = new Vector3(-40, 0, 10);
        s.w.Step(20);
        Assert.True(marker.visible);

        top.position = new Vector3(0, 0, 10);
        s.w.Step(6); // 0.1 s back on screen
        Assert.True(marker.visible && marker.hidding);
        // 6 and 12 steps make 0.3 s back on screen, so the delay has run out. The marker is no
        // longer visible by flag, but its shrinking needs the further 12 steps below.
        s.w.Step(12); // past the 0.25 s delay
        Assert.False(marker.visible);
        s.w.Step(12);
        Assert.Equal(0f, Screenful.Scale(marker));
    }

    [Fact]
    public void Remove_TheMarkerIsUsedUpAndStays_ResetDestroysThemAll()
    {
        using var s = new Screenful();
        var marker = s.Marker(new Vector3(30, 0, 10));
        s.w.Step(20);
        s.alerts.RemoveAlertObject(marker);
        Assert.True(marker.used);
        Assert.Equal(0f, Screenful.Scale(marker));
        var at = marker.transform.position;
        // The enemy jumps to the opposite side, where a live marker would follow to the other
        // edge. An unchanged position shows that a used marker no longer tracks.
        marker.ragdoll!.transform.parent!.position = new Vector3(-30, 0, 10);
        s.w.Step(5);
        Assert.Equal(at, marker.transform.position);
        Assert.Single(s.alerts.alerts);

        s.alerts.Clear();
        // Destruction takes effect at the end of a frame, so one step has to pass before the
        // marker reads as destroyed.
        s.w.Step(1);
        Assert.Empty(s.alerts.alerts);
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void Update_OnlyWhileALevelWithASegmentIsPlayed()
    {
        using var s = new Screenful();
        // The segment set up by Screenful is taken away again. The enemy stands at the same
        // off-screen spot that shows a marker in the other tests, so the missing segment is the
        // only cause left.
        s.w.gm!.currentActionSegment = null;
        var marker = s.Marker(new Vector3(30, 0, 10));
        s.w.Step(10);
        Assert.False(marker.visible);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EndOfTheLevel_TheMarkersMakeWayForTheEndPanels_AndComeBackForTheNext(bool playerDown, bool cleared)
    {
        using var s = new Screenful();
        var marker = s.Marker(new Vector3(30, 0, 10));
        var canvas = s.alerts.GetComponent<Canvas>()!;
        s.w.Step(2);
        Assert.True(marker.visible && canvas.enabled);

        // One of the two flags is set in a case, which proves that either alone hides the canvas.
        s.w.health!.isDead = playerDown;
        s.w.gm!.levelClear = cleared;
        s.w.Step(1);
        Assert.False(canvas.enabled);

        s.w.health.isDead = false;
        s.w.gm.levelClear = false;
        s.w.Step(1);
        Assert.True(canvas.enabled);
    }

    [Fact]
    public void BehindTheCamera_TheMarkerIsPlacedFromTheMirroredViewportPosition()
    {
        using var s = new Screenful();
        var marker = s.Marker(new Vector3(-3, 0, -10));
        s.w.Step(1);
        // The camera is level, so the one-unit lift changes the height of the point but not its X,
        // the only coordinate compared.
        var p = s.w.camera!.WorldToViewportPoint(marker.transformToTrack!.position + Vector3.UnitY);
        float a = marker.screenOffsetBuffer + marker.rectDimension * 0.5f;
        // The margin as a fraction of the width, since viewport X runs from 0 to 1. A point nearer
        // to a side than this is held at the margin; any other keeps its own X times 540.
        float c = a / 540f;
        float expectedX = p.X < c ? a : p.X > 1f - c ? 540f - a : p.X * 540f;
        Assert.Equal(expectedX, marker.transform.position.X, 2);
    }
}
