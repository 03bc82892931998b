namespace ZentryStrike.Game.Services;

/// <summary>Settings record "clipSize"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class ClipSize : UpgradeRecord
{
    public int clipIncrease = 1;

    public ClipSize() : base(capLevel: false, cappedInternal: true, maxLevel: 100) { }

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("clipIncrease", () => clipIncrease, false);
    }
}
