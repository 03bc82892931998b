namespace ZentryStrike.Game.Flow;

/// <summary>How a character died; indexes the level statistics' kill counters.</summary>
public enum KillType
{
    Normal = 0,
    Headshot = 1,
    Environment = 2,
    Barrel = 3,
}
