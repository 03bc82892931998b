using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// Every number of the four upgrades: costs, caps, and what a level does to the gun's reload and clip, the aim's
/// sway and the offline earnings. Each answer reads the current remote settings record, or the fixed fallbacks
/// when there is none (or before the publisher library has started), and never caches it, so a settings update
/// counts from the next question. The component sits in the main scene and registers itself as
/// <see cref="instance"/>; the answers themselves need no scene, so the gun, the aim and the tests ask without one.
/// Main thread only.
/// </summary>
public sealed class UpgradeManagerSettings : Behaviour
{
    public static UpgradeManagerSettings? instance;

    /// <summary>The upgrades shown without the publisher library, by their names in the settings' "upgrades" list.</summary>
    public static readonly IReadOnlyList<string> DefaultUpgrades = new[] { "reloadSpeed", "clipSize", "offlineEarnings" };

    // The records as they read without settings: each record's fields start at its fallbacks.
    static readonly ReloadSpeed FallbackReloadSpeed = new();
    static readonly ClipSize FallbackClipSize = new();
    static readonly SteadyAim FallbackSteadyAim = new();
    static readonly OfflineEarnings FallbackOfflineEarnings = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static UpgradeSettings? Remote => GameManager.TarvoGameSettings?.gameplaySettings?.upgradeSettings;

    public static ReloadSpeed ReloadSpeedSettings => Remote?.reloadSpeed ?? FallbackReloadSpeed;
    public static ClipSize ClipSizeSettings => Remote?.clipSize ?? FallbackClipSize;
    public static SteadyAim SteadyAimSettings => Remote?.steadyAim ?? FallbackSteadyAim;
    public static OfflineEarnings OfflineEarningsSettings => Remote?.offlineEarnings ?? FallbackOfflineEarnings;

    /// <summary>The settings record of <paramref name="upgrade"/>.</summary>
    public static UpgradeRecord Record(Upgrade upgrade) => upgrade switch
    {
        Upgrade.ReloadSpeed => ReloadSpeedSettings,
        Upgrade.ClipSize => ClipSizeSettings,
        Upgrade.SteadyAim => SteadyAimSettings,
        Upgrade.OfflineEarnings => OfflineEarningsSettings,
        _ => throw new ArgumentOutOfRangeException(nameof(upgrade), upgrade, "Not an upgrade."),
    };

    /// <summary>The upgrade buttons to show, in order: the settings' "upgrades" (read once the library has started), else three.</summary>
    public static IReadOnlyList<string> ShownUpgrades =>
        GameManager.HasTarvoLib && Remote?.upgrades is { } names ? names : DefaultUpgrades;

    /// <summary>The saved level of <paramref name="upgrade"/> (0 before a save is loaded).</summary>
    public static int SavedLevel(Upgrade upgrade)
    {
        if (!GameData.IsLoaded()) return 0;
        return upgrade switch
        {
            Upgrade.ReloadSpeed => GameData.GetReloadLevel(),
            Upgrade.ClipSize => GameData.GetClipSizeLevel(),
            Upgrade.SteadyAim => GameData.GetSwayLevel(),
            _ => GameData.GetInvestmentLevel(),
        };
    }

    /// <summary>
    /// Coins for the level after <paramref name="level"/>: "costInitialValue" from level 0, then "costIncreaseValue" ×
    /// (level + 1), so 100, 300, 450, 600 … with the fallbacks. Worked out wide and kept within 0 and the largest int.
    /// </summary>
    public static int Cost(UpgradeRecord record, int level)
    {
        long cost = level <= 0 ? record.costInitialValue : (long)record.costIncreaseValue * (level + 1L);
        return (int)Math.Clamp(cost, 0L, int.MaxValue);
    }

    public static int Cost(Upgrade upgrade, int level) => Cost(Record(upgrade), level);

    /// <summary>
    /// The level shows as the maximum (and stops) where the record caps it, and at the largest level a save holds,
    /// so an uncapped upgrade never takes coins for a level it cannot add.
    /// </summary>
    public static bool AtMax(UpgradeRecord record, int level) => level == int.MaxValue || record.capLevel && level >= record.maxLevel;

    /// <summary>
    /// Whether a purchase may raise <paramref name="level"/>: always when the cap is not enforced on purchase
    /// ("cappedInternal") or there is none ("capLevel" false), else below the maximum. Affordability is the
    /// button's business, not this.
    /// </summary>
    public static bool CanApply(UpgradeRecord record, int level) =>
        level != int.MaxValue && (record.cappedInternal || !record.capLevel || level != record.maxLevel);

    /// <summary>
    /// Reload seconds at reload level <paramref name="level"/>: the base less "speedIncrease" per level, within 0 and the
    /// base. The base is "speedBaseValue" once the publisher library has started, the weapon's own time before.
    /// </summary>
    public static float ReloadDuration(float weaponReloadTime, int level)
    {
        var record = ReloadSpeedSettings;
        float baseTime = GameManager.HasTarvoLib ? record.speedBaseValue : weaponReloadTime;
        if (!(baseTime > 0f)) return 0f;
        return Mathf.Clamp(baseTime - record.speedIncrease * level, 0f, baseTime);
    }

    /// <summary>Rounds per clip at clip-size level <paramref name="level"/>, kept within 0 and the largest int.</summary>
    public static int ClipSize(int weaponClipSize, int level)
    {
        long size = weaponClipSize + (long)level * ClipSizeSettings.clipIncrease;
        return (int)Math.Clamp(size, 0L, int.MaxValue);
    }

    /// <summary>
    /// The share of the aim's sway left at steady-aim level <paramref name="level"/>: 1 at level 0, 0 at "maxLevel",
    /// each level taking off an equal share, so every purchase is felt the same. A maximum of 0 or less steadies nothing.
    /// </summary>
    public static float SteadyAimFactor(int level, int maxLevel)
    {
        if (maxLevel <= 0) return 1f;
        return 1f - Mathf.Clamp01((float)level / maxLevel);
    }

    public static float SteadyAimFactor(int level) => SteadyAimFactor(level, SteadyAimSettings.maxLevel);

    /// <summary>Coins a minute away earns at offline-earnings level <paramref name="level"/>: the base plus the increase per level.</summary>
    public static double CoinsPerMinute(int level)
    {
        var record = OfflineEarningsSettings;
        return record.offlineBaseValue + (double)record.offlineBaseIncrease * level;
    }

    /// <summary>Milliseconds away that are never paid (the first stretch of every absence).</summary>
    public static long MinTimeAwayMs => Math.Max(0, OfflineEarningsSettings.minTimeAway);

    /// <summary>Milliseconds away paid at most.</summary>
    public static long MaxTimeAwayMs => Math.Max(0, OfflineEarningsSettings.maxTimeAway);
}
