namespace ZentryStrike.Game.Flow;

/// <summary>The kind of place a level is set in; picks its theme, music and intermissions.</summary>
public enum LevelType
{
    OFFICE = 0,
    SHIPYARD = 1,
    SEWER = 2,
    ALLEY = 3,
}
