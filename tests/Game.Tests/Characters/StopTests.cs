/*
 * Checks how an action segment spends its spawn points. Stop builds a segment with its points and
 * a nested segment inside a CharacterWorld, and makes it the manager's current one. Most tests
 * then call SpawnEnemies, advance frames with Step, and read the counters on the segment, its
 * points and the level statistics. Nothing moves between Step calls, so the frame counts are part
 * of what is tested. The last test leaves spawning aside and checks that a level is won only while
 * the player is alive.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Input;

namespace ZentryStrike.Game.Tests.Characters;

/// <summary>A stop's spawn points as its action segment uses them: waves, replacements, free points, the developer key.</summary>
public class StopTests
{
    /// <summary>A segment with <paramref name="points"/> spawn points of its own below it, and a nested next segment with one more.</summary>
    static (ActionSegment seg, List<EnemySpawnPoint> points, ActionSegment next) Stop(CharacterWorld w, int points, int total, int wave,
        SpawnType spawnType = SpawnType.Random, float spawnDelay = 0f)
    {
        var go = new GameObject("Stop");
        // The object stays inactive while it is built, so that on activation the segment finds its
        // totals and child points in place. No other call gathers the points.
        go.SetActive(false);
        var seg = go.AddComponent<ActionSegment>();
        seg.totalNumberOfSpawns = total;
        seg.simultaneousSpawns = wave;
        seg.spawnType = spawnType;
        seg.spawnDelay = spawnDelay;
        var list = new List<EnemySpawnPoint>();
        var group = new GameObject("Enemies");
        group.transform.SetParent(go.transform, false);
        for (int i = 0; i < points; i++)
        {
            // Points stand 1.5 apart from x = -3, so four of them sit at -3, -1.5, 0 and 1.5. They
            // are re-parented with their world position kept.
            var p = w.MakePoint(new Vector3(i * 1.5f - 3f, 0, 10), AnimationState.CROUCHEDSHOOT);
            p.name = "Point" + i;
            p.transform.SetParent(group.transform, true);
            list.Add(p);
        }
        // The nested segment hangs below the first and has a point of its own, so a plain search
        // of all children would wrongly return that point too.
        var nextGo = new GameObject("Next");
        nextGo.transform.SetParent(go.transform, false);
        var next = nextGo.AddComponent<ActionSegment>();
        next.totalNumberOfSpawns = 1;
        w.MakePoint(new Vector3(0, 0, 30)).transform.SetParent(nextGo.transform, true);
        go.SetActive(true);
        w.gm!.currentActionSegment = seg;
        return (seg, list, next);
    }

    /// <summary>
    /// The manager must exist before Stop runs, because Stop dereferences w.gm to set the current
    /// segment.
    /// </summary>
    static CharacterWorld World(int pool = 6)
    {
        var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakePool(pool);
        return w;
    }

    [Fact]
    public void Creation_ASegmentTakesTheSpawnPointsOfItsOwnStop_NotThoseOfTheSegmentsNestedInIt()
    {
        using var w = World();
        var (seg, points, next) = Stop(w, 3, 3, 3);
        Assert.Equal(points, seg.enemySpawnPoints);
        Assert.Single(next.enemySpawnPoints);
    }

    [Fact]
    public void Creation_HostagePointsAreCountedOff()
    {
        using var w = World();
        // A total of 4 over 3 points shows that the enemy count comes from totalNumberOfSpawns and
        // not from the number of points.
        var (seg, points, _) = Stop(w, 3, 4, 1);
        Assert.Equal(4, seg.TotalNumberOfEnemies());
        var go = seg.gameObject;
        go.SetActive(false);
        var fresh = new GameObject("Stop2");
        fresh.SetActive(false);
        var s2 = fresh.AddComponent<ActionSegment>();
        s2.totalNumberOfSpawns = 4;
        // The type has to change before the second segment is activated, since hostages are
        // counted then: 4 spawns less 1 hostage leaves 3 enemies.
        points[0].spawnPointType = SpawnPointType.Hostage;
        // The points stay children of the first stop, so they are handed over through the list
        // instead of being found in the hierarchy.
        s2.enemySpawnPoints.AddRange(points);
        fresh.SetActive(true);
        Assert.Equal(1, s2.numberOfHostages);
        Assert.Equal(3, s2.TotalNumberOfEnemies());
    }

    [Fact]
    public void Spawn_IncrementalTakesNeverUsedPointsInHierarchyOrder()
    {
        using var w = World();
        var (seg, points, _) = Stop(w, 3, 3, 3, SpawnType.Incremental);
        seg.SpawnEnemies();
        w.Step(6);
        Assert.Equal(new[] { 0, 1, 2 }, points.Select(p => p.lastIndex));
        Assert.All(points, p => Assert.NotNull(p.currentEnemyRagdoll));
    }

    [Fact]
    public void Spawn_AWaveOfThreeOfFive_TheFirstTwoDeathsBringReplacements_ThenNoMore()
    {
        using var w = World(6);
        // Four points, five spawns in all, three at a time and one second apart. The counts of 2
        // after 62 frames and 3 after 124 fit one spawn at once and another after each delay of
        // about 60 frames.
        var (seg, points, _) = Stop(w, 4, 5, 3, SpawnType.Incremental, spawnDelay: 1f);
        seg.SpawnEnemies();
        w.Step(62);
        Assert.Equal(2, seg.currentNumberOfSpawns);
        w.Step(62);
        Assert.Equal(3, seg.currentNumberOfSpawns);
        w.Step(3);

        // Picks the first point in list order whose current ragdoll still lives, so each call
        // after a death finds another victim. Kinematic(false) is what makes the enemy count as
        // fallen.
        Ragdoll Alive() => points.First(p => p.currentEnemyRagdoll is { dead: false }).currentEnemyRagdoll!;
        Alive().Kinematic(false);
        w.Step(2);
        Assert.Equal(4, seg.currentNumberOfSpawns);
        Alive().Kinematic(false);
        w.Step(2);
        Assert.Equal(5, seg.currentNumberOfSpawns);
        // The third death brings nothing, because the total of 5 is already used up: 3 in the wave
        // and 2 replacements.
        Alive().Kinematic(false);
        w.Step(2);
        Assert.Equal(5, seg.currentNumberOfSpawns);
        // Freed points are used again (a replacement appears its batch index of frames later).
        w.Step(8);
        // Five ragdolls over four points mean that at least one point has served twice.
        Assert.Equal(5, points.Sum(p => p.enemyRagdolls.Count));
        Assert.True(points.Count(p => p.enemyRagdolls.Count > 1) >= 1);
    }

    [Fact]
    public void Spawn_NoFreePoint_WarnsAndSpawnsNothing()
    {
        using var w = World();
        // The wave asks for two but there is one point, so the first spawn takes it and the second
        // finds none. The warning quotes the object name given in Stop, so the two must change
        // together.
        var (seg, points, _) = Stop(w, 1, 3, 2);
        seg.SpawnEnemies();
        w.Step(4);
        Assert.Equal(1, seg.currentNumberOfSpawns);
        Assert.Contains("WARNING: Stop Is unable to find a free spawn point, you might need to add another?", w.Warnings);
    }

    [Fact]
    public void SpaceKey_WithoutTheDeveloperKeys_LeavesTheFightAlone()
    {
        using var w = World();
        // Two enemies are left standing, so a key press that did act would show up both in the
        // dead flags and in the kill count.
        var (seg, points, _) = Stop(w, 2, 2, 2, SpawnType.Incremental);
        seg.SpawnEnemies();
        w.Step(6);

        w.game.input.TapKey(KeyCode.Space);
        w.Step(1);

        Assert.All(points, p => Assert.False(p.currentEnemyRagdoll!.dead));
        Assert.Equal(0, w.gm!.currentLevelStatistics.NumberOfKills);
    }

    [Fact]
    public void SpaceKey_WithTheDeveloperKeys_DropsEveryLivingEnemyOfTheStop_CountingAKillAShotAndAHitEach()
    {
        using var w = World();
        // The switch is static, so it belongs to the whole game and not to this world.
        GameManager.developerKeys = true;
        var (seg, points, _) = Stop(w, 3, 3, 3, SpawnType.Incremental);
        var hostage = points[2];
        // The third point is turned before SpawnEnemies, so what appears there is a hostage. The
        // key should then drop two of the three figures and count 2 in each statistic.
        hostage.spawnPointType = SpawnPointType.Hostage;
        hostage.costumeType = CostumeType.OfficeHostages;
        seg.SpawnEnemies();
        w.Step(6);
        var stats = w.gm!.currentLevelStatistics;

        w.game.input.TapKey(KeyCode.Space);
        w.Step(1);

        Assert.True(points[0].currentEnemyRagdoll!.dead && points[1].currentEnemyRagdoll!.dead);
        Assert.False(hostage.currentEnemyRagdoll!.dead);
        Assert.Equal(2, stats.NumberOfKills);
        Assert.Equal(2, stats.KillTypes[(int)KillType.Normal]);
        Assert.Equal(2, stats.NumberOfTimesFired);
        Assert.Equal(2, stats.NumberOfObjectsHit);

        w.game.input.TapKey(KeyCode.Space);
        w.Step(1);
        Assert.Equal(2, stats.NumberOfKills); // the dead are not counted twice
    }

    [Fact]
    public void LevelComplete_ADeadPlayerNeverWins()
    {
        using var w = World();
        w.MakeCamera(Vector3.Zero, Vector3.UnitZ);
        w.Step(1);
        int won = 0;
        void Won() => won++;
        GameManager.onLevelWon += Won;
        // onLevelWon is static, so the handler must come off even when an assertion throws, or it
        // would outlive the test.
        try
        {
            w.health!.isDead = true;
            w.gm!.LevelComplete();
            w.Step(180);
            Assert.Equal(0, won);
            // Only isDead changes before the second call. The same 180 frames now bring the win,
            // which shows that the earlier silence was a refusal and not a late event, and that
            // the refused call does not block a later one.
            w.health.isDead = false;
            w.gm.LevelComplete();
            w.Step(180);
            Assert.Equal(1, won);
        }
        finally { GameManager.onLevelWon -= Won; }
    }
}
