/*
 * Pins down the upgrade arithmetic, then drives the end-screen panel that sells the upgrades. The
 * first tests call UpgradeManagerSettings directly, with hand-made records or with the settings a
 * GameFixture installs. The panel tests share one path: ShowPanel sets the bank, starts a level
 * and brings in the end state, a press or a direct call buys, and the assertions read GameData and
 * the panel's texts and flags. Bank, levels and offer counters are static state, so the panel
 * tests build a rig of their own, and AssertSaved reloads GameData to show that a purchase reached
 * storage.
 */
using QXCore;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>The four upgrades: their costs, caps and effects, and the panel that buys them with coins or a video.</summary>
public sealed class UpgradeTests
{
    /// <summary>
    /// The defaults describe an uncapped upgrade: with capLevel false, the maxLevel of 20 stops
    /// nothing, so the cost tests can use any level.
    /// </summary>
    static ReloadSpeed Record(int initial, int increase, bool capLevel = false, bool cappedInternal = true, int maxLevel = 20) =>
        new() { costInitialValue = initial, costIncreaseValue = increase, capLevel = capLevel, cappedInternal = cappedInternal, maxLevel = maxLevel };

    /// <summary>
    /// From level 1 on the price is the increase times (level + 1), and the initial value drops
    /// out. With 100 and 150, level 0 costs 100, level 1 costs 150 x 2 = 300 and level 4 costs 150
    /// x 5 = 750. A product past the int range is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(100, 150, 0, 100)]
    [InlineData(100, 150, 1, 300)]
    [InlineData(100, 150, 2, 450)]
    [InlineData(100, 150, 4, 750)]
    [InlineData(4000, 2500, 1, 5000)]
    [InlineData(100, int.MaxValue, 9, int.MaxValue)]   // worked out wide: never wraps negative
    public void Cost_InitialAtLevelZero_ThenTheIncreaseTimesTheNextLevel(int initial, int increase, int level, int expected)
    {
        Assert.Equal(expected, UpgradeManagerSettings.Cost(Record(initial, increase), level));
    }

    /// <summary>
    /// AtMax decides what is shown and CanApply what a purchase does, and the two can differ. With
    /// capLevel on, level 30 of 30 shows as max in both rows, but the purchase is refused only
    /// where cappedInternal is false. At int.MaxValue both stop, because one more level would
    /// overflow.
    /// </summary>
    [Theory]
    // capLevel, cappedInternal, maxLevel, level -> shown at max, purchase applies
    [InlineData(false, true, 20, 19, false, true)]
    [InlineData(false, true, 20, 25, false, true)]    // no cap: the level keeps rising past "maxLevel"
    [InlineData(true, false, 30, 29, false, true)]
    [InlineData(true, false, 30, 30, true, false)]    // capped: MAX, and a purchase does nothing
    [InlineData(true, true, 30, 30, true, true)]      // the cap shows but is not enforced on purchase
    [InlineData(false, true, 20, int.MaxValue, true, false)]   // the largest level a save holds is the end either way
    public void Caps_AtMaxAndWhetherAPurchaseApplies(bool capLevel, bool cappedInternal, int maxLevel, int level, bool atMax, bool applies)
    {
        var record = Record(100, 150, capLevel, cappedInternal, maxLevel);
        Assert.Equal(atMax, UpgradeManagerSettings.AtMax(record, level));
        Assert.Equal(applies, UpgradeManagerSettings.CanApply(record, level));
    }

    /// <summary>
    /// No WithSettings call here, so Record has to answer with fallback values. Level 1000 is still
    /// no maximum for reload speed and clip size, while 30 already is one for the other two. Steady
    /// aim is also missing from the fallback list of shown upgrades.
    /// </summary>
    [Fact]
    public void WithoutASettingsRecord_ClipAndReloadNeverStop_SteadyAimAndOfflineEarningsDo()
    {
        using var f = new GameFixture();
        Assert.False(UpgradeManagerSettings.AtMax(UpgradeManagerSettings.Record(Upgrade.ReloadSpeed), 1000));
        Assert.False(UpgradeManagerSettings.AtMax(UpgradeManagerSettings.Record(Upgrade.ClipSize), 1000));
        Assert.True(UpgradeManagerSettings.AtMax(UpgradeManagerSettings.Record(Upgrade.SteadyAim), 30));
        Assert.True(UpgradeManagerSettings.AtMax(UpgradeManagerSettings.Record(Upgrade.OfflineEarnings), 30));
        Assert.Equal(new[] { "reloadSpeed", "clipSize", "offlineEarnings" }, UpgradeManagerSettings.ShownUpgrades);
    }

    /// <summary>
    /// Each level takes 0.1 s off the base: 1 - 4 x 0.1 = 0.6, and level 14 would give -0.4 but is
    /// held at 0. The weapon's own 2.5 s counts only without the library, where level 5 gives 2.5 -
    /// 0.5 = 2.
    /// </summary>
    [Theory]
    // with the publisher library: the remote base (1 s) less 0.1 s a level, never below 0
    [InlineData(true, 2.5f, 0, 1f)]
    [InlineData(true, 2.5f, 4, 0.6f)]
    [InlineData(true, 2.5f, 10, 0f)]
    [InlineData(true, 2.5f, 14, 0f)]
    // before it: the weapon's own reload time is the base
    [InlineData(false, 2.5f, 5, 2f)]
    public void ReloadDuration_FollowsTheReloadLevel(bool withLibrary, float weaponReload, int level, float expected)
    {
        using var f = new GameFixture();
        if (withLibrary) f.WithSettings();
        Assert.Equal(expected, UpgradeManagerSettings.ReloadDuration(weaponReload, level), 4);
    }

    /// <summary>
    /// The clip grows by level times clipIncrease, as in 8 + 3 x 2 = 14. The last row overflows an
    /// int and has to stop at int.MaxValue instead of wrapping to a negative size.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 1, 8)]
    [InlineData(8, 3, 1, 11)]
    [InlineData(8, 3, 2, 14)]
    [InlineData(8, int.MaxValue, 2, int.MaxValue)]
    public void ClipSize_TheWeaponsClipPlusTheIncreasePerLevel(int weaponClip, int level, int increase, int expected)
    {
        using var f = new GameFixture();
        f.WithSettings(s => s.gameplaySettings.upgradeSettings.clipSize.clipIncrease = increase);
        Assert.Equal(expected, UpgradeManagerSettings.ClipSize(weaponClip, level));
    }

    // The upgrade panel as the end state shows it, with the bank at coins.
    static UpgradeManager ShowPanel(GameScreenRig r, int coins)
    {
        // Adding the difference makes the bank exactly coins, whatever it held before. It is done
        // before the end state shows, so the cards open with this bank.
        GameData.AddPoints(coins - GameData.GetPoints());
        r.StartLevel(enemies: 1);
        r.screen.SetEndState(true);
        r.Seconds(1f);   // the cards come in one by one
        return r.screen.upgradeManager!;
    }

    /// <summary>
    /// Ends one showing of the panel. Showing it again afterwards counts as the next end screen for
    /// the video pacing.
    /// </summary>
    static void HidePanel(GameScreenRig r) => r.screen.SetUpgradeButtonState(false);

    /// <summary>
    /// The level comes as a delegate because it has to be read again after the reload. Pending
    /// writes are awaited first, for up to five seconds, then the copy in memory is reset and Load
    /// brings back what storage holds. Without the reset the checks would pass on values still in
    /// memory.
    /// </summary>
    static void AssertSaved(Func<int> level, int expected, int bank)
    {
        Assert.True(Persist.WaitForPendingWrites(5000));
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(expected, level());
        Assert.Equal(bank, GameData.GetPoints());
    }

    /// <summary>
    /// Videos are switched off so that a card the bank cannot pay for goes non-interactable,
    /// instead of staying pressable as a video offer. The label names the level on sale, one above
    /// the stored one: stored level 0 reads "LEVEL 1".
    /// </summary>
    [Fact]
    public void CoinPurchase_TakesTheCost_RaisesTheLevel_ShowsTheNext_AndIsSaved()
    {
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.upgradeButtonRewardSettings.adForUpgradeOnOff = false);
        var panel = ShowPanel(r, 350);
        Assert.True(panel.upgradeClipSizeButton!.interactable);
        Assert.True(GameScreenRig.Shown(panel.clipSizeAffordable));
        Assert.Equal("100", panel.clipSizeUpgradeCostText!.text);
        Assert.Equal("LEVEL 1", panel.clipSizeLevelText!.text);

        GameScreenRig.Press(panel.upgradeClipSizeButton);
        // 350 - 100 leaves 250, which is below the 300 asked for the next clip level, so the new
        // price takes the unaffordable colour.
        Assert.Equal(250, GameData.GetPoints());
        Assert.Equal(1, GameData.GetClipSizeLevel());
        Assert.Equal("LEVEL 2", panel.clipSizeLevelText.text);
        Assert.Equal("300", panel.clipSizeUpgradeCostText.text);
        Assert.Equal(panel.unaffordableCostColor, panel.clipSizeUpgradeCostText.color);
        // 250 coins no longer buy the next level of anything: only the untouched ones (100) still can.
        Assert.False(panel.upgradeClipSizeButton.interactable);
        Assert.False(GameScreenRig.Shown(panel.clipSizeAffordable));
        Assert.True(panel.upgradeReloadSpeedButton!.interactable);
        Assert.Contains("Upgrade ClipSize to level 1 for 100 coins.", r.f.Infos);
        AssertSaved(GameData.GetClipSizeLevel, 1, 250);
    }

    [Fact]
    public void AnUncappedUpgrade_ReachingTheLargestLevel_ShowsMax_AndTakesNoMoreCoins()
    {
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.upgradeButtonRewardSettings.adForUpgradeOnOff = false);
        // One below the largest level, so a single purchase reaches the end. The bank is filled to
        // int.MaxValue because the price is held at that value, and paying it leaves exactly 0.
        GameData.SetUpgradeLevels(int.MaxValue - 1);
        var panel = ShowPanel(r, int.MaxValue);
        Assert.Equal("2147483647", panel.clipSizeUpgradeCostText!.text);   // worked out wide, kept within the int
        Assert.Equal("LEVEL 2147483647", panel.clipSizeLevelText!.text);

        GameScreenRig.Press(panel.upgradeClipSizeButton);
        // The panel keeps a clip level of its own in cliplevel, which has to agree with GameData
        // after the purchase.
        Assert.Equal((int.MaxValue, int.MaxValue, 0), (GameData.GetClipSizeLevel(), panel.cliplevel, GameData.GetPoints()));
        Assert.Equal("MAX", panel.clipSizeLevelText.text);

        // The bank is refilled so that the refusal can only come from the level, not from missing
        // coins.
        GameData.AddPoints(int.MaxValue);
        panel.Purchase(Upgrade.ClipSize);
        Assert.Equal((int.MaxValue, int.MaxValue), (GameData.GetClipSizeLevel(), GameData.GetPoints()));
    }

    /// <summary>
    /// The list is edited so that the steady aim card takes part. Thirty calls bring the stored
    /// sway level to its cap of 30, and a million coins rule out the price as the reason for the
    /// disabled button.
    /// </summary>
    [Fact]
    public void AtTheCappedMaximum_ShowsMax_NotInteractable_NeitherPriceNorVideoBadge()
    {
        using var r = new GameScreenRig(edit: s => s.gameplaySettings.upgradeSettings.upgrades = new[] { "steadyAim", "reloadSpeed" });
        for (int i = 0; i < 30; i++) GameData.UpgradeWeaponSway();
        var panel = ShowPanel(r, 1_000_000);
        Assert.Equal("MAX", panel.weaponSwayLevelText!.text);
        Assert.False(panel.upgradeWeaponSwayButton!.interactable);
        Assert.False(GameScreenRig.Shown(panel.swayPrice));
        Assert.False(GameScreenRig.Shown(panel.swayAd));
        Assert.False(GameScreenRig.Shown(panel.swayAffordable));
        // A press that got through anyway (a handler called directly) changes nothing at the cap.
        panel.UpgradeWeaponStability();
        Assert.Equal(30, GameData.GetSwayLevel());
        Assert.Equal(1_000_000, GameData.GetPoints());
    }

    [Fact]
    public void TheSettingsList_ChoosesWhichCardsComeIn_InItsOrder_AnUnknownNameShowsNothing()
    {
        using var r = new GameScreenRig(edit: s => s.gameplaySettings.upgradeSettings.upgrades = new[] { "offlineEarnings", "bogus", "clipSize" });
        r.StartLevel(enemies: 1);
        r.screen.SetEndState(true);
        var panel = r.screen.upgradeManager!;
        // A card is the parent object of its button, and whether that object is active tells if
        // the card has come in.
        GameObject Slot(Upgrade u) => panel.ButtonOf(u)!.transform.parent!.gameObject;
        // After one frame only the first listed card is in. The clip card follows within the next
        // half second, so the unknown name between them does not hold up the rest of the list.
        r.Step(1);
        Assert.True(Slot(Upgrade.OfflineEarnings).activeSelf);
        Assert.False(Slot(Upgrade.ClipSize).activeSelf);
        r.Seconds(0.5f);
        Assert.True(Slot(Upgrade.ClipSize).activeSelf);
        Assert.False(Slot(Upgrade.ReloadSpeed).activeSelf);
        Assert.False(Slot(Upgrade.SteadyAim).activeSelf);
    }

    [Fact]
    public void VideoOffers_PacedAcrossEndScreens_AVideoPurchaseKeepsTheBank_IsSaved_AndEndsTheOffersOfTheShowing()
    {
        // offerWithoutSpend lets offers appear before any coins are spent, and showAfterXGames 1
        // allows them on the very first end screen.
        using var r = new GameScreenRig(edit: s =>
        {
            var rules = s.rewardAdSettings.upgradeButtonRewardSettings;
            rules.adForUpgradeOnOff = true;
            rules.offerWithoutSpend = true;
            rules.showAfterXGames = 1;
            rules.reOfferAfterXGames = 2;
        });
        // First end screen of the run: offers for what the bank (50) cannot pay.
        var panel = ShowPanel(r, 50);
        Assert.True(panel.reloadAdOffered && panel.clipSizeAdOffered && panel.investmentAdOffered);
        Assert.True(GameScreenRig.Shown(panel.clipSizeAd));
        Assert.False(GameScreenRig.Shown(panel.clipSizePrice));
        Assert.True(panel.upgradeClipSizeButton!.interactable);

        // With an offer up, the press starts a video instead of taking coins. The level is checked
        // after four seconds, which gives the video time to finish and grant it.
        GameScreenRig.Press(panel.upgradeClipSizeButton);
        Assert.Equal("increase_cosmetic_earning", Umbrella.Ads.lastLocation);
        r.Seconds(4f);
        Assert.Equal(1, GameData.GetClipSizeLevel());
        Assert.Equal(50, GameData.GetPoints());
        Assert.True(panel.adConsumed);
        // One earned video withdraws the other offers of this showing. The reload card then
        // depends on the 50 coins again, which are too few, so it goes non-interactable.
        Assert.False(panel.reloadAdOffered || panel.clipSizeAdOffered || panel.investmentAdOffered);
        Assert.False(panel.upgradeReloadSpeedButton!.interactable);

        // "reOfferAfterXGames" 2: the next end screen offers nothing, the one after does.
        HidePanel(r);
        // The pacing counters are static and so outlive a single showing. After the showing in
        // which the video was watched they stand at zero games since and one offer.
        Assert.Equal((0, 1), (UpgradeManager.gamesSinceLastRV, UpgradeManager.numberRVOffers));
        r.screen.SetUpgradeButtonState(true);
        Assert.False(panel.reloadAdOffered);
        HidePanel(r);
        r.screen.SetUpgradeButtonState(true);
        Assert.True(panel.reloadAdOffered);
        HidePanel(r);

        // The video's level was saved when it was earned.
        AssertSaved(GameData.GetClipSizeLevel, 1, 50);
    }

    /// <summary>
    /// With an empty bank a video is the only way to buy, so an unchanged level shows that a failed
    /// or offline answer earns nothing. The six seconds leave room for a late reward to show up.
    /// </summary>
    [Theory]
    [InlineData(PublisherConfig.AdsAnswer.Fail)]
    [InlineData(PublisherConfig.AdsAnswer.Offline)]
    public void AVideoThatDoesNotFinish_BuysNothing(PublisherConfig.AdsAnswer answer)
    {
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.upgradeButtonRewardSettings.showAfterXGames = 1);
        var panel = ShowPanel(r, 0);
        Umbrella.Config.Apply(answer);
        panel.UpgradeReloadSpeed();
        r.Seconds(6f);
        Assert.Equal(0, GameData.GetReloadLevel());
        Assert.False(panel.adConsumed);
        // Reachability is static and would carry over into later tests, so it is set to reachable
        // here.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Reload speed costs 100 of the 150 coins, and the 50 left pay for neither the clip at 100 nor
    /// the next reload level. The coin purchase sets paid, which opens the video offers on the same
    /// showing although offerWithoutSpend is false.
    /// </summary>
    [Fact]
    public void WithoutSpendNotAllowed_NoVideoOfferUntilACoinPurchaseOnTheSameShowing()
    {
        using var r = new GameScreenRig(edit: s =>
        {
            s.rewardAdSettings.upgradeButtonRewardSettings.offerWithoutSpend = false;
            s.rewardAdSettings.upgradeButtonRewardSettings.showAfterXGames = 1;
        });
        var panel = ShowPanel(r, 150);
        Assert.False(panel.clipSizeAdOffered);
        GameScreenRig.Press(panel.upgradeReloadSpeedButton);
        Assert.True(panel.paid);
        // 50 coins left: everything is now offered for a video.
        Assert.True(panel.clipSizeAdOffered && panel.reloadAdOffered);
        Assert.True(UpgradeManager.RVOffered);
    }
}
