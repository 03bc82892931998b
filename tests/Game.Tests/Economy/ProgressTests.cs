/*
 * Checks how winning levels earns the next weapon: each win adds a share to a progress bar, and a
 * full bar leads to an unlock by video or a decline. `Display` puts the rig at a chosen progress
 * and starts the panel, after which the tests let the animation run, press a button and read the
 * result from the saved unlock data. That data holds the weapon being earned and a queue of those
 * after it, and both change on an unlock or a decline, so expected indices are read before the
 * press.
 */
using System.Text.Json;
using QXCore;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>The weapon progress panel: the share per level, the fill, the extra progress, the unlock and its decline.</summary>
public sealed class ProgressTests
{
    // The reward event's choice for that weapon, and the reward the attempt's record was closed with.
    static (string?, string?, bool?) RewardReported(int weapon)
    {
        // Single demands exactly one reward event and one closed record among the lines written. A
        // caller therefore opens a record with Analytics.GameStart before its press and must close
        // no other one. The weapon is compared here, which leaves only the returned tuple to the
        // caller.
        var lines = Umbrella.Analytics.Written.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var reward = lines.Single(l => l.GetProperty("type").GetString() == "event" && l.GetProperty("name").GetString() == Analytics.PROGRESS_REWARD_EVENT)
            .GetProperty("params");
        Assert.Equal(WeaponDatabase.instance!.TryGetData(weapon)!.prefabName, reward.GetProperty("cosmetic_id").GetString());
        var closed = lines.Single(l => l.GetProperty("type").GetString() == "record_close").GetProperty("record");
        return (reward.GetProperty("choice").GetString(), closed.GetProperty("rewardType").GetString(), closed.GetProperty("rewardUsed").GetBoolean());
    }

    /// <summary>
    /// Percentages become fractions: with two overrides of 50, level indices 0 and 1 give 0.5,
    /// while index 2 lies past the array and takes 20 / 100 = 0.2. The rows without a library
    /// expect the built-in 0.15 at either index.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.15f)]
    [InlineData(false, 7, 0.15f)]
    [InlineData(true, 0, 0.5f)]
    [InlineData(true, 1, 0.5f)]
    [InlineData(true, 2, 0.2f)]    // past the overrides: "progressPerLevel"
    public void ProgressForLevel_OverrideWhileItLasts_ThenTheShareOfEveryLevel(bool withLibrary, int levelIndex, float expected)
    {
        using var f = new GameFixture();
        if (withLibrary)
            f.WithSettings(s =>
            {
                s.rewardAdSettings.progressRewardSettings.progressOverride = new[] { 50, 50 };
                s.rewardAdSettings.progressRewardSettings.progressPerLevel = 20;
            });
        Assert.Equal(expected, ProgressSection.ProgressForLevel(levelIndex), 4);
    }

    // The unlock order of a fresh save (the built-in settings record lists none).
    static void WithOrder(ProjectGameSettings s) =>
        s.rewardAdSettings.progressRewardSettings.gunsAwarded = new[] { "Zento", "Pellin", "Quill", "Brask" };

    // A won level's progress panel (as the accolade panel's continue starts it), the weapon being earned at `progress`.
    static ProgressSection Display(GameScreenRig r, float progress, int levelIndex = 5)
    {
        r.StartLevel(enemies: 1, levelIndex: levelIndex);
        // Has to come before the progress is set: it can replace the current unlock when that
        // weapon is already owned, and the value would then sit on the wrong weapon.
        // DisplayProgress afterwards adds the level's own share on top.
        ProgressSection.SkipOwnedUnlock();
        GameData.GetCurrentUnlockData().progress = progress;
        var panel = r.screen.progressSection!;
        panel.DisplayProgress();
        return panel;
    }

    /// <summary>
    /// Reads the live queue at each use, so Peek gives the weapon after the current one only until
    /// an unlock or a decline changes it.
    /// </summary>
    static Queue<int> Order => GameData.GetCurrentUnlockData().unlockOrderIndices;

    [Fact]
    public void AFreshSave_EarnsTheSecondWeaponOfTheOrderFirst_AndCountsTheLastOneTillItIsWon()
    {
        using var r = new GameScreenRig(edit: WithOrder);
        // The set-up gave the first weapon of the order (the starting one); the bar must not earn it again.
        int start = GameData.GetCurrentWeapon();
        // Copied because the queue shrinks as weapons are taken from it. The count is the same
        // before and after the skip: first the current weapon is owned and only the queue counts,
        // then the queue is one shorter but the current weapon counts too.
        int[] queued = Order.ToArray();
        Assert.Equal(queued.Length, GameData.GetNumberOfUnlockableWeapons());
        ProgressSection.SkipOwnedUnlock();
        Assert.Equal(queued[0], GameData.GetCurrentUnlockData().index);
        Assert.NotEqual(start, GameData.GetCurrentUnlockData().index);
        Assert.Equal(queued.Length, GameData.GetNumberOfUnlockableWeapons());

        // Every weapon of the order is won in turn; the last one still counts while it is being earned.
        for (int i = 0; i < queued.Length; i++)
        {
            // Checked before the unlock, so the weapon being earned is included: with three queued
            // the loop sees 3, 2 and 1, and 0 remains after it.
            Assert.Equal(queued.Length - i, GameData.GetNumberOfUnlockableWeapons());
            GameData.GetCurrentUnlockData().Unlock();
            GameData.SetToNewUnlock(false);
        }
        Assert.Equal(0, GameData.GetNumberOfUnlockableWeapons());
    }

    /// <summary>
    /// 0.95 plus the built-in share of 0.15 would be 1.10, but the progress is held at 1. It is
    /// stored as soon as the panel starts, before the bar has finished filling, so the first check
    /// needs no wait.
    /// </summary>
    [Fact]
    public void Fill_From95Percent_AddsTheRestOnly_ShowsReady_AndLeavesOnlyTheUnlockOrItsDecline()
    {
        using var r = new GameScreenRig(edit: s =>
        {
            WithOrder(s);
            s.rewardAdSettings.progressRewardSettings.noThanksTimer = 1f;
        });
        var panel = Display(r, 0.95f);
        Assert.Equal(1f, GameData.GetCurrentUnlockProgress());
        r.Seconds(1.5f);
        Assert.Equal("READY!", panel.progressBarText!.text);
        Assert.Equal(1f, panel.progressBarForeground!.fillAmount);
        Assert.True(GameScreenRig.Shown(panel.unlockRewardButton));
        Assert.False(GameScreenRig.Shown(panel.addProgressButton));
        Assert.False(GameScreenRig.Shown(panel.declineProgressButton));
        // The decline a "noThanksTimer" later.
        Assert.False(GameScreenRig.Shown(panel.declineRewardButton));
        r.Seconds(1.1f);
        Assert.True(GameScreenRig.Shown(panel.declineRewardButton));
        Assert.False(r.screen.onEndState);
    }

    [Fact]
    public void Unlock_ForAFinishedVideo_AwardsAndHandsOverTheWeapon_TheNextStartsFromNothing_AllSaved()
    {
        using var r = new GameScreenRig(edit: WithOrder);
        var panel = Display(r, 0.95f);
        r.Seconds(2f);
        // Both are read before the press, since the unlock makes `next` the current weapon and
        // takes it off the queue.
        int earned = GameData.GetCurrentUnlockData().index;
        int next = Order.Peek();
        Analytics.GameStart();
        GameScreenRig.Press(panel.unlockRewardButton);
        Assert.Equal("unlock_cosmetic", Umbrella.Ads.lastLocation);
        r.Seconds(4f);
        Assert.Contains(earned, GameData.GetUnlockedWeaponIndices());
        Assert.Equal(earned, GameData.GetCurrentWeapon());
        Assert.Equal((next, 0f), (GameData.GetCurrentUnlockData().index, GameData.GetCurrentUnlockProgress()));
        Assert.True(r.screen.onEndState);
        Assert.True(r.screen.adWatched);
        Assert.Equal(("accepted", "cosmetic", true), RewardReported(earned));

        // Saves are written in the background. Waiting for them, clearing the memory and loading
        // again proves that the unlock reached storage and was not just held in memory.
        Assert.True(Persist.WaitForPendingWrites(5000));
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Contains(earned, GameData.GetUnlockedWeaponIndices());
        Assert.Equal(next, GameData.GetCurrentUnlockData().index);
    }

    [Fact]
    public void DecliningAFullBar_AfterTheInterstitial_SendsTheWeaponToTheBack_AndTheNextStartsAtZero()
    {
        using var r = new GameScreenRig(edit: WithOrder);
        var panel = Display(r, 0.95f);
        r.Seconds(3f);
        int declined = GameData.GetCurrentUnlockData().index;
        // After the decline this weapon becomes the current one and the declined one joins the end
        // of the queue, to be earned again later and not lost.
        int next = Order.Peek();
        Analytics.GameStart();
        GameScreenRig.Press(panel.declineRewardButton);
        // The buttons go with the press: a second one cannot decline the next weapon too.
        Assert.False(GameScreenRig.Shown(panel.declineRewardButton));
        Assert.Equal("interstitial_reward_nothanks", Umbrella.Ads.lastLocation);
        Assert.True(r.StepUntil(() => r.screen.onEndState));
        Assert.Equal((next, 0f), (GameData.GetCurrentUnlockData().index, GameData.GetCurrentUnlockProgress()));
        Assert.Equal(declined, Order.Last());
        Assert.DoesNotContain(declined, GameData.GetUnlockedWeaponIndices());
        Assert.Equal(("no_thanks", "cosmetic", false), RewardReported(declined));
    }

    /// <summary>
    /// The level's share takes 0.2 to 0.35 and the watched video adds 0.15 more, giving 0.5. The
    /// offer must not return after that second fill, or one level could be extended again and
    /// again.
    /// </summary>
    [Fact]
    public void ExtraProgress_AFinishedVideoFillsAgainByTheExtraShare_ThenTheEndState_WithoutASecondOffer()
    {
        using var r = new GameScreenRig(edit: s =>
        {
            WithOrder(s);
            s.rewardAdSettings.progressRewardSettings.offerExtraProgressValue = 15;
        });
        var panel = Display(r, 0.2f);
        r.Seconds(2.5f);
        Assert.Equal(0.35f, GameData.GetCurrentUnlockProgress(), 4);
        Assert.Equal("+15%", panel.progressAdRewardAmountText!.text);
        Assert.True(GameScreenRig.Shown(panel.addProgressButton));
        Assert.True(GameScreenRig.Shown(panel.declineProgressButton));

        GameScreenRig.Press(panel.addProgressButton);
        Assert.Equal("increase_cosmetic_earning", Umbrella.Ads.lastLocation);
        Assert.True(r.StepUntil(() => r.screen.onEndState));
        Assert.Equal(0.5f, GameData.GetCurrentUnlockProgress(), 4);
        Assert.Equal("50%", panel.progressBarText!.text);
        Assert.False(GameScreenRig.Shown(panel.addProgressButton));
        Assert.False(GameScreenRig.Shown(panel.declineProgressButton));
    }

    /// <summary>
    /// The panel starts at 0, so an overridden level ends at exactly 0.5: its own share and no
    /// extra. There the panel declines by itself, which is why the interstitial's placement is
    /// expected without a press.
    /// </summary>
    [Theory]
    [InlineData(0, false)]   // covered by the overrides, no extra-progress ad: declined at once
    [InlineData(1, false)]
    [InlineData(2, true)]    // past them: the offer is made
    public void WithoutTheExtraProgressAd_TheOverriddenLevelsGoStraightOn(int levelIndex, bool offered)
    {
        using var r = new GameScreenRig(edit: s =>
        {
            WithOrder(s);
            s.rewardAdSettings.progressRewardSettings.progressOverride = new[] { 50, 50 };
            s.rewardAdSettings.progressRewardSettings.offerExtraProgressAd = false;
        });
        var panel = Display(r, 0f, levelIndex);
        r.Seconds(2.5f);
        Assert.Equal(offered, GameScreenRig.Shown(panel.addProgressButton));
        if (!offered)
        {
            Assert.Equal("interstitial_reward_nothanks", Umbrella.Ads.lastLocation);
            Assert.True(r.StepUntil(() => r.screen.onEndState));
            Assert.Equal(0.5f, GameData.GetCurrentUnlockProgress(), 4);
        }
    }
}
