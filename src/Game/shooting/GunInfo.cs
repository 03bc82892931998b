namespace ZentryStrike.Game.Shooting;

/// <summary>Sits on each weapon model's root and names its <see cref="GunData"/>.</summary>
public sealed class GunInfo : Component
{
    public GunData? gunData;
}
