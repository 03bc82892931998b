/*
 * Plays a won level up to the tap to continue and checks what comes before the next level: a trial
 * weapon offer, a bonus level offer or neither. Small helpers bring the rig to that tap; the tests
 * then answer the offer and step until the level index moves or the bonus level starts. Positions
 * in the offer lists live in saved game data and the databases are static instances, so settings
 * must be in place before the tap.
 */
using QXCore;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>The trial weapon and bonus level offers that the tap to continue leads to.</summary>
public sealed class OfferTests
{
    // The tap to continue after level index `levelIndex` was won.
    static void TapAfter(GameScreenRig r, int levelIndex)
    {
        r.StartLevel(enemies: 1, levelIndex: levelIndex);
        r.screen.SetEndState(true);
        r.Seconds(0.6f);
        GameScreenRig.Press(r.screen.tapToPlayButton);
        r.Step(1);
    }

    /// <summary>
    /// Exact-case lookup that turns a name into its index, so no test depends on a weapon's
    /// position in the database.
    /// </summary>
    static int Weapon(string name) => TrialWeaponPopupSection.FindWeapon(name, ignoreCase: false);

    /// <summary>
    /// Follows one trial from offer to return. The stored trial index is already 1 when the offer
    /// shows, before a video is watched, and the lent weapon stays current until the next level is
    /// won. That is why `own` is read before the tap.
    /// </summary>
    [Fact]
    public void Trial_OnItsLevel_OffersTheNextPremiumWeapon_AVideoPutsItInHandForTheNextLevel_AWinGivesTheOwnBack()
    {
        using var r = new GameScreenRig();
        int own = GameData.GetCurrentWeapon();
        TapAfter(r, levelIndex: 1);   // first level 2 → index 1
        var trial = r.screen.trialWeaponPopupSection!;
        Assert.True(GameScreenRig.Shown(trial));
        Assert.Equal(Weapon("Lumen"), r.screen.premiumWeaponIndex);
        Assert.Equal(1, GameData.GetCurrentTrialWeaponIndex());
        Assert.Equal("LUMEN GOLD", trial.weaponNameText!.text);
        Assert.False(GameScreenRig.Shown(trial.declineTrialButton));
        r.Seconds(1.2f);
        Assert.True(GameScreenRig.Shown(trial.declineTrialButton));

        GameScreenRig.Press(trial.trialWeaponButton);
        Assert.Equal("powerup_reward_ad", Umbrella.Ads.lastLocation);
        r.Seconds(4f);
        Assert.True(r.screen.usingTrialGun);
        Assert.Equal(Weapon("Lumen"), GameData.GetCurrentWeapon());
        Assert.True(r.StepUntil(() => r.gm.levelIndex == 2));

        // The trial level won: the player's own weapon again.
        r.StartLevel(enemies: 1, levelIndex: 2);
        r.Shoot(1, 1);
        r.screen.LevelWon();
        Assert.False(r.screen.usingTrialGun);
        Assert.Equal(own, GameData.GetCurrentWeapon());
    }

    /// <summary>
    /// The third round, i = 2, runs past the two weapons of the order: with the loop on it starts
    /// again at Lumen, with it off nothing is offered, which the data writes as null.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Lumen", "Vexa", "Lumen" })]
    [InlineData(false, new[] { "Lumen", "Vexa", null })]
    public void Trial_OffersTheOrderInTurn_LoopingOnlyWhenTheSettingsSaySo(bool loop, string?[] offered)
    {
        using var r = new GameScreenRig(edit: s =>
        {
            s.rewardAdSettings.tryNewGunSettings.loopOffer = loop;
            // With these two values each of the level indices 0 to 2 is due for an offer, so the
            // order alone decides what shows.
            s.rewardAdSettings.tryNewGunSettings.firstLevelToShow = 1;
            s.rewardAdSettings.tryNewGunSettings.showEveryXLevels = -1;
        });
        var trial = r.screen.trialWeaponPopupSection!;
        for (int i = 0; i < offered.Length; i++)
        {
            r.screen.ResetState();
            int before = r.gm.levelIndex = i;
            TapAfter(r, levelIndex: i);
            if (offered[i] is { } name)
            {
                Assert.True(GameScreenRig.Shown(trial), $"offer {i}");
                Assert.Equal(Weapon(name), r.screen.premiumWeaponIndex);
                trial.Decline();
            }
            else Assert.False(GameScreenRig.Shown(trial), $"offer {i}");
            Assert.True(r.StepUntil(() => r.gm.levelIndex == before + 1), $"offer {i} went on to the next level");
            r.Seconds(1f);   // the next level's load resets the screen
        }
    }

    [Fact]
    public void Trial_AnOrderNamingNoWeapon_WarnsAndGoesStraightOn()
    {
        using var r = new GameScreenRig();
        // The database is shared, so its real order is kept and put back in the finally block even
        // when an assertion throws; tests run afterwards would otherwise find no trial weapon.
        var database = WeaponDatabase.instance!;
        var order = database.trialWeaponOrderPrefabs;
        database.trialWeaponOrderPrefabs = new List<string> { "Nothing" };
        try
        {
            TapAfter(r, levelIndex: 1);
            Assert.Contains("WARNING: No premium weapons found!", r.f.Warnings);
            Assert.False(GameScreenRig.Shown(r.screen.trialWeaponPopupSection));
            // No StepUntil is needed: with nothing to offer, the index goes from 1 to 2 within
            // TapAfter itself.
            Assert.Equal(2, r.gm.levelIndex);
        }
        finally
        {
            database.trialWeaponOrderPrefabs = order;
        }
    }

    // A bonus offer due after level index 2, with the shipped level database and the given offers.
    static GameScreenRig BonusRig(params LevelsOffered[] offers)
    {
        var r = new GameScreenRig(edit: s =>
        {
            s.rewardAdSettings.bonusLevelSettings.levelsOffered = offers;
            // Trial offers are switched off so that only a bonus offer can answer the tap.
            s.rewardAdSettings.tryNewGunSettings.tryNewGunPopup = false;
        });
        r.gm.levelDatabases = new[] { "LevelDatabase_Short", "LevelDatabase" };
        LevelDatabase.ClearInstances();
        return r;
    }

    static LevelsOffered Entry(string level, string weapon) => new() { levelId = level, weaponId = weapon };

    static void TapForBonus(GameScreenRig r)
    {
        r.StartLevel(enemies: 1, levelIndex: 2);
        // Raised after the level has started and before the tap, which is when the bonus offer is
        // looked up.
        r.gm.nextLevelIsBonusLevel = true;
        r.screen.SetEndState(true);
        r.Seconds(0.6f);
        GameScreenRig.Press(r.screen.tapToPlayButton);
        r.Step(1);
    }

    [Fact]
    public void Bonus_MatchedIgnoringCase_DeclineKeepsTheOffer_AVideoPlaysItWithThePremiumWeaponAndMovesOn()
    {
        // The first entry differs in case from both the level id and the weapon name, so finding
        // it proves that case is ignored. The second entry would show up if declining moved the
        // offers on.
        using var r = BonusRig(Entry("BONUS_ALLEY_01", "vexa"), Entry("bonus_shipping_01", "Lumen"));
        var bonus = r.screen.bonusLevelPopupSection!;
        TapForBonus(r);
        Assert.True(GameScreenRig.Shown(bonus));
        int alley = Array.FindIndex(LevelDatabase.instance!.bonusLevels, l => l.id == "bonus_alley_01");
        Assert.Equal((alley, Weapon("Vexa")), (bonus.bonusLevelIndex, bonus.premiumWeaponIndex));
        r.Seconds(1.2f);
        bonus.Decline();
        Assert.True(r.StepUntil(() => r.gm.levelIndex == 3));
        r.Seconds(1f);   // the next level's load resets the screen
        // Still 0 after the decline, so the second tap gets the alley offer again; only playing it
        // takes the index to 1.
        Assert.Equal(0, GameData.GetCurrentBonusLeveIndex());

        r.screen.ResetState();
        TapForBonus(r);
        Assert.Equal(alley, bonus.bonusLevelIndex);
        GameScreenRig.Press(bonus.bonusLevelButton);
        Assert.Equal("start_bonus_level", Umbrella.Ads.lastLocation);
        Assert.True(r.StepUntil(() => r.gm.playingBonusLevel));
        Assert.Equal(Weapon("Vexa"), GameData.GetCurrentWeapon());
        Assert.True(r.screen.usingTrialGun);
        Assert.Equal(1, GameData.GetCurrentBonusLeveIndex());
        Assert.Contains($"Bonus Level Index: {alley}, Premium Weapon Index: {Weapon("Vexa")}", r.f.Warnings);
    }

    /// <summary>
    /// One row breaks the level id, the other the weapon id, and either alone drops the offer. Play
    /// then goes from level index 2 to 3 as usual.
    /// </summary>
    [Theory]
    [InlineData("no_such_level", "Lumen", "Could not find bonus level and/or weapon ID! Bonus Level ID: no_such_level, Premium Weapon ID: Lumen")]
    [InlineData("bonus_alley_01", "NoGun", "Could not find bonus level and/or weapon ID! Bonus Level ID: bonus_alley_01, Premium Weapon ID: NoGun")]
    public void Bonus_AnEntryNamingNoLevelOrWeapon_IsSkippedWithTheWarnings(string level, string weapon, string failure)
    {
        using var r = BonusRig(Entry(level, weapon));
        TapForBonus(r);
        Assert.Contains(r.f.Warnings, w => w.StartsWith("WARNING: Could not find bonus level and/or bonus weapon was invalid. Bonus Level Index: "));
        Assert.Contains("Exception is " + failure, r.f.Warnings);
        Assert.False(GameScreenRig.Shown(r.screen.bonusLevelPopupSection));
        Assert.True(r.StepUntil(() => r.gm.levelIndex == 3));
        Assert.False(r.gm.playingBonusLevel);
    }

    [Fact]
    public void Bonus_AStoredIndexPastTheEndOfTheOffers_StartsThemAgain()
    {
        // A single offer with a stored index of 5: the lookup returns to entry 0 and also stores
        // that 0. It is called directly because no screen is involved.
        using var r = BonusRig(Entry("bonus_shipping_01", "Lumen"));
        GameData.SetCurrentBonusLevelIndex(5);
        Assert.True(BonusLevelPopupSection.TryFindOffer(out int level, out int weapon, out _));
        Assert.Equal(0, GameData.GetCurrentBonusLeveIndex());
        Assert.Equal(Weapon("Lumen"), weapon);
        Assert.True(level >= 0);
    }
}
