/*
 * Plays whole levels headless from the game's normal start, pressing Space to drop the enemies at
 * a stop, until the level is won or time runs out. The first test plays level one slowly, with
 * Watch sampling spawns, walks and shots before each step, and compares them with the level's
 * statistics. The second goes quickly through the database levels and bonus levels and checks only
 * the win and the kill count. Both switch the developer keys on before starting the game and take
 * their win handler off again at the end.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Input;

namespace ZentryStrike.Game.Tests.Characters;

/// <summary>The shipped game headless, enemies and all, played with the developer key.</summary>
[Trait("Category", "Slow")]
public sealed class CharacterEndToEndTests : IDisposable
{
    const float DT = 1f / 30f;
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>What the enemies of a level did while it was played.</summary>
    sealed class Watch
    {
        public readonly HashSet<Ragdoll> spawned = new();
        public readonly HashSet<Ragdoll> walked = new();
        public int shots;
        readonly Dictionary<AIPath, Vector3> lastAt = new();
        readonly Dictionary<ZentryStrike.Game.Shooting.Projectile, float> lives = new();

        public void Look()
        {
            // The sets hold a ragdoll once however often it is seen, so their counts are numbers
            // of enemies, not of sightings.
            foreach (var point in EngineObject.FindObjectsOfType<EnemySpawnPoint>())
                if (point.currentEnemyRagdoll is { } d && d) spawned.Add(d);
            foreach (var path in EngineObject.FindObjectsOfType<AIPath>())
            {
                if (!path.isActive || !path.aiTransform) continue;
                var at = path.aiTransform!.position;
                // A path seen for the first time has no earlier position and proves nothing.
                // Afterwards, a move of over a millimetre-sized 0.001 units marks its character as
                // a walker.
                if (lastAt.TryGetValue(path, out var was) && Vector3.Distance(was, at) > 0.001f
                    && path.aiTransform.GetComponentInChildren<Ragdoll>() is { } walker)
                    walked.Add(walker);
                lastAt[path] = at;
            }
            foreach (var gun in EngineObject.FindObjectsOfType<AIGunController>())
                foreach (var b in gun.projectilePool)
                {
                    // A pooled projectile is used again, so a shot shows as its lifetime jumping
                    // up: 0.2 to 3 counts, a small change does not. One seen for the first time is
                    // only recorded.
                    if (lives.TryGetValue(b, out var life) && b.lifeTime > life + 0.5f) shots++;
                    lives[b] = b.lifeTime;
                }
        }
    }

    [Fact]
    public void Level1_PlayedWithSpaceAtEachStop_IsWon_EnemiesSpawnedWalkedAndFired_EveryKillCounted()
    {
        GameManager.developerKeys = true; // "--dev": Space drops each stop's enemies
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 120, DT));
        var gm = GameManager.instance!;
        // Rounds reach the player and cost health, but never the last point: the waves are left to shoot a while.
        gm.playerInvincible = true;
        var level = LevelLoadManager.instance!.currentLevel!;
        int won = 0;
        // Named local functions let the finally block remove the same handlers, so they do not
        // outlive this test.
        void Won() => won++;
        GameManager.onLevelWon += Won;
        int hits = 0;
        void Hit() => hits++;
        GameManager.onPlayerHit += Hit;
        try
        {
            var watch = new Watch();
            var stopsCleared = new List<string>();
            float standing = 0f;
            // The limit is 240 s of game time at 30 frames a second, so a level that gets stuck
            // ends in a failed assertion instead of an endless loop.
            for (int frame = 0; frame < 30 * 240 && won == 0; frame++)
            {
                watch.Look();
                var seg = gm.currentActionSegment;
                // Time at the stop builds up only while the player stands in a segment; walking or
                // having no segment puts it back to zero.
                standing = seg is not null && !gm.movingInSegment ? standing + DT : 0f;
                // Let each wave walk and shoot for a while, then drop everyone standing at the stop.
                if (standing > 4f && seg!.enemySpawnPoints.Any(p => p.currentEnemyRagdoll is { dead: false } d && d.isActive))
                {
                    if (!stopsCleared.Contains(seg.name)) stopsCleared.Add(seg.name);
                    f.input.TapKey(KeyCode.Space);
                    // Not reset to zero: enemies still alive or arriving later get another press
                    // after about 1.5 s, not the full 4 s.
                    standing = 2.5f;
                }
                f.Step(1, DT);
            }

            Assert.Equal(1, won);
            var fought = level.actionSegments.Where(s => s.TotalNumberOfEnemies() > 0).Select(s => s.name).ToList();
            // Names and order both count: the stops where Space was needed must be the segments
            // with enemies, in level order.
            Assert.Equal(fought, stopsCleared);
            // Invincible characters spawn as well but are not part of the manager's enemy count,
            // so they are left out here and below.
            Assert.Equal(gm.numberOfEnemies, watch.spawned.Count(d => !d.invincible));
            Assert.NotEmpty(watch.walked);
            Assert.True(watch.shots > 0, "no enemy fired");
            Assert.True(hits > 0, "no enemy round reached the player");
            var stats = gm.currentLevelStatistics;
            Assert.Equal(gm.numberOfEnemies, stats.NumberOfKills);
            Assert.Equal(gm.numberOfEnemies, stats.KillTypes[(int)KillType.Normal]);
            // Space counts as one shot and one normal kill for an enemy, so shots, kills and
            // enemies come out equal.
            Assert.Equal(gm.numberOfEnemies, stats.NumberOfTimesFired);
            Assert.All(watch.spawned.Where(d => !d.invincible), d => Assert.True(d.dead));
            Assert.Equal(0, gm.remainingEnemies);
        }
        finally
        {
            GameManager.onLevelWon -= Won;
            GameManager.onPlayerHit -= Hit;
        }
    }

    // The shipped settings play the full database (set 1): eight levels and two bonus levels.
    public static TheoryData<int, bool> EveryLevel()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < 8; i++) data.Add(i, false);
        data.Add(0, true);
        data.Add(1, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EveryLevelOfTheDatabase_AndEveryBonusLevel_IsWonWithSpace(int index, bool bonus)
    {
        const float dt = 1f / 20f;
        GameManager.developerKeys = true;
        GameBoot.Start(skipSplash: true, level: bonus ? 0 : index);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 200, dt));
        var gm = GameManager.instance!;
        if (bonus)
        {
            // A bonus level cannot be the starting level here, so level 0 is started first and the
            // bonus level is loaded over it.
            gm.StartCoroutine(gm.LoadLevel(0, true, true, index));
            // Two steps let the load begin; otherwise the wait below could be met at once by the
            // state of level 0.
            f.Step(2, dt);
            Assert.True(f.StepUntil(() => gm.inGame && gm.gameStarted && gm.currentActionSegment is not null, 400, dt));
        }
        var level = LevelLoadManager.instance!.currentLevel!;
        var database = LevelDatabase.instance!;
        // Confirms that the level asked for is the one in play, so a win cannot be credited to
        // another.
        Assert.Equal(bonus ? database.bonusLevels[index].prefabName : database.data[index].prefabName, level.name);
        int won = 0;
        void Won() => won++;
        GameManager.onLevelWon += Won;
        try
        {
            float standing = 0f;
            for (int frame = 0; frame < 20 * 300 && won == 0; frame++)
            {
                var seg = gm.currentActionSegment;
                standing = seg is not null && !gm.movingInSegment ? standing + dt : 0f;
                // Invincible characters are skipped, as waiting for them to die would press the
                // key to no purpose.
                if (standing > 1.5f && seg!.enemySpawnPoints.Any(p => p.currentEnemyRagdoll is { dead: false, invincible: false } d && d.isActive))
                {
                    f.input.TapKey(KeyCode.Space);
                    // Leaves half a second until the next press, which suits stops whose enemies
                    // arrive in several waves.
                    standing = 1f;
                }
                f.Step(1, dt);
            }
            Assert.True(won == 1, $"{level.name} was not won; at {gm.currentActionSegment?.name} with {gm.remainingEnemies} enemies left");
            Assert.Equal(gm.numberOfEnemies, gm.currentLevelStatistics.NumberOfKills);
        }
        finally { GameManager.onLevelWon -= Won; }
    }
}
