/*
 * Adds the offline-earning amounts and time limits to the values an UpgradeRecord already has.
 */
namespace ZentryStrike.Game.Services;

/// <summary>Settings record "offlineEarnings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class OfflineEarnings : UpgradeRecord
{
    public int offlineBaseValue = 0;
    public int offlineBaseIncrease = 5;
    public int minTimeAway = 60000;
    /// <summary>
    /// The default is 120 times minTimeAway (7200000 / 60000); nothing here enforces that order.
    /// </summary>
    public int maxTimeAway = 7200000;

    public OfflineEarnings() : base(capLevel: true, cappedInternal: false, maxLevel: 30) { }

    protected override void AddMappings()
    {
        // Runs the inherited mapping step first; without this call the override would replace it.
        base.AddMappings();
        AddMapping("offlineBaseValue", () => offlineBaseValue, false);
        AddMapping("offlineBaseIncrease", () => offlineBaseIncrease, false);
        AddMapping("minTimeAway", () => minTimeAway, false);
        AddMapping("maxTimeAway", () => maxTimeAway, false);
    }
}
