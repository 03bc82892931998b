/*
 * Puts the automatic player into a small shooting world and checks what it aims at, where it
 * touches and when it gives up. Enemies, walls and barrels are placed by hand, the world is
 * stepped until the expected deaths or up to a limit, and the outcome is read from the player's
 * releases, the level statistics and the recorded touches. The player works through the world's
 * finger device, so each shot passes through the input controller like a person's.
 */
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Autoplay;

public sealed class AutoPlayerTests : IDisposable
{
    readonly ShootingWorld w = new();
    readonly EnemyPoolManager pool;
    readonly AutoPlayer player;
    /// <summary>
    /// Where each touch began, in order; its count shows whether a shot took more than one press.
    /// </summary>
    readonly List<Vector2> touchDowns = new();

    /// <summary>
    /// The world's field initializer has already run, so its finger is there for the player to pick
    /// up; the assertion makes sure the player drives that device and no other.
    /// </summary>
    public AutoPlayerTests()
    {
        pool = new GameObject("EnemyPool").AddComponent<EnemyPoolManager>();
        player = AutoPlayer.Create(0);
        Assert.Same(w.finger, player.device);
        InputController.onFireStart += () => touchDowns.Add(w.input.touchInputPosition);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A dummy becomes a target by being marked active and listed in the pool. The wrapper needs
    /// the doll's parent object, so the doll must have one.
    /// </summary>
    Ragdoll Enemy(Vector3 at)
    {
        var (doll, _) = w.Dummy(at);
        doll.isActive = true;
        pool.enemies.Add(new RagdollWrapper(doll.transform.parent!.gameObject, doll));
        return doll;
    }

    /// <summary>
    /// One touch, one release, one shot and one hit must all agree: a release off the target would
    /// raise the shots above the hits.
    /// </summary>
    [Theory]
    [InlineData(0f, 14f)]
    [InlineData(-3.5f, 12f)]
    [InlineData(4f, 15f)]
    public void AimsThroughTheRealInput_AndReleasesOnlyOnTheEnemy(float x, float z)
    {
        var doll = Enemy(new Vector3(x, 0f, z));
        Assert.True(w.StepUntil(() => doll.dead, 600), "the enemy was never shot");
        Assert.Equal(1, player.releases);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfTimesFired);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfObjectsHit);
        Assert.Single(touchDowns);
    }

    [Fact]
    public void TwoEnemies_AreShotOneAfterTheOther_WithOneShotEach()
    {
        var a = Enemy(new Vector3(-2f, 0f, 14f));
        var b = Enemy(new Vector3(2.5f, 0f, 16f));
        Assert.True(w.StepUntil(() => a.dead && b.dead, 900));
        Assert.Equal(2, player.releases);
        Assert.Equal(2, w.gm.currentLevelStatistics.NumberOfTimesFired);
    }

    [Fact]
    public void TouchesStartAwayFromTheListedButtons()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var blocker = new GameObject("BigButton");
        blocker.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(blocker);
        // With a zero sizeDelta the rectangle is exactly its anchors: the full width and the
        // lowest 40% of the canvas. It is registered before the enemy appears, so even the first
        // touch has to avoid it.
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0.4f);
        rect.sizeDelta = Vector2.Zero;
        InputController.uiElementsForChecking = () => new[] { rect };
        w.Step();

        var doll = Enemy(new Vector3(0f, 0f, 14f));
        Assert.True(w.StepUntil(() => doll.dead, 600));
        Assert.Single(touchDowns);
        Assert.True(InputController.InputPointValid(touchDowns[0]));
    }

    [Fact]
    public void NoEnemy_NoTouch()
    {
        w.Step(120);
        Assert.Empty(touchDowns);
        Assert.False(player.fingerDown);
    }

    /// <summary>
    /// What stands between the player and the enemy: a wall across the view, or a post that the camera's ray passes
    /// but the laser from the muzzle (lower and to the right) does not. Either way no shot can strike the enemy, so
    /// the finger never goes down (a touch would end in a wasted shot).
    /// </summary>
    [Theory]
    [InlineData("wall")]
    [InlineData("post before the muzzle")]
    public void AnEnemyOutOfTheLineOfFire_IsNotAimedAt(string obstacle)
    {
        if (obstacle == "wall") w.Wall(8f);
        else
        {
            var post = new GameObject("Post") { layer = GameLayers.Wall };
            // The post covers x from 0.12 to 0.60 and z from 1.9 to 2.1, which leaves the centre
            // line x = 0, where the enemy stands, open.
            post.transform.position = new Vector3(0.36f, 1.5f, 2f);
            post.AddComponent<BoxCollider>().size = new Vector3(0.48f, 3f, 0.2f);
        }
        Enemy(new Vector3(0f, 0f, 14f));
        // Nothing is expected to happen, so there is no condition to wait for and the world simply
        // runs a fixed number of steps.
        w.Step(480);
        Assert.Empty(touchDowns);
        Assert.Equal(0, player.releases);
        Assert.Equal(0, w.gm.currentLevelStatistics.NumberOfTimesFired);
    }

    [Fact]
    public void AnEnemyWhoseHeadIsHidden_IsShotWhereItShows()
    {
        var doll = Enemy(new Vector3(0f, 0f, 14f));
        var head = new GameObject("Head") { layer = GameLayers.Ragdoll };
        head.transform.SetParent(doll.transform, false);
        head.transform.localPosition = new Vector3(0f, 3f, 0f);
        var headBody = head.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the head stays 3 units above the doll's origin instead of
        // falling into the open.
        headBody.isKinematic = true;
        headBody.useGravity = false;
        head.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        doll.headBone = head.transform;
        // A beam hides the head from the camera; the body below it is in the open.
        var beam = new GameObject("Beam") { layer = GameLayers.Wall };
        // The beam spans heights 2.2 to 3.6 at z = 8, between the player and the head, whose box
        // spans 2.8 to 3.2 at z = 14.
        beam.transform.position = new Vector3(0f, 2.9f, 8f);
        beam.AddComponent<BoxCollider>().size = new Vector3(30f, 1.4f, 0.5f);

        Assert.True(w.StepUntil(() => doll.dead, 600), "the enemy was never shot");
        Assert.Equal(1, player.releases);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfObjectsHit);
    }

    ExplodingBarrel Barrel(Vector3 at)
    {
        var go = new GameObject("Barrel") { layer = GameLayers.Trigger };
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.9f, 0.6f);
        // Half the height of 0.9, so the box stands on the object's position instead of being sunk
        // halfway below it.
        box.center = new Vector3(0f, 0.45f, 0f);
        var barrel = go.AddComponent<ExplodingBarrel>();
        barrel.blastRadius = 5f;
        return barrel;
    }

    /// <summary>
    /// A barrel whose blast reaches two enemies takes them both with one shot; beside a lone enemy it is left
    /// standing and the enemy is shot.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1)]
    [InlineData(1, false, 1)]
    public void ABarrelAmongEnemies_IsShotWhenItsBlastReachesTwo(int enemies, bool blown, int releases)
    {
        var barrel = Barrel(new Vector3(0f, 0f, 11f));
        // Two enemies stand at x = -1.5 and 1.5, a lone one at 1.5. Each is 2.5 from the barrel
        // (1.5 across, 2 deep), well inside the radius of 5, so it is the number of enemies in
        // reach that decides, not the distance.
        var dolls = Enumerable.Range(0, enemies).Select(i => Enemy(new Vector3(enemies == 1 ? 1.5f : -1.5f + 3f * i, 0f, 13f))).ToList();
        Assert.True(w.StepUntil(() => dolls.All(d => d.dead), 900), "the enemies are still standing");
        Assert.Equal(blown, barrel.exploded);
        Assert.Equal(releases, player.releases);
        var kills = w.gm.currentLevelStatistics.KillTypes;
        // Deaths by the blast are booked under the barrel's kill type; when the lone enemy is shot
        // directly that entry must stay 0.
        Assert.Equal(blown ? enemies : 0, kills[(int)KillType.Barrel]);
    }

    [Fact]
    public void NothingToPlayForLong_GivesUp_AndEndsTheRunWithAnError()
    {
        // A level that never started (broken content, say): the player must not wait for ever.
        player.noPlaySeconds = 2f;
        // Out of the game there is nothing to play, so the player's wait of 2 seconds runs out; it
        // then finishes, logs an error and asks the host to quit with its own exit code.
        w.gm.inGame = false;

        Assert.True(w.StepUntil(() => EngineHost.Current.QuitRequested, 600), "the player waited for ever");

        Assert.True(player.finished);
        Assert.Equal(AutoPlayer.GAVE_UP, EngineHost.Current.ExitCode);
        Assert.Contains(w.Errors, e => e.StartsWith("AutoPlayer: nothing to play for 2 s", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelInPlay_NeverCountsAsNothingToPlay()
    {
        player.noPlaySeconds = 2f;
        Enemy(new Vector3(40f, 0f, -30f)); // out of reach: play goes on without a kill

        // The condition never holds, so this just runs 300 steps, and its result is of no
        // interest. The limit is the same 2 seconds as in the test above, but here the level stays
        // in play.
        w.StepUntil(() => false, 300);

        Assert.False(EngineHost.Current.QuitRequested);
    }
}
