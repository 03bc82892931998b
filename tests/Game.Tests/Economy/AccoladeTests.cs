/*
 * Follows a level's coins from the kill to the bank. AddKill pops an award and raises the kill
 * points, DelayShowAccoladePopup lays out the cards over several frames, and the accolade panel or
 * the coin panel pays the points into GameData. The tier rules are tested as plain functions, the
 * rest through a GameScreenRig on which StartLevel comes first. Bank totals are compared with the
 * balance read beforehand, never with a fixed sum.
 */
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.UI.Fixtures;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>The kill award pop-up, the accolade cards and the banking of a level's coins through the accolade panel.</summary>
public sealed class AccoladeTests
{
    /// <summary>
    /// Tier 2 needs a headshot on every enemy, tier 1 the rounded half, and anything less is tier
    /// 0. With one enemy the half rounds to 0, yet 1 of 1 gives tier 2, so the full score takes
    /// precedence.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 1)]   // half of 5 is 2.5, rounded to the even 2: three headshots reach it
    [InlineData(3, 2, 1)]   // half of 3 is 1.5, rounded to 2
    [InlineData(4, 1, 0)]   // half 2
    [InlineData(4, 4, 2)]   // every enemy
    [InlineData(7, 3, 0)]   // half of 7 is 3.5, rounded to the even 4
    [InlineData(1, 1, 2)]
    public void HeadshotTier_HalfRoundsToEven(int enemies, int headshots, int tier) =>
        Assert.Equal(tier, AccoladeSection.HeadshotTier(headshots, enemies));

    /// <summary>
    /// The card tier is the tier plus one, held between 1 and the number of colours: 2 gives 3, 5
    /// would give 6 but stops at 3, and with no colours it is still 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 3)]
    [InlineData(5, 3, 3)]   // capped by the colours there are
    [InlineData(1, 0, 1)]
    public void CardTier_CountsFromOne_CappedByTheColours(int tier, int colours, int cardTier) =>
        Assert.Equal(cardTier, AccoladeAward.CardTier(tier, colours));

    [Theory]
    [InlineData(KillType.Normal, false, false, "", "+25", false)]
    [InlineData(KillType.Headshot, false, true, "HEADSHOT!", "+100", true)]
    [InlineData(KillType.Barrel, false, false, "BOOM!", "+125", true)]
    public void AddKill_PopsTheAwardWithItsTitleAndCoins(KillType kind, bool ricochet, bool headshot, string title, string coins, bool titleShown)
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 3);
        var award = r.screen.awardSection!;
        r.gm.AddKill(kind, ricochet, headshot);
        // No frame is stepped after AddKill, so the award must be complete when the call returns.
        Assert.True(GameScreenRig.Shown(award.awardImage));
        Assert.Equal(titleShown, GameScreenRig.Shown(award.awardImageRoot));
        // A normal kill hides the title root, so whatever text is left in it does not matter.
        if (titleShown) Assert.Equal(title, award.awardText!.text);
        Assert.Equal(coins, award.awardCoinValueText!.text);
        Assert.True(award.awardTweenScale!.isPlaying);
    }

    [Fact]
    public void DelayShowAccoladePopup_MakesTheAccuracyAndHeadshotCards_InTheirTiers()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 4);
        r.Shoot(shots: 5, hits: 4);                        // 80 %: three stars, the top tier
        // Three headshots among four enemies pass the half of 2 but miss the full 4, so this card
        // lands in the middle tier and shows 10 points against the 15 of the top tier.
        for (int i = 0; i < 3; i++) r.gm.AddKill(KillType.Headshot, false, true);
        r.gm.AddKill(KillType.Normal, false, false);
        r.screen.numberOfStars = 3;
        var accolades = r.screen.accoladeSection!;
        // The routine builds the cards as time passes, so the test steps until both exist, for at
        // most 200 frames.
        r.gm.StartCoroutine(accolades.DelayShowAccoladePopup(false));
        Assert.True(r.StepUntil(() => accolades.accolades.Count == 2, 200));

        var (accuracy, heads) = (accolades.accolades[0], accolades.accolades[1]);
        Assert.Equal(("SHARPSHOOTER", "80%", "15"), (accuracy.labelText!.text, accuracy.valueText!.text, accuracy.pointText!.text));
        // Colours are indexed from 0, so index 2 is the third and top tier.
        Assert.Equal(accuracy.tierColors[2], accuracy.backgroundImage!.color);
        Assert.Equal(("HEADSHOTS", "3", "10"), (heads.labelText!.text, heads.valueText!.text, heads.pointText!.text));
        Assert.True(heads.transform is ZentryStrike.Platform.UI.RectTransform rt && rt.anchoredPosition.Y < 0f, "the second card stacks below the first");
        Assert.All(accolades.stars, s => Assert.Equal(accolades.starOnColor, s.color));
        Assert.True(GameScreenRig.Shown(r.screen.currencyRewards));

        // A reset between levels takes the cards away.
        r.screen.ResetState();
        Assert.Empty(accolades.accolades);
        Assert.False(accolades.accoladesShown);
    }

    [Fact]
    public void AddCurrencyAndContinue_BanksTheKillPointsOnce_AndGoesOnToTheTapToContinue()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 2);
        r.gm.AddKill(KillType.Headshot, false, true);
        r.gm.AddKill(KillType.Normal, false, false);
        // Read from the manager and not added up here, because kills in quick succession can pay
        // more than their single values.
        int points = r.gm.killPoints;
        Assert.True(points > 0);
        int bank = GameData.GetPoints();
        var accolades = r.screen.accoladeSection!;

        // Three attempts to bank follow one another: two direct calls and the routine below. The
        // balance may rise by the kill points just once.
        accolades.AddCurrencyAndContinueToNextSection();
        accolades.AddCurrencyAndContinueToNextSection();
        r.gm.StartCoroutine(accolades.DelayShowAccoladePopup(false));   // a second start of the routine banks nothing either
        r.Seconds(3f);

        Assert.Equal(bank + points, GameData.GetPoints());
        Assert.True(r.screen.coinsCollected);
        Assert.True(r.screen.onEndState);
        Assert.Equal((bank + points).ToString(), r.screen.currencyBar!.currencyText!.text);
    }

    [Fact]
    public void ALevelsKillPopUps_AddUpToTheCoinPanelsPay_AndTheBankGrowsByIt()
    {
        // A short decline timer lets the button appear well within the frame limit used further
        // down.
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.doubleCoinsAdSettings.noThanksTimer = 0.5f);
        r.StartLevel(enemies: 5);
        r.Shoot(5, 5);
        int bank = GameData.GetPoints();
        var award = r.screen.awardSection!;
        int popped = 0;
        // Reads the coins from the pop-up straight after the kill, before the next one overwrites
        // the text: "+25" becomes 25. The pause that follows decides whether the next kill counts
        // as separate or as part of a combo.
        void Kill(KillType kind, bool headshot, float secondsAfter)
        {
            r.gm.AddKill(kind, false, headshot);
            popped += int.Parse(award.awardCoinValueText!.text.TrimStart('+'));
            r.Seconds(secondsAfter);
        }
        // A standard kill, a head shot and a barrel blast each on their own, then a quick pair: a double kill.
        Kill(KillType.Normal, false, 1.5f);
        Kill(KillType.Headshot, true, 1.5f);
        Kill(KillType.Barrel, false, 1.5f);
        Kill(KillType.Normal, false, 0.5f);
        Kill(KillType.Normal, false, 0f);
        // The fifth kill comes half a second after the fourth and pays 100 instead of 25, which
        // brings the sum to 375.
        Assert.Equal(25 + 100 + 125 + 25 + 100, popped);

        var panel = r.screen.currencyRewards!;
        // The fifth kill was the last enemy, so the level ends by itself and leads to the coin
        // panel. The test waits for its decline button.
        Assert.True(r.StepUntil(() => GameScreenRig.Shown(panel.declineButtonObject), 900), "the coin panel's decline never showed");
        Assert.Equal("+" + popped, panel.totalCoinsLarge!.text);
        GameScreenRig.Press(panel.declineButton);
        Assert.Equal(bank + popped, GameData.GetPoints());
        Assert.Equal((bank + popped).ToString(), r.screen.currencyBar!.currencyText!.text);
    }
}
