/*
 * Tests the panel that pays out a won level's kill points, plain or multiplied by a watched video.
 * ShowPanel brings it up with a chosen amount, then the tests press its buttons and let time pass
 * with Seconds. A count of games since the last triple offer outlives the single panel and decides
 * between the x2 and x3 offers, so tests that depend on it set it before showing the panel.
 */
using QXCore;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>The coin panel of a won level: its offers, the decline timer, the multipliers and banking once.</summary>
public sealed class CoinPanelTests
{
    // A won level's coin panel, with the given kill points, shown as the accolade panel shows it.
    static CurrenyReward ShowPanel(GameScreenRig r, int killPoints)
    {
        // The points go in before the panel is activated, since activation works out the amounts
        // and offers: callers read them without stepping a frame. The accolade root and panel
        // around it are shown first.
        r.StartLevel(enemies: 1);
        r.gm.killPoints = killPoints;
        var panel = r.screen.currencyRewards!;
        var accolades = r.screen.accoladeSection!;
        accolades.accoladeRoot!.SetActive(true);
        UIPanel.SetShown(accolades.gameObject, true);
        panel.gameObject.SetActive(true);
        return panel;
    }

    [Fact]
    public void Evaluate_OffersX2_TheDeclineAppearsAfterItsTimer_AndDeclinedPaysOnceAndCounts()
    {
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.doubleCoinsAdSettings.noThanksTimer = 1f);
        // A count of 0 makes sure that the double offer appears and not the triple one.
        CurrenyReward.SetGamesSinceTriplerOffered(0);
        int bank = GameData.GetPoints();
        var panel = ShowPanel(r, 250);
        Assert.Equal("+250", panel.totalCoinsLarge!.text);
        Assert.Equal("250", panel.totalCoins!.text);
        Assert.True(GameScreenRig.Shown(panel.doublerButtonObject));
        Assert.False(GameScreenRig.Shown(panel.tripplerButtonObject));
        Assert.False(GameScreenRig.Shown(panel.declineButtonObject));
        // The timer is 1 second, so the button must still be hidden at 0.9 and visible at 1.1.
        r.Seconds(0.9f);
        Assert.False(GameScreenRig.Shown(panel.declineButtonObject));
        r.Seconds(0.2f);
        Assert.True(GameScreenRig.Shown(panel.declineButtonObject));

        GameScreenRig.Press(panel.declineButton);
        Assert.Equal(bank + 250, GameData.GetPoints());
        Assert.Equal(1, CurrenyReward.GetGamesSinceTriplerOffered());
        Assert.True(panel.completed);
        // Once paid, the decline only moves on: no second payment.
        panel.DeclineOffer();
        Assert.Equal(bank + 250, GameData.GetPoints());
        Assert.True(r.screen.onEndState);
    }

    [Fact]
    public void ThreeDeclinesInARow_MakeTheNextPanelOfferX3_WhichPaysThreeTimesAndResetsTheCount()
    {
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.doubleCoinsAdSettings.tripleAfterXGames = 3);
        CurrenyReward.SetGamesSinceTriplerOffered(0);
        // The count stands at 0, 1 and 2 when these panels open, so each offers the double, and
        // each decline adds one. ResetState readies the screen for the next level.
        for (int level = 0; level < 3; level++)
        {
            var p = ShowPanel(r, 100);
            Assert.True(GameScreenRig.Shown(p.doublerButtonObject), $"level {level}");
            p.DeclineOffer();
            r.screen.ResetState();
        }
        Assert.Equal(3, CurrenyReward.GetGamesSinceTriplerOffered());

        // Read after the three declines, which each banked 100 themselves, so only the triple
        // payment is measured.
        int bank = GameData.GetPoints();
        var panel = ShowPanel(r, 100);
        Assert.True(GameScreenRig.Shown(panel.tripplerButtonObject));
        Assert.False(GameScreenRig.Shown(panel.doublerButtonObject));
        // The count goes back to 0 when the triple is offered, before anyone presses the button.
        Assert.Equal(0, CurrenyReward.GetGamesSinceTriplerOffered());
        GameScreenRig.Press(panel.tripplerButton);
        Assert.Equal("quadruple_earnings", Umbrella.Ads.lastLocation);
        r.Seconds(6f);
        Assert.Equal(bank + 300, GameData.GetPoints());
        // The multiplier is static and has to return to 1, or it would carry over into the next
        // payment.
        Assert.Equal(1, CurrenyReward.multiplierTmp);
        Assert.Contains("Coin panel banked 300 coins (100 x3).", r.f.log.Messages(LogLevel.Information));
    }

    [Theory]
    [InlineData(PublisherConfig.AdsAnswer.Normal, true, 400)]   // watched to the end
    [InlineData(PublisherConfig.AdsAnswer.Normal, false, 0)]    // closed early: skipped, nothing paid yet
    [InlineData(PublisherConfig.AdsAnswer.Fail, true, 0)]
    public void X2_PaysDoubleOnlyForAFinishedVideo_TheRestLeavesTheDecline(PublisherConfig.AdsAnswer answer, bool waitItOut, int paid)
    {
        using var r = new GameScreenRig();
        // Starting from 1 tells the outcomes apart: a paid double sets the count to 0, while a
        // skipped or failed video leaves it at 1.
        CurrenyReward.SetGamesSinceTriplerOffered(1);
        Umbrella.Config.Apply(answer);
        int bank = GameData.GetPoints();
        var panel = ShowPanel(r, 200);
        GameScreenRig.Press(panel.doublerButton);
        // Closing after one second cuts the video short, so there is no reward. The other cases
        // just wait out the six seconds below.
        if (!waitItOut)
        {
            r.Seconds(1f);
            Umbrella.CloseOverlay();
        }
        r.Seconds(6f);
        Assert.Equal(bank + paid, GameData.GetPoints());
        Assert.Equal(paid > 0, panel.completed);
        Assert.Equal(paid > 0 ? 0 : 1, CurrenyReward.GetGamesSinceTriplerOffered());
        Assert.Equal(1, CurrenyReward.multiplierTmp);
        // Reachability is static, so it is left on a connected value for the tests that follow.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Fact]
    public void CoinsBankedOnce_TheContinueAfterTheCoinPanelPaysNothing_AndTheBankIsSaved()
    {
        using var r = new GameScreenRig();
        int bank = GameData.GetPoints();
        var panel = ShowPanel(r, 175);
        // The coin panel pays first, with multiplier 1. The accolade panel's continue then finds
        // the coins already collected and adds nothing.
        panel.CollectCoins(1);
        r.screen.accoladeSection!.AddCurrencyAndContinueToNextSection();
        Assert.Equal(bank + 175, GameData.GetPoints());

        // Saving goes on in the background, so the pending writes must finish before the state is
        // reset and loaded again. The balance checked afterwards is the one read back from
        // storage.
        Assert.True(Persist.WaitForPendingWrites(5000));
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(bank + 175, GameData.GetPoints());
    }

    [Fact]
    public void AccoladeCoinsSwitchedOff_ThePanelShowsNothingToBank_AndNoCoinsFly()
    {
        // With the bonus off, the 300 kill points count for nothing: the panel shows +0, and
        // declining neither changes the bank nor launches a coin.
        using var r = new GameScreenRig(edit: s => s.gameplaySettings.coinSystemSettings.bonusForAccoladesOnOff = false);
        int bank = GameData.GetPoints();
        var panel = ShowPanel(r, 300);
        Assert.Equal("+0", panel.totalCoinsLarge!.text);
        panel.DeclineOffer();
        Assert.Equal(bank, GameData.GetPoints());
        Assert.Equal(0, CoinBlinger.instance!.activeCoins);
    }
}
