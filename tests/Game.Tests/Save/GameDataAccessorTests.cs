/*
 * Exercises the static accessors of GameData for stars, points, upgrades, weapons and the weapon
 * being earned. Each test works on the shared current record, which loads on first use and starts
 * new when no file exists. A new record takes its weapon list from the installed catalog, so tests
 * that need weapons install one before they touch the record. The fixture is disposed after each
 * test, which forgets the record so that nothing carries over.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;

namespace ZentryStrike.Game.Tests.Save;

public sealed class GameDataAccessorTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Asks for the current record at each use, so it follows a record replaced by a load.
    /// </summary>
    static List<LevelSaveData> Levels => GameData.current.levelSaveData;

    /// <summary>
    /// The stars passed in decide the unlock, not the stars kept: 2 before and 0 now keeps 2 but
    /// leaves the next level locked, while 3 before and 1 now keeps 3 and unlocks it. Level 1998
    /// unlocks 1999, the last slot.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0, false)]
    [InlineData(4, 0, 2, 2, true)]
    [InlineData(4, 3, 1, 3, true)]
    [InlineData(4, 2, 0, 2, false)]
    [InlineData(1998, 0, 1, 1, true)]
    public void SetLevelStars_KeepsTheBest_AndAnyStarUnlocksTheNextLevel(int level, int before, int stars, int after, bool nextUnlocked)
    {
        // Written straight to the slot, so the setup does not unlock the next level by itself.
        Levels[level].stars = before;

        GameData.SetLevelStars(level, stars);

        Assert.Equal(after, Levels[level].stars);
        Assert.Equal(nextUnlocked, Levels[level + 1].unlocked);
    }

    [Fact]
    public void SetLevelStars_OnTheLastSlot_UnlocksNothing()
    {
        // Slot 1999 is the last of 2000, so there is no next slot to unlock. The count stays at 1
        // for level 0, which starts unlocked; earning stars does not unlock level 1999 itself.
        GameData.SetLevelStars(1999, 3);

        Assert.Equal(3, Levels[1999].stars);
        Assert.Equal(1, GameData.GetNumberOfUnlockedLevels());
        Assert.Same(Levels[1999], GameData.GetLevelData(1999));
    }

    [Fact]
    public void LevelCounts_OnlyCountUnlockedLevels()
    {
        // Unlocks level 1, so levels 0, 1 and 2 end up unlocked. Two of them have stars, and the
        // total is 3 + 2 + 0 = 5, without the three on locked level 10.
        GameData.SetLevelStars(0, 3);
        GameData.SetLevelStars(1, 2); // unlocks 2
        Levels[2].stars = 0;
        Levels[10].stars = 3; // locked: counts nowhere

        Assert.Equal(3, GameData.GetNumberOfUnlockedLevels());
        Assert.Equal(2, GameData.GetNumberOfCompletedLevels());
        Assert.Equal(5, GameData.GetNumberOfStars());
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void SetArmour_StoresNegativeAsZero(int armour, int stored)
    {
        GameData.SetArmour(armour);
        Assert.Equal(stored, GameData.GetArmour());
    }

    /// <summary>
    /// The sums are 0.5, 1.2 and -0.3, and the last two are held at 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.7f, 1f)]
    [InlineData(0.2f, -0.5f, 0f)]
    public void AddProgressToUnlock_StaysWithinZeroAndOne(float start, float add, float expected)
    {
        GameData.current.currentUnlockSaveData.progress = start;
        GameData.AddProgressToUnlock(add);
        Assert.Equal(expected, GameData.GetCurrentUnlockProgress(), 5);
    }

    [Fact]
    public void Upgrades_EachRaiseTheirOwnLevel()
    {
        // From a common start of 1 the levels are raised once, twice, three times and not at all,
        // so an upgrade that touched the wrong level would show.
        GameData.SetUpgradeLevels(1);
        GameData.UpgradeGunClipSize();
        GameData.UpgradeReloadLevel();
        GameData.UpgradeReloadLevel();
        GameData.UpgradeWeaponSway();
        GameData.UpgradeWeaponSway();
        GameData.UpgradeWeaponSway();

        Assert.Equal((2, 3, 4, 1), (GameData.GetClipSizeLevel(), GameData.GetReloadLevel(), GameData.GetSwayLevel(), GameData.GetInvestmentLevel()));
    }

    /// <summary>
    /// The first case would pass the largest int by 90. int.MinValue has no positive counterpart,
    /// so a check that negates the amount would go wrong there.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]   // a full bank stays full instead of wrapping negative
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(50, -100, 0)]                            // spending more than the bank holds leaves it empty
    [InlineData(0, int.MinValue, 0)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    public void AddPoints_KeepsTheBankWithinZeroAndTheLargestInt(int bank, int add, int expected)
    {
        GameData.current.points = bank;
        GameData.AddPoints(add);
        Assert.Equal(expected, GameData.GetPoints());
    }

    [Fact]
    public void Upgrades_AtTheLargestLevel_StayThere()
    {
        // One more step from here would wrap to a negative level.
        GameData.SetUpgradeLevels(int.MaxValue);
        GameData.UpgradeGunClipSize();
        GameData.UpgradeReloadLevel();
        GameData.UpgradeWeaponSway();
        GameData.UpgradeInvestment();
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
            (GameData.GetClipSizeLevel(), GameData.GetReloadLevel(), GameData.GetSwayLevel(), GameData.GetInvestmentLevel()));
    }

    [Fact]
    public void PointsAndGames_Accumulate()
    {
        GameData.AddPoints(150);
        GameData.AddPoints(-50);
        GameData.AddGame();
        GameData.AddGame();

        Assert.Equal(100, GameData.GetPoints());
        Assert.Equal(2UL, GameData.GetGames());
    }

    [Fact]
    public void WeaponLists_FollowTheRecordOrder_AndLeaveOutPremiumFromTheUnlockable()
    {
        // The star marks a premium weapon and is not part of the name, so Golden is 1 and Laser is
        // 4. With 0 and 2 unlocked, only 3 is both locked and not premium.
        WeaponCatalogFixture.With("Pistol", "*Golden", "Rifle", "Shotgun", "*Laser").Install();
        GameData.UnlockWeapon(2);
        GameData.UnlockWeapon(0);

        Assert.Equal(new[] { 0, 2 }, GameData.GetUnlockedWeaponIndices());
        Assert.Equal(new[] { 0, 2 }, GameData.GetUnlockedWeapons().Select(w => w.weaponIndex));
        Assert.Equal(new[] { 3 }, GameData.GetUnlockableWeapons().Select(w => w.weaponIndex));
    }

    [Fact]
    public void UnlockWeapon_BeyondTheStoredList_GrowsItToKeepTheAward()
    {
        // The file holds only weapons 0 and 1, and the builder unlocks the even ones. Awarding 4
        // has to add 2 and 3 as locked entries too, so that position and weapon index stay equal.
        new SaveFileBuilder { weapons = 2 }.WriteTo(fx.SaveCopy(".dat"));
        GameData.Load();

        GameData.UnlockWeapon(4);

        Assert.Equal(new[] { (0, true), (1, false), (2, false), (3, false), (4, true) },
            GameData.current.weaponSaveData.Select(w => (w.weaponIndex, w.unlocked)));
    }

    [Fact]
    public void UnlockAll_UsesTheDatabases_ThenSaves()
    {
        WeaponCatalogFixture.With("A", "B", "C").Install();
        // Each of the 12 levels is given three stars, hence the 36 below.
        GameDataLinks.levelCount = () => 12;

        GameData.UnlockAllLevels();
        GameData.UnlockAllWeapons();
        // The save runs in the background. It has to finish before the record is dropped, or the
        // load could miss the file.
        fx.FinishWrites();

        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(12, GameData.GetNumberOfUnlockedLevels());
        Assert.Equal(36, GameData.GetNumberOfStars());
        Assert.Equal(new[] { 0, 1, 2 }, GameData.GetUnlockedWeaponIndices());
    }

    /// <summary>
    /// The weapon not won joins the back of the queue before the front is taken. With 5, 6 queued
    /// and 1 not won, 5 comes out and 6, 1 remain; with an empty queue, 1 goes in and comes
    /// straight back. An empty queue with nothing to requeue gives index 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 5, 6 }, 1, 5, new[] { 6 })]
    [InlineData(true, new[] { 5, 6 }, 1, 5, new[] { 6, 1 })]
    [InlineData(false, new int[0], 1, 0, new int[0])]
    [InlineData(true, new int[0], 1, 1, new int[0])]
    public void NextUnlock_TakesTheFrontOfTheOrder_AndRequeuesAWeaponNotWon(bool didNotUnlock, int[] queue, int index, int newIndex, int[] left)
    {
        var unlock = new CurrentUnlockSaveData(index, 0.8f);
        foreach (var q in queue) unlock.unlockOrderIndices.Enqueue(q);

        unlock.InitialiseToNextUnlock(didNotUnlock);

        Assert.Equal(newIndex, unlock.index);
        Assert.Equal(0f, unlock.progress);
        Assert.Equal(left, unlock.unlockOrderIndices);
    }

    [Fact]
    public void RandomUnlock_DrawsAmongUnlockableWeaponsOnly()
    {
        // Weapon 1 is premium and 3 is unlocked next, which leaves 0 and 2 to draw from. The fixed
        // seed makes the 200 draws repeatable.
        WeaponCatalogFixture.With("A", "*B", "C", "D").Install();
        GameData.UnlockWeapon(3);
        Random.InitState(7);
        var seen = new HashSet<int>();
        var unlock = GameData.GetCurrentUnlockData();

        for (int i = 0; i < 200; i++)
        {
            // Set again each round, so the zero below is the work of this draw.
            unlock.progress = 0.5f;
            unlock.InitialiseToRandomUnlock();
            Assert.Equal(0f, unlock.progress);
            seen.Add(unlock.index);
        }

        Assert.Equal(new[] { 0, 2 }, seen.Order());
    }

    [Fact]
    public void RandomUnlock_WithNothingLeft_ChangesNothing()
    {
        // A gets unlocked and B is premium, so no candidate is left and both index and progress
        // must stay as set.
        WeaponCatalogFixture.With("A", "*B").Install();
        GameData.UnlockWeapon(0);
        var unlock = GameData.GetCurrentUnlockData();
        unlock.index = 0;
        unlock.progress = 0.5f;

        GameData.SetToNewUnlock(false);

        Assert.Equal((0, 0.5f), (unlock.index, unlock.progress));
    }

    [Theory]
    [InlineData(true, 3, 7)]    // the two queued, and weapon 0, still locked, being earned
    [InlineData(false, 3, 1)]
    public void UnlockSystemSwitch_ChoosesOrderOrRandom(bool useOrder, int unlockable, int next)
    {
        WeaponCatalogFixture.With("A", "B", "C").Install();
        GameDataLinks.getUseNewWeaponUnlockSystem = () => useOrder;
        var unlock = GameData.GetCurrentUnlockData();
        unlock.unlockOrderIndices.Enqueue(7);
        unlock.unlockOrderIndices.Enqueue(8);
        // Seeding, drawing once over the 3 locked weapons and seeding again predicts the pick.
        // This holds only while the random unlock makes a single draw over the same list and
        // nothing draws before it.
        Random.InitState(1);
        int randomPick = GameData.GetUnlockableWeapons()[Random.Range(0, 3)].weaponIndex;
        Random.InitState(1);

        Assert.Equal(unlockable, GameData.GetNumberOfUnlockableWeapons());
        GameData.SetToNewUnlock(false);

        Assert.Equal(useOrder ? next : randomPick, unlock.index);
    }

    [Fact]
    public void Unlock_AwardsTheWeaponAndSelectsIt()
    {
        WeaponCatalogFixture.With("A", "B", "C").Install();
        // Unlock acts on the weapon index held here, so 2 is both awarded and selected.
        GameData.GetCurrentUnlockData().index = 2;

        GameData.GetCurrentUnlockData().Unlock();

        Assert.Equal(2, GameData.GetCurrentWeapon());
        Assert.Equal(new[] { 2 }, GameData.GetUnlockedWeaponIndices());
    }
}
