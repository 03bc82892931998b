namespace ZentryStrike.Game.Characters;

/// <summary>Who a spawn point is for (there is no value 1).</summary>
public enum SpawnPointType
{
    Grunt = 0,
    Hostage = 2,
}
