/*
 * Kills the player in a running level and checks the ways out of the retry panel: a plain retry, a
 * revive by video, or armour by video. `Die` causes the death through the normal hit path and
 * returns the panel, so a level must have been started first. The tests then let time pass for
 * delayed buttons and videos, and read health, armour and the number of level loads.
 */
using QXCore;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.UI.Fixtures;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>The retry panel of a lost level: its offers by level, the retry's delay, the revive and the armour.</summary>
public sealed class RetryPanelTests
{
    // The player falls to the last point of health, as enemy fire does it.
    static RetrySection Die(GameScreenRig r)
    {
        // One point of health is left so that a single hit is enough to kill.
        r.health.currentHealth = 1;
        r.screen.OnPlayerHit();
        Assert.True(r.health.isDead);
        return r.screen.retrySection!;
    }

    /// <summary>
    /// The level index is compared directly with the first level: 0 is below 1 and gets no offers,
    /// 1 reaches it, and 4 is past 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]   // below the first level of the offers: only the retry
    [InlineData(1, 1, true)]
    [InlineData(4, 0, true)]
    public void DisplayRetrySection_OffersByLevel_TheRetryAppearsAfterTheDelay(int levelIndex, int firstLevelToShow, bool offers)
    {
        using var r = new GameScreenRig(edit: s =>
        {
            s.rewardAdSettings.deathAdSettings.firstLevelToShow = firstLevelToShow;
            s.rewardAdSettings.deathAdSettings.noThanksTimer = 2f;
        });
        r.StartLevel(enemies: 2, levelIndex: levelIndex);
        var retry = Die(r);
        r.Step(1);
        Assert.True(GameScreenRig.Shown(retry));
        Assert.Equal(offers, GameScreenRig.Shown(retry.reviveButton));
        Assert.Equal(offers, GameScreenRig.Shown(retry.armorButton));
        Assert.False(GameScreenRig.Shown(retry.retryButton));
        // Just short of the two-second delay even with the step already taken; the next 0.2
        // seconds carry it past.
        r.Seconds(1.9f);
        Assert.False(GameScreenRig.Shown(retry.retryButton));
        r.Seconds(0.2f);
        Assert.True(GameScreenRig.Shown(retry.retryButton));
    }

    [Fact]
    public void WithoutASettingsRecord_TheOffersKeepWhatThePanelShows_OnlyTheRetryIsDriven()
    {
        using var r = new GameScreenRig(withSettings: false);
        r.StartLevel(enemies: 2, levelIndex: 3);
        var retry = r.screen.retrySection!;
        // Taken before the death, because without settings the panel must leave this button as it
        // was, whether shown or hidden.
        bool armourShown = GameScreenRig.Shown(retry.armorButton);
        Die(r);
        r.Seconds(3f);
        Assert.Equal(armourShown, GameScreenRig.Shown(retry.armorButton));
        Assert.True(GameScreenRig.Shown(retry.retryButton));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // closed early: skipped, nothing changes and the panel stays
    public void Revive_AFinishedVideoBringsThePlayerBackWithFullHealth_AndASecondDeathOffersItAgain(bool watched)
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 2, levelIndex: 2);
        Analytics.GameStart();
        var retry = Die(r);
        r.Step(1);
        Assert.False(GameScreenRig.Shown(r.screen.pauseButton), "the pause button stood over the retry panel");
        GameScreenRig.Press(retry.reviveButton);
        Assert.Equal("claim_revive_reward", Umbrella.Ads.lastLocation);
        if (!watched)
        {
            // Closes the video one second in, before it has finished, so no reward may follow.
            r.Seconds(1f);
            Umbrella.CloseOverlay();
        }
        r.Seconds(6f);
        Assert.Equal(!watched, r.health.isDead);
        Assert.Equal(!watched, GameScreenRig.Shown(retry));
        // Only a revive taken closes the attempt's record; a skipped video leaves it open for the next outcome.
        Assert.Equal(watched ? 0 : 1, Umbrella.Analytics.OpenCount);
        if (watched) Assert.Contains(Umbrella.Analytics.Written, l => l.Contains("\"record_close\"") && l.Contains("\"rewardType\":\"claim_revive\""));
        if (!watched) return;
        Assert.Equal(r.gm.PlayerMaxHealth, r.health.currentHealth);
        Assert.False(r.screen.intermissionActive);
        Assert.True(GameScreenRig.Shown(r.screen.pauseButton));
        Assert.Equal(r.gm.PlayerMaxHealth.ToString(), r.screen.healthLeftText!.text);

        r.Now = r.Now.AddSeconds(1);
        Die(r);
        r.Step(1);
        Assert.True(GameScreenRig.Shown(retry.reviveButton));
    }

    [Fact]
    public void ClaimArmour_StartsTheRetryWithTheArmourAndAPlayerWhoCannotDie()
    {
        using var r = new GameScreenRig(edit: s => s.rewardAdSettings.deathAdSettings.armorPerAd = 3);
        r.StartLevel(enemies: 2, levelIndex: 2);
        var retry = Die(r);
        Assert.Equal("+3", retry.armourText!.text);
        r.Step(1);
        int loads = 0;
        // Subscribed after the level start and the death, so only loads caused by the press are
        // counted.
        GameManager.onReset += () => loads++;
        GameScreenRig.Press(retry.armorButton);
        r.Seconds(6f);
        Assert.Equal(3, GameData.GetArmour());
        Assert.True(r.gm.playerInvincible);
        Assert.False(GameScreenRig.Shown(retry));
        Assert.Equal(1, loads);                      // the level was loaded again
        Assert.False(r.health.isDead);
    }

    [Fact]
    public void Retry_AfterADeath_StartsAlive_EvenOffTheHealthRestoreCadence()
    {
        using var r = new GameScreenRig(edit: s => s.gameplaySettings.healthSettings.restoreEveryXLevels = 3);
        r.StartLevel(enemies: 2, levelIndex: 2);
        // Makes sure that level index 2 is off the three-level cadence. Full health after the
        // retry must then come from restarting after a death and not from the regular restore.
        Assert.False(r.gm.ShouldRestoreHealth(2));
        var retry = Die(r);
        // Long enough for the delayed retry button to appear before it is pressed.
        r.Seconds(3f);
        int loads = 0;
        GameManager.onReset += () => loads++;
        GameScreenRig.Press(retry.retryButton);
        r.Seconds(1f);
        Assert.Equal(1, loads);
        Assert.False(r.health.isDead);
        Assert.Equal(r.gm.PlayerMaxHealth, r.health.currentHealth);
        Assert.False(GameScreenRig.Shown(retry));
    }
}
