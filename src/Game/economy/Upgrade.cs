namespace ZentryStrike.Game.Economy;

/// <summary>The four upgrades coins buy, in the order the panel lists them.</summary>
public enum Upgrade
{
    ReloadSpeed,
    ClipSize,
    SteadyAim,
    OfflineEarnings,
}
