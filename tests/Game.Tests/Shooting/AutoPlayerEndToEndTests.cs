/*
 * Boots the real game without its splash, lets AutoPlayer win three levels through the scripted
 * input device, and checks the game's own statistics against counts taken from events. The
 * handlers share local counters: onReset clears them, OnFire and OnDeath raise them, and
 * onLevelWon stores them in a LevelTally beside the game's figures. The assertions run after the
 * player has finished.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Shooting;

/// <summary>The shipped game played headless by the automatic player through the real input path.</summary>
public sealed class AutoPlayerEndToEndTests : IDisposable
{
    const float DT = 1f / 30f;
    readonly GameFixture f = new();

    public AutoPlayerEndToEndTests()
    {
        // Statics outlive a test, so they are cleared both here and in Dispose; the fixture
        // already exists, as field initializers run before this body.
        InputController.ResetStatics();
        Gun.ResetStatics();
        AutoPlayer.ResetStatics();
        WeaponDatabase.instance = null;
        WeaponDatabase.Link();
    }

    public void Dispose()
    {
        InputController.ResetStatics();
        Gun.ResetStatics();
        AutoPlayer.ResetStatics();
        WeaponDatabase.instance = null;
        f.Dispose();
    }

    /// <summary>What one level's play came to, counted from the outside: releases, bullets, deaths.</summary>
    sealed record LevelTally(int level, int releases, int bullets, int enemyDeaths, int shots, int hits, int kills, int enemies, float accuracy);

    [Fact]
    [Trait("Category", "Slow")]
    public void AutomaticPlayer_WinsLevels1To3_WithTheDefaultWeapon_AndTheStatisticsMatchWhatHappened()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        var player = AutoPlayer.Create(3);
        Assert.Same(f.input, player.device);

        int releasesAtStart = 0, bullets = 0, deaths = 0;
        var tallies = new List<LevelTally>();
        Gun.OnFire += () => bullets++;
        GameManager.onReset += () =>
        {
            // The player's releases are a running total, so the level's share is a difference: 7
            // at the reset and 12 at the win make 5.
            releasesAtStart = player.releases;
            bullets = 0;
            deaths = 0;
        };
        GameManager.onLevelStart += () =>
        {
            // Subscribes once the level has started, to the enemies the pool holds at that moment.
            foreach (var e in EnemyPoolManager.instance!.enemies) e.ragdoll.OnDeath += () => deaths++;
        };
        GameManager.onLevelWon += () =>
        {
            var gm = GameManager.instance!;
            var s = gm.currentLevelStatistics;
            tallies.Add(new LevelTally(gm.levelIndex, player.releases - releasesAtStart, bullets, deaths,
                s.NumberOfTimesFired, s.NumberOfObjectsHit, s.NumberOfKills, gm.numberOfEnemies, s.Accuracy));
        };

        // The limit is 150 game seconds a level at 30 frames a second, 13,500 frames in all, so a
        // stuck player fails the test instead of hanging it.
        bool done = f.StepUntil(() => player.finished, 3 * 150 * 30, DT);
        Assert.True(done, $"won {player.levelsWon} of 3, lost {player.levelsLost}; " +
                          string.Join(" | ", f.log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).Take(5)));

        // Comparing the whole list also catches a level that was skipped, repeated or won out of
        // order.
        Assert.Equal(new[] { 0, 1, 2 }, tallies.Select(t => t.level).ToArray());
        Assert.Equal(0, GameData.GetCurrentWeapon());
        Assert.Equal(0, Gun.instance!.currentIndex);
        foreach (var t in tallies)
        {
            Assert.True(t.releases > 0, $"level {t.level}: no shot");
            Assert.Equal(t.releases, t.shots);       // every release the game took is a shot
            Assert.Equal(t.shots, t.bullets);        // the pistol fires one bullet per release
            Assert.Equal(t.enemies, t.kills);        // every enemy of the level went down
            Assert.Equal(t.enemyDeaths, t.kills);
            Assert.Equal(t.enemyDeaths, t.hits);     // each hit felled a living enemy
            // Accuracy is hits over shots, capped at 1: 4 hits from 5 shots give 0.8.
            Assert.Equal(Math.Min((float)t.hits / t.shots, 1f), t.accuracy, 4);
        }
    }
}
