using ZentryStrike.Game.Services;

namespace ZentryStrike.Game.Save;

/// <summary>
/// The few things the save record reads from the weapon database, the level database and the game
/// manager. Their owners set these when they exist; until then each answers with the record's fallback:
/// no weapons, no level database, no publisher library, the old (random) unlock system. Main thread.
/// </summary>
public static class GameDataLinks
{
    /// <summary>The weapon database, or null when there is none yet.</summary>
    public static Func<IWeaponCatalog?> weaponDatabase = NoWeapons;

    /// <summary>Number of levels in the active level database, or null when there is none yet.</summary>
    public static Func<int?> levelCount = NoLevels;

    /// <summary>The game manager's <c>HasTarvoLib</c>.</summary>
    public static Func<bool> hasTarvoLib = No;

    /// <summary>The game manager's <c>TarvoGameSettings</c>; null until the publisher library has started.</summary>
    public static Func<ProjectGameSettings?> tarvoGameSettings = NoSettings;

    /// <summary>Reads and writes the game manager's <c>UseNewWeaponUnlockSystem</c>.</summary>
    public static Func<bool> getUseNewWeaponUnlockSystem = No;
    public static Action<bool> setUseNewWeaponUnlockSystem = Ignore;

    /// <summary>Back to the fallbacks (tests).</summary>
    public static void Reset()
    {
        weaponDatabase = NoWeapons;
        levelCount = NoLevels;
        hasTarvoLib = No;
        tarvoGameSettings = NoSettings;
        getUseNewWeaponUnlockSystem = No;
        setUseNewWeaponUnlockSystem = Ignore;
    }

    static IWeaponCatalog? NoWeapons() => null;
    static int? NoLevels() => null;
    static bool No() => false;
    static ProjectGameSettings? NoSettings() => null;
    static void Ignore(bool value) { }
}
