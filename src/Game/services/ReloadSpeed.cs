namespace ZentryStrike.Game.Services;

/// <summary>Settings record "reloadSpeed"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class ReloadSpeed : UpgradeRecord
{
    public float speedBaseValue = 1f;
    public float speedIncrease = 0.1f;

    public ReloadSpeed() : base(capLevel: false, cappedInternal: true, maxLevel: 20) { }

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("speedBaseValue", () => speedBaseValue, false);
        AddMapping("speedIncrease", () => speedIncrease, false);
    }
}
