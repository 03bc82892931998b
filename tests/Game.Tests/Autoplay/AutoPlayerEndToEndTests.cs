using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace ZentryStrike.Game.Tests.Autoplay;

/// <summary>The shipped game played headless by the automatic player through the real input path.</summary>
public sealed class AutoPlayerEndToEndTests : IDisposable
{
    const float DT = 1f / 20f;
    readonly GameFixture f = new();
    readonly ITestOutputHelper output;

    public AutoPlayerEndToEndTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => f.Dispose();

    /// <summary>What one level's play came to, counted from the outside: releases, bullets, deaths.</summary>
    sealed record LevelTally(int level, int releases, int bullets, int struck, int enemyDeaths, int shots, int hits, int kills, int propKills, int enemies, float accuracy);

    [Fact]
    [Trait("Category", "Slow")]
    public void AutomaticPlayer_WinsLevels1To3_WithTheDefaultWeapon_AndTheStatisticsMatchWhatHappened()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        // Every interstitial shows, as this run was laid out with: the seeded draws that take or decline the offers
        // follow the frames the sponsor cards take, and another path takes a trial weapon for level 3.
        QXCore.Umbrella.Config.interstitialsFromPlay = 0;
        QXCore.Umbrella.Config.interstitialIntervalSeconds = 0f;
        var player = AutoPlayer.Create(3);
        Assert.Same(f.input, player.device);

        int releasesAtStart = 0, bullets = 0, struck = 0;
        var tallies = new List<LevelTally>();
        Gun.OnFire += () => bullets++;
        // A character struck, by the shot itself or by a bullet's ricochet, still within the accuracy window.
        Gun.OnRagdollHit += (doll, _) =>
        {
            if (!doll.invincible && (!doll.dead || doll.timeSinceDeath < doll.maxTimeSinceDeathForAccuracy)) struck++;
        };
        // A barrel struck is an object hit too; one set off by a neighbour's blast is not.
        Gun.OnBarrelHit += _ => struck++;
        GameManager.onReset += () =>
        {
            releasesAtStart = player.releases;
            bullets = 0;
            struck = 0;
        };
        GameManager.onLevelWon += () =>
        {
            var gm = GameManager.instance!;
            var s = gm.currentLevelStatistics;
            // The pool is filled anew for every level (and grows when a level needs more): its dead are this level's.
            int deaths = EnemyPoolManager.instance!.enemies.Count(e => e.ragdoll && e.ragdoll.dead);
            tallies.Add(new LevelTally(gm.levelIndex, player.releases - releasesAtStart, bullets, struck, deaths,
                s.NumberOfTimesFired, s.NumberOfObjectsHit, s.NumberOfKills,
                s.KillTypes[(int)KillType.Barrel] + s.KillTypes[(int)KillType.Environment], gm.numberOfEnemies, s.Accuracy));
        };

        bool done = f.StepUntil(() => player.finished, 3 * 300 * 20, DT);
        Assert.True(done, $"won {player.levelsWon} of 3, lost {player.levelsLost}; " +
                          string.Join(" | ", f.log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).Take(5)));

        foreach (var t in tallies) output.WriteLine(t.ToString());
        output.WriteLine($"retries after a death: {player.levelsLost}, restarts of a stuck level: {player.levelsRestarted}");
        Assert.Equal(new[] { 0, 1, 2 }, tallies.Select(t => t.level).ToArray());
        // Every enemy of the shipped levels can be hit from its stop: none leaves the player stuck until a restart.
        Assert.Equal(0, player.levelsRestarted);
        Assert.Equal(0, GameData.GetCurrentWeapon());
        Assert.Equal(0, Gun.instance!.currentIndex);
        foreach (var t in tallies)
        {
            Assert.True(t.releases > 0, $"level {t.level}: no shot");
            Assert.Equal(t.releases, t.shots);       // every release the game took is a shot
            Assert.Equal(t.shots, t.bullets);        // the pistol fires one bullet per release
            Assert.Equal(t.enemies, t.kills);        // every enemy of the level went down
            Assert.Equal(t.enemyDeaths, t.kills);
            Assert.Equal(t.struck, t.hits);          // a hit is a strike on a character within the accuracy window, or on a barrel
            // Blasts and falling loads kill without a strike of their own.
            Assert.True(t.hits + t.propKills >= t.kills, $"level {t.level}: {t.kills} kills ({t.propKills} by props) from {t.hits} hits");
            Assert.Equal(Math.Min((float)t.hits / t.shots, 1f), t.accuracy, 4);
        }
    }
}
