/*
 * Groups four upgrade records, each created with its own defaults, with a list of upgrade names,
 * and maps all five fields by key.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "upgradeSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class UpgradeSettings : ServerObjectBase
{
    public ClipSize clipSize = new();
    public OfflineEarnings offlineEarnings = new();
    public ReloadSpeed reloadSpeed = new();
    public SteadyAim steadyAim = new();
    /// <summary>
    /// Entries are spelled like the mapping keys below; steadyAim has a record and a key but is
    /// absent from this built-in list.
    /// </summary>
    public string[] upgrades = new[] { "reloadSpeed", "clipSize", "offlineEarnings" };

    protected override void AddMappings()
    {
        AddMapping("clipSize", () => clipSize, false);
        AddMapping("offlineEarnings", () => offlineEarnings, false);
        AddMapping("reloadSpeed", () => reloadSpeed, false);
        AddMapping("steadyAim", () => steadyAim, false);
        AddMapping("upgrades", () => upgrades, false);
    }
}
