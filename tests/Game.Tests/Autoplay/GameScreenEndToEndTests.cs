using System.Globalization;
using System.Text.RegularExpressions;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using Xunit.Abstractions;

namespace ZentryStrike.Game.Tests.Autoplay;

/// <summary>
/// The shipped game headless, played by the automatic player through the game screen: a level lost to enemy fire
/// and won on the retry panel's retry, and three levels won through the end panels with the coins they paid
/// read back from the save file.
/// </summary>
public sealed class GameScreenEndToEndTests : IDisposable
{
    const float DT = 1f / 20f;
    readonly GameFixture f = new();
    readonly ITestOutputHelper output;

    // The game's statics (input, gun, player, screen, weapons) go back with the fixture's host; the tween
    // manager's is this test's to clear.
    public GameScreenEndToEndTests(ITestOutputHelper output)
    {
        this.output = output;
        TweenManager.ResetStatics();
    }

    public void Dispose()
    {
        f.Dispose();
        TweenManager.ResetStatics();
    }

    string Errors()
    {
        var s = GameScreen.instance;
        var where = s is null ? "no game screen" :
            $"player {AutoPlayer.instance?.state}, end state {s.onEndState} ({s.timeSinceEndState:0.0} s), intermission {s.intermissionActive}, " +
            $"accolades {s.accoladeSection?.gameObject.activeInHierarchy}, coins {s.currencyRewards?.gameObject.activeInHierarchy}, " +
            $"retry {s.retrySection?.gameObject.activeInHierarchy}, hostage {s.hostageSection?.gameObject.activeInHierarchy}, " +
            $"tap {s.tapToPlayParent?.activeInHierarchy}, pending ad {GameScreen.PendingAd}, overlay {QXCore.Umbrella.Overlay?.kind}";
        return where + "; " + string.Join(" | ", f.log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).Take(5))
               + " || " + string.Join(" | ", f.log.Lines.Select(l => l.message).Where(m => !m.StartsWith("Haptic")).TakeLast(12));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void EnemyFire_WithTheirAimRaised_LosesTheLevel_AndTheRetryPanelsRetryWinsIt()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        // Enemies hit with every shot that may hit, from the moment the player arrives, and one hit is a death; a
        // failed attempt drops their aim to nothing (a round aimed past can still stray into a player stepping out of
        // cover) and the retry starts with the ordinary three points, so the retry is won.
        var health = GameManager.TarvoGameSettings!.gameplaySettings.healthSettings;
        health.playerHP = 1;
        var enemies = GameManager.TarvoGameSettings.gameplaySettings.enemySettings;
        enemies.globalEnemyAccuracy = 1f;
        enemies.enemyAccuracyLevelMultiplier = Array.Empty<ZentryStrike.Game.Services.EnemyAccuracyLevelMultiplier>();
        enemies.playerMovementGracePeriod = 0;
        enemies.failAccuracyDrop = 0f;
        var player = AutoPlayer.Create(1);
        player.takeOfferChance = 0f;   // no revive: the retry
        int attempts = 0, hitsTaken = 0, deaths = 0;
        bool retryPanelSeen = false, killerInView = false;
        // A slow trigger on the first attempt gives the enemies time to fire.
        GameManager.onReset += () => player.pauseBetweenShots = ++attempts == 1 ? 2.5f : 0.25f;
        GameManager.onReset += () => output.WriteLine($"attempt {attempts}: enemy accuracy {GameManager.instance!.enemyAccuracy}, retries {GameData.GetCurrentRetryNumber()}, level {GameManager.instance.levelIndex}");
        GameManager.onPlayerHit += () => hitsTaken++;
        PlayerHealth.onDead += () =>
        {
            deaths++;
            health.playerHP = 3;
        };

        bool done = f.StepUntil(() =>
        {
            var screen = GameScreen.instance;
            if (screen is not null && screen.retrySection is { } retry && retry.gameObject.activeInHierarchy) retryPanelSeen = true;
            // The camera turns to the head of the enemy whose round killed the player.
            if (deaths > 0 && CameraController.instance is { lookTarget: { } look } && look && look.GetComponentInParent<Ragdoll>() is { } shooter
                && shooter.headBone == look) killerInView = true;
            return player.finished;
        }, 2 * 300 * 20, DT);

        Assert.True(done, $"won {player.levelsWon}, lost {player.levelsLost}; {Errors()}");
        output.WriteLine($"attempts {attempts}, hits taken {hitsTaken}, deaths {deaths}, taps {player.panelTaps}");
        Assert.Equal(1, deaths);
        Assert.Equal(0, player.levelsRestarted);
        Assert.True(hitsTaken >= 1);
        Assert.True(retryPanelSeen);
        Assert.True(killerInView, "the killer camera never turned to the shooter");
        Assert.Equal(2, attempts);
        Assert.Equal(1, player.levelsWon);
        Assert.Equal(0, GameManager.instance!.levelIndex);
        Assert.True(GameData.GetLevelData(0).stars > 0);
        Assert.Equal(0, GameData.GetCurrentRetryNumber());
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void AutomaticPlayer_WinsLevels1To3_ThroughTheEndPanels_AndTheSavedBankGrowsByWhatThePanelsPaid()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 200, DT));
        int bankAtStart = GameData.GetPoints();
        var player = AutoPlayer.Create(3);
        player.buyUpgrades = false;   // the bank counts what the panels paid, nothing spent
        var won = new List<int>();
        var shown = new List<(int level, int killPoints, string panelTotal)>();
        GameManager.onLevelWon += () => won.Add(GameManager.instance!.levelIndex);

        bool done = f.StepUntil(() =>
        {
            var gm = GameManager.instance!;
            if (GameScreen.instance?.currencyRewards is { } coins && coins && coins.gameObject.activeInHierarchy
                && (shown.Count == 0 || shown[^1].level != gm.levelIndex))
                shown.Add((gm.levelIndex, gm.killPoints, coins.totalCoinsLarge!.text));
            return player.finished;
        }, 3 * 300 * 20, DT);
        Assert.True(done, $"won {player.levelsWon} of 3, lost {player.levelsLost}; {Errors()}");
        Assert.Equal(new[] { 0, 1, 2 }, won.Distinct().ToArray());

        // What each coin panel showed, and what it paid: its coins times the multiplier taken.
        var paid = f.log.Messages(LogLevel.Information)
            .Select(m => Regex.Match(m, @"^Coin panel banked (\d+) coins \((\d+) x(\d)\)\.$"))
            .Where(m => m.Success)
            .Select(m => (coins: int.Parse(m.Groups[1].Value), shown: int.Parse(m.Groups[2].Value), times: int.Parse(m.Groups[3].Value)))
            .ToArray();
        foreach (var s in shown) output.WriteLine($"level {s.level}: kill points {s.killPoints}, panel showed {s.panelTotal}");
        foreach (var p in paid) output.WriteLine($"paid {p.coins} = {p.shown} x{p.times}");
        output.WriteLine($"offers taken {player.offersTaken}, declined {player.offersDeclined}; coins from hits {CoinEjector.instance!.coinsBanked}");
        Assert.Equal(3, shown.Count);
        Assert.Equal(3, paid.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("+" + shown[i].killPoints.ToString(CultureInfo.InvariantCulture), shown[i].panelTotal);
            Assert.Equal(shown[i].killPoints, paid[i].shown);
            Assert.Equal(paid[i].shown * paid[i].times, paid[i].coins);
            Assert.True(paid[i].times is 1 or 2 or 3);
        }

        // Read back from the save file: the bank grew by the panels' pay and the coins that flew in from hits.
        Assert.True(f.StepUntil(() => CoinEjector.instance!.coinPool.All(c => !c!.gameObject.activeSelf), 400, DT));
        int fromHits = CoinEjector.instance!.coinsBanked;
        Assert.True(fromHits > 0);
        Assert.True(Persist.WaitForPendingWrites(5000));
        int expected = bankAtStart + paid.Sum(p => p.coins) + fromHits;
        Assert.Equal(expected, GameData.GetPoints());
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(expected, GameData.GetPoints());
        Assert.All(new[] { 0, 1, 2 }, level => Assert.True(GameData.GetLevelData(level).stars > 0, $"level {level} has no stars"));
    }
}
