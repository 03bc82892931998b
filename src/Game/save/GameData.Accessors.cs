namespace ZentryStrike.Game.Save;

// Reads and changes of the current record. Callers save right after a change.
public sealed partial class GameData
{
    public static LevelSaveData GetLevelData(int index) => current.levelSaveData[index];

    /// <summary>Stars only ever go up; any star unlocks the next level (the last slot has none).</summary>
    public static void SetLevelStars(int levelIndex, int stars)
    {
        var levels = current.levelSaveData;
        var level = levels[levelIndex];
        level.stars = Math.Max(level.stars, stars);
        if (stars > 0 && levelIndex < MAX_LEVELS_V2 - 1) levels[levelIndex + 1].unlocked = true;
    }

    public static int GetNumberOfUnlockedLevels()
    {
        int n = 0;
        foreach (var level in current.levelSaveData)
            if (level.unlocked) n++;
        return n;
    }

    public static int GetNumberOfCompletedLevels()
    {
        int n = 0;
        foreach (var level in current.levelSaveData)
            if (level.unlocked && level.stars >= 1) n++;
        return n;
    }

    public static int GetNumberOfStars()
    {
        int n = 0;
        foreach (var level in current.levelSaveData)
            if (level.unlocked) n += level.stars;
        return n;
    }

    /// <summary>Every level of the level database unlocked with 3 stars (without a database: every slot), then saved.</summary>
    public static void UnlockAllLevels()
    {
        var levels = current.levelSaveData;
        int count = Math.Min(GameDataLinks.levelCount() ?? levels.Count, levels.Count);
        for (int i = 0; i < count; i++)
        {
            levels[i].unlocked = true;
            levels[i].stars = 3;
        }
        Save(false);
    }

    public static int GetCurrentWeapon() => current.currentWeaponIndex;

    public static void SetCurrentWeapon(int weaponIndex) => current.currentWeaponIndex = weaponIndex;

    /// <summary>
    /// Unlocks the weapon record at <paramref name="weaponIndex"/>. A weapon added to the database after the
    /// save was written has no record yet; the list grows to reach it, so the award is kept.
    /// </summary>
    public static void UnlockWeapon(int weaponIndex)
    {
        var weapons = current.weaponSaveData;
        for (int i = weapons.Count; i <= weaponIndex; i++) weapons.Add(new WeaponSaveData(i, false));
        weapons[weaponIndex].unlocked = true;
    }

    /// <summary>Every weapon of the database unlocked (without a database: every stored record), then saved.</summary>
    public static void UnlockAllWeapons()
    {
        int count = GameDataLinks.weaponDatabase()?.weaponCount ?? current.weaponSaveData.Count;
        for (int i = 0; i < count; i++) UnlockWeapon(i);
        Save(false);
    }

    public static List<WeaponSaveData> GetUnlockedWeapons()
    {
        var result = new List<WeaponSaveData>();
        foreach (var weapon in current.weaponSaveData)
            if (weapon.unlocked) result.Add(weapon);
        return result;
    }

    public static List<int> GetUnlockedWeaponIndices()
    {
        var result = new List<int>();
        foreach (var weapon in current.weaponSaveData)
            if (weapon.unlocked) result.Add(weapon.weaponIndex);
        return result;
    }

    /// <summary>Locked weapon records whose weapon the database does not mark premium, in list order.</summary>
    public static List<WeaponSaveData> GetUnlockableWeapons()
    {
        var database = GameDataLinks.weaponDatabase();
        var result = new List<WeaponSaveData>();
        foreach (var weapon in current.weaponSaveData)
        {
            if (weapon.unlocked) continue;
            bool premium = database is not null && weapon.weaponIndex >= 0 && weapon.weaponIndex < database.weaponCount
                           && database.IsPremium(weapon.weaponIndex);
            if (!premium) result.Add(weapon);
        }
        return result;
    }

    /// <summary>
    /// Weapons still to be won through the progress bar. With the unlock order: those queued, and the one being
    /// earned while it is still locked; the weapon being earned left the queue, so counting the queue alone would
    /// leave the last weapon of the order never shown. Otherwise: every locked weapon that is not premium.
    /// </summary>
    public static int GetNumberOfUnlockableWeapons()
    {
        if (!GameDataLinks.getUseNewWeaponUnlockSystem()) return GetUnlockableWeapons().Count;
        var unlock = current.currentUnlockSaveData;
        return unlock.unlockOrderIndices.Count + (IsWeaponLocked(unlock.index) ? 1 : 0);
    }

    /// <summary>True when weapon <paramref name="weaponIndex"/> has a record and it is locked.</summary>
    public static bool IsWeaponLocked(int weaponIndex)
    {
        var weapons = current.weaponSaveData;
        return weaponIndex >= 0 && weaponIndex < weapons.Count && !weapons[weaponIndex].unlocked;
    }

    public static void SetToNewUnlock(bool didNotUnlock)
    {
        if (GameDataLinks.getUseNewWeaponUnlockSystem()) current.currentUnlockSaveData.InitialiseToNextUnlock(didNotUnlock);
        else current.currentUnlockSaveData.InitialiseToRandomUnlock();
    }

    public static CurrentUnlockSaveData GetCurrentUnlockData() => current.currentUnlockSaveData;

    public static float GetCurrentUnlockProgress() => current.currentUnlockSaveData.progress;

    public static void AddProgressToUnlock(float progress)
    {
        var unlock = current.currentUnlockSaveData;
        unlock.progress = Mathf.Clamp01(unlock.progress + progress);
    }

    public static int GetCurrentTrialWeaponIndex() => current.currentUnlockSaveData.trialIndex;

    public static void SetCurrentTrialWeaponIndex(int index) => current.currentUnlockSaveData.trialIndex = index;

    public static int GetCurrentBonusLeveIndex() => current.currentUnlockSaveData.bonusLevelIndex;

    public static void SetCurrentBonusLevelIndex(int index) => current.currentUnlockSaveData.bonusLevelIndex = index;

    public static int GetCurrentRetryNumber() => current.currentUnlockSaveData.currentLevelRetries;

    public static void SetCurrentRetryNumber(int retryNumber) => current.currentUnlockSaveData.currentLevelRetries = retryNumber;

    public static int GetArmour() => current.currentUnlockSaveData.currentArmour;

    /// <summary>A negative amount is stored as 0.</summary>
    public static void SetArmour(int armour) => current.currentUnlockSaveData.currentArmour = Math.Max(0, armour);

    public static int GetReloadLevel() => current.upgradeSaveData.reloadSpeedLevel;

    public static int GetClipSizeLevel() => current.upgradeSaveData.clipSizeLevel;

    public static int GetSwayLevel() => current.upgradeSaveData.aimSwayLevel;

    public static int GetInvestmentLevel() => current.upgradeSaveData.investmentLevel;

    // An uncapped upgrade bought without end stays at the largest level rather than wrapping to a negative one.
    public static void UpgradeReloadLevel() => current.upgradeSaveData.reloadSpeedLevel = OneMore(current.upgradeSaveData.reloadSpeedLevel);

    public static void UpgradeGunClipSize() => current.upgradeSaveData.clipSizeLevel = OneMore(current.upgradeSaveData.clipSizeLevel);

    public static void UpgradeWeaponSway() => current.upgradeSaveData.aimSwayLevel = OneMore(current.upgradeSaveData.aimSwayLevel);

    public static void UpgradeInvestment() => current.upgradeSaveData.investmentLevel = OneMore(current.upgradeSaveData.investmentLevel);

    static int OneMore(int level) => level == int.MaxValue ? level : level + 1;

    public static void SetUpgradeLevels(int level)
    {
        var upgrades = current.upgradeSaveData;
        upgrades.clipSizeLevel = level;
        upgrades.reloadSpeedLevel = level;
        upgrades.aimSwayLevel = level;
        upgrades.investmentLevel = level;
    }

    public static int GetPoints() => current.points;

    /// <summary>Adds to the bank (a negative amount spends), kept within 0 and the largest int: a full bank stays full.</summary>
    public static void AddPoints(int points) => current.points = (int)Math.Clamp((long)current.points + points, 0L, int.MaxValue);

    public static ulong GetGames() => current.games;

    public static void AddGame() => current.games++;
}
