namespace ZentryStrike.Game.Flow;

/// <summary>How a segment picks a free spawn point.</summary>
public enum SpawnType
{
    Random = 0,
    Incremental = 1,
}
