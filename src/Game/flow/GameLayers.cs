namespace ZentryStrike.Game.Flow;

/// <summary>Physics layer numbers used in every ray cast and collision mask. Layers 3, 6 and 7 are unused.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Projectile = 8;
    public const int Ground = 9;
    public const int Wall = 10;
    public const int Trigger = 11;
    public const int Ragdoll = 12;
    public const int RagdollCollision = 13;
    public const int Mover = 14;
    public const int CameraTarget = 15;
    public const int GunPreview = 16;
    public const int Player = 17;
    public const int PlayerTrigger = 18;
}
