namespace ZentryStrike.Game.Tests.Util.Fixtures;

/// <summary>A behaviour that counts its lifecycle calls, to see what a pool's instances went through.</summary>
public sealed class Probe : Behaviour
{
    [NonSerialized] public int awakes, enables, disables;
    public int tag;

    protected override void Awake() => awakes++;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}
