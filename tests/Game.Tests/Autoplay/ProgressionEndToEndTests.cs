using System.Text.RegularExpressions;
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using Xunit.Abstractions;

namespace ZentryStrike.Game.Tests.Autoplay;

/// <summary>
/// The shipped game headless, played by the automatic player through every economy panel: it wins levels 1 to 6,
/// buys an upgrade whenever the bank allows, takes each video offer (coins, progress, the weapon, the trial weapon,
/// the bonus level), and the save file read back holds what the run earned and bought.
/// </summary>
public sealed class ProgressionEndToEndTests(ITestOutputHelper output) : IDisposable
{
    readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    [Trait("Category", "Slow")]
    public void AutomaticPlayer_WinsLevels1To6_BuyingUpgrades_TheSaveHoldsThem_AndTheBoughtClipIsTheNextLevelsClip()
    {
        var player = game.Start(levels: 6);
        player.takeOfferChance = 1f;
        var f = game.game;
        var won = new List<int>();
        var starts = new List<(int level, int ammo, int weaponClip, int clipLevel, int weapon)>();
        var leftWithCoins = new List<string>();
        int bankAtStart = -1;
        GameManager.onLevelWon += () =>
        {
            var gm = GameManager.instance!;
            // A bonus level is played on top of the six.
            if (gm.playingBonusLevel) player.levelsToPlay++;
            else won.Add(gm.levelIndex);
        };
        GameManager.onLevelStart += () =>
        {
            var gun = Gun.instance!;
            if (bankAtStart < 0) bankAtStart = GameData.GetPoints();
            starts.Add((GameManager.instance!.levelIndex, gun.ammoLeft, gun.gunData!.clipSize, GameData.GetClipSizeLevel(), GameData.GetCurrentWeapon()));
        };
        bool wasInEndState = false;
        bool done = game.PlayUntilFinished(player, 8, () =>
        {
            // Leaving the tap to continue, the bank pays for none of the upgrades on show.
            var screen = GameScreen.instance;
            if (screen is null) return false;
            if (wasInEndState && !screen.onEndState && screen.upgradeManager is { } panel && panel)
                foreach (var u in Enum.GetValues<Upgrade>())
                    if (panel.ButtonOf(u) is { } b && b && b.transform.parent!.gameObject.activeSelf
                        && !UpgradeManagerSettings.AtMax(UpgradeManagerSettings.Record(u), panel.LevelOf(u)) && GameData.GetPoints() >= panel.CostOf(u))
                        leftWithCoins.Add($"{u} at {panel.CostOf(u)} with {GameData.GetPoints()} banked");
            wasInEndState = screen.onEndState;
            return false;
        });
        Assert.True(done, $"won {string.Join(",", won)}; state {player.state}; " + string.Join(" | ", f.Errors.Take(5)));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, won.Distinct().ToArray());
        Assert.Empty(f.Errors);
        Assert.Empty(leftWithCoins);

        // What the panels paid and what the upgrades cost, from the game's own lines.
        int paid = Sum(f.Infos, @"^Coin panel banked (\d+) coins");
        var bought = f.Infos.Select(m => Regex.Match(m, @"^Upgrade (\w+) to level (\d+) for (?:(\d+) coins|a video)\.$")).Where(m => m.Success).ToList();
        int spent = bought.Sum(m => m.Groups[3].Success ? int.Parse(m.Groups[3].Value) : 0);
        int LastLevel(string upgrade) => bought.Where(m => m.Groups[1].Value == upgrade).Select(m => int.Parse(m.Groups[2].Value)).DefaultIfEmpty(0).Max();
        var unlocked = f.Infos.Select(m => Regex.Match(m, @"^Weapon unlocked: (\d+) ")).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        foreach (var s in starts) output.WriteLine($"level {s.level}: clip {s.ammo} (weapon {s.weapon}'s {s.weaponClip} + level {s.clipLevel})");
        foreach (var m in bought) output.WriteLine(m.Value);
        output.WriteLine($"paid {paid}, spent {spent}, weapons unlocked {string.Join(",", unlocked)}; offers taken {player.offersTaken}, upgrades {player.upgradesBought} + {player.upgradesForVideo} for videos");
        Assert.True(player.upgradesBought >= 2, "the player bought fewer than two upgrades with coins");
        Assert.Equal(player.upgradesBought + player.upgradesForVideo, bought.Count);
        Assert.NotEmpty(unlocked);
        Assert.Contains(f.Infos, m => m.StartsWith("Trial weapon taken: "));
        Assert.Contains(f.Infos, m => m.StartsWith("Bonus level offered: "));

        // Each level starts with a full clip of the weapon's own plus one round per clip level bought before it.
        Assert.All(starts, s => Assert.Equal(s.weaponClip + s.clipLevel, s.ammo));
        Assert.Contains(starts, s => s.clipLevel > 0);

        // The save file read back.
        Assert.True(f.StepUntil(() => CoinEjector.instance!.coinPool.All(c => !c!.gameObject.activeSelf), 400, ShippedGame.DT));
        int expectedBank = bankAtStart + paid + CoinEjector.instance!.coinsBanked - spent;
        Assert.True(Persist.WaitForPendingWrites(5000));
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(expectedBank, GameData.GetPoints());
        Assert.Equal(LastLevel("ReloadSpeed"), GameData.GetReloadLevel());
        Assert.Equal(LastLevel("ClipSize"), GameData.GetClipSizeLevel());
        Assert.Equal(LastLevel("SteadyAim"), GameData.GetSwayLevel());
        Assert.Equal(LastLevel("OfflineEarnings"), GameData.GetInvestmentLevel());
        var owned = GameData.GetUnlockedWeaponIndices();
        Assert.Equal(unlocked.Count + 1, owned.Count);
        Assert.All(unlocked, w => Assert.Contains(w, owned));
        Assert.Contains(starts[0].weapon, owned);
        Assert.All(won, level => Assert.True(GameData.GetLevelData(level).stars > 0, $"level {level} has no stars"));
    }

    static int Sum(IEnumerable<string> lines, string pattern) =>
        lines.Select(m => Regex.Match(m, pattern)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
}
