using QXCore;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>
/// The offline earnings: time away measured at start-up and on coming back to the foreground, paid at the
/// offline-earnings level's rate through the pop-up. The clock is the settable calendar clock.
/// </summary>
public sealed class OfflineEarningsTests
{
    static readonly DateTime Noon = new(2031, 3, 4, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The shipped offline canvas (monitor and pop-up) beside the game screen rig, started at <see cref="Noon"/>.</summary>
    sealed class Offline : IDisposable
    {
        public readonly GameScreenRig r;
        public readonly InvestmentEarningsMonitor monitor;
        public readonly InvestmentPopup popup;

        public Offline(int level, string? lastLaunch, Action<ProjectGameSettings>? edit = null)
        {
            r = new GameScreenRig(edit: edit);
            WallClock.Set(Noon);
            for (int i = 0; i < level; i++) GameData.UpgradeInvestment();
            if (lastLaunch is not null)
            {
                PlayerPrefs.SetString(InvestmentEarningsMonitor.FIRST_LAUNCH, InvestmentEarningsMonitor.Format(Noon.AddDays(-30)));
                PlayerPrefs.SetString(InvestmentEarningsMonitor.LAST_LAUNCH, lastLaunch);
            }
            var template = Resources.Load<GameObject>("UI/OfflineEarnings") ?? throw new InvalidOperationException("UI/OfflineEarnings did not load");
            var canvas = EngineObject.Instantiate(template);
            canvas.SetActive(true);
            monitor = canvas.GetComponent<InvestmentEarningsMonitor>()!;
            popup = canvas.GetComponentInChildren<InvestmentPopup>(true)!;
            r.Step(2);   // the monitor's start-up check
        }

        public bool Shown => popup.gameObject.activeInHierarchy;

        public void Dispose()
        {
            WallClock.Reset();
            r.Dispose();
        }
    }

    static string Before(TimeSpan span) => InvestmentEarningsMonitor.Format(Noon - span);

    [Theory]
    // seconds away, offline-earnings level -> coins on the pop-up (0: none shown). The built-in record: 0 + 5 a minute
    // a level, the first minute never paid, two hours at most.
    [InlineData(0, 1, 0)]
    [InlineData(60, 1, 0)]              // a minute: all of it below the minimum
    [InlineData(150.5, 1, 8)]           // 90.5 s beyond the minimum: 7.54… rounded up
    [InlineData(31 * 60, 1, 150)]       // 30 minutes beyond the minimum
    [InlineData(11 * 60, 3, 150)]       // 10 minutes beyond at 15 a minute
    [InlineData(24 * 3600, 1, 600)]     // a day: paid as the two-hour cap
    [InlineData(3 * 24 * 3600, 2, 1200)]
    [InlineData(24 * 3600, 0, 0)]       // nothing earned until the upgrade is bought
    public void TimeAway_PaysTheMinutesBeyondTheMinimum_UpToTheCap(double seconds, int level, int coins)
    {
        using var o = new Offline(level, Before(TimeSpan.FromSeconds(seconds)));
        Assert.Equal(coins > 0, o.Shown);
        if (coins > 0) Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), o.popup.collected!.text);
        Assert.Equal(InvestmentEarningsMonitor.Format(Noon), PlayerPrefs.GetString(InvestmentEarningsMonitor.LAST_LAUNCH));
    }

    [Fact]
    public void TheFirstStart_WritesBothTimes_AndPaysNothing()
    {
        using var o = new Offline(level: 5, lastLaunch: null);
        Assert.False(o.Shown);
        Assert.Equal(InvestmentEarningsMonitor.Format(Noon), PlayerPrefs.GetString(InvestmentEarningsMonitor.FIRST_LAUNCH));
        Assert.Equal(InvestmentEarningsMonitor.Format(Noon), PlayerPrefs.GetString(InvestmentEarningsMonitor.LAST_LAUNCH));
        Assert.True(InvestmentEarningsMonitor.TryParse(PlayerPrefs.GetString(InvestmentEarningsMonitor.LAST_LAUNCH), out var back));
        Assert.Equal(Noon, back.LocalDateTime);
    }

    [Theory]
    [InlineData(-3600)]          // a stored time an hour in the future: the clock was set back
    [InlineData(-60)]
    public void AStoredTimeInTheFuture_EarnsNothing_IsLogged_AndTheClockStartsAgainFromNow(int secondsAgo)
    {
        using var o = new Offline(level: 5, Before(TimeSpan.FromSeconds(secondsAgo)));
        Assert.False(o.Shown);
        Assert.Contains(o.r.f.Warnings, w => w.Contains("the clock was set back; no offline earnings"));
        Assert.Equal(InvestmentEarningsMonitor.Format(Noon), PlayerPrefs.GetString(InvestmentEarningsMonitor.LAST_LAUNCH));
    }

    [Fact]
    public void AStoredTimeThatIsNoTime_IsReportedWithItsKey_AndEarnsNothing()
    {
        using var o = new Offline(level: 5, "yesterday-ish");
        Assert.False(o.Shown);
        Assert.Contains("WARNING: settings key 'lastLaunch': \"yesterday-ish\" is not a time; no offline earnings this time.", o.r.f.Warnings);
        Assert.Equal(InvestmentEarningsMonitor.Format(Noon), PlayerPrefs.GetString(InvestmentEarningsMonitor.LAST_LAUNCH));
    }

    [Fact]
    public void GoingToTheBackground_AndComingBack_PaysForTheTimeAway_TheClaimBanksItAndTheCardGoes()
    {
        using var o = new Offline(level: 1, Before(TimeSpan.FromSeconds(10)));
        Assert.False(o.Shown);
        o.r.f.host.SetApplicationPause(true);
        WallClock.Advance(TimeSpan.FromMinutes(21));
        o.r.f.host.SetApplicationPause(false);
        Assert.True(o.Shown);
        Assert.True(InvestmentPopup.displayed);
        Assert.Equal("100", o.popup.collected!.text);

        int bank = GameData.GetPoints();
        CurrenyReward.SetGamesSinceTriplerOffered(0);
        GameScreenRig.Press(o.popup.claimButton);
        Assert.Equal(bank + 100, GameData.GetPoints());
        Assert.Equal(1, CurrenyReward.GetGamesSinceTriplerOffered());
        Assert.True(o.r.StepUntil(() => !o.Shown));
        Assert.False(InvestmentPopup.displayed);
        Assert.True(Persist.WaitForPendingWrites(5000));
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(bank + 100, GameData.GetPoints());
    }

    [Theory]
    [InlineData(0, 2, "double_earnings")]
    [InlineData(3, 3, "quadruple_earnings")]   // after three declined offers: ×3, whatever its placement is called
    public void AFinishedVideo_MultipliesTheCoins_AndStartsTheDeclineCountAgain(int declinedBefore, int times, string placement)
    {
        using var o = new Offline(level: 1, Before(TimeSpan.FromMinutes(11)), edit: s => s.rewardAdSettings.doubleCoinsAdSettings.tripleAfterXGames = 3);
        CurrenyReward.SetGamesSinceTriplerOffered(declinedBefore);
        // The offers are evaluated as the pop-up shows: show it again with the counter as the test set it.
        o.popup.gameObject.SetActive(false);
        o.popup.gameObject.SetActive(true);
        var button = times == 3 ? o.popup.tripplerButton : o.popup.doublerButton;
        Assert.True(GameScreenRig.Shown(button));
        Assert.False(GameScreenRig.Shown(times == 3 ? o.popup.doublerButton : o.popup.tripplerButton));

        int bank = GameData.GetPoints();
        GameScreenRig.Press(button);
        Assert.Equal(placement, Umbrella.Ads.lastLocation);
        Assert.False(o.popup.claimButton!.interactable);
        Assert.True(o.r.StepUntil(() => !o.Shown));
        Assert.Equal(bank + times * 50, GameData.GetPoints());
        Assert.Equal(0, CurrenyReward.GetGamesSinceTriplerOffered());
        Assert.Equal(1, o.popup.multiplier);
    }

    [Fact]
    public void ASecondAbsenceWhileTheFirstOnesCoinsWait_AddsToThem()
    {
        using var o = new Offline(level: 1, Before(TimeSpan.FromMinutes(11)));
        Assert.Equal("50", o.popup.collected!.text);
        o.r.f.host.SetApplicationPause(true);
        WallClock.Advance(TimeSpan.FromMinutes(6));
        o.r.f.host.SetApplicationPause(false);
        Assert.Equal("75", o.popup.collected.text);
    }

    [Fact]
    public void WithTheCoinSystemOff_NothingIsMeasuredOrStored()
    {
        using var o = new Offline(level: 1, Before(TimeSpan.FromHours(1)), edit: s => s.gameplaySettings.coinSystemSettings.coinSystemOnOff = false);
        Assert.False(o.Shown);
        Assert.Equal(Before(TimeSpan.FromHours(1)), PlayerPrefs.GetString(InvestmentEarningsMonitor.LAST_LAUNCH));
    }
}
