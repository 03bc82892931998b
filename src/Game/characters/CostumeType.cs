namespace ZentryStrike.Game.Characters;

/// <summary>A costume family; the game manager maps each to the resource path of its costume set.</summary>
public enum CostumeType
{
    Agent = 0,
    NormalZombie = 10,
    AlternateHumanoid = 20,
    BadGuy = 30,
    BadGuyBoss = 31,
    ShippingHostages = 40,
    OfficeHostages = 41,
    SewerHostages = 42,
}
