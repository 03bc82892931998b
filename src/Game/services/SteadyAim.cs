namespace ZentryStrike.Game.Services;

/// <summary>Settings record "steadyAim"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class SteadyAim : UpgradeRecord
{
    public float steadyBaseValue = 1f;
    public float steadyIncrease = 0.1f;

    public SteadyAim() : base(capLevel: true, cappedInternal: false, maxLevel: 30) { }

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("steadyBaseValue", () => steadyBaseValue, false);
        AddMapping("steadyIncrease", () => steadyIncrease, false);
    }
}
