namespace ZentryStrike.Game.Flow;

/// <summary>When a segment spawns its first wave.</summary>
public enum SpawnTime
{
    /// <summary>When the player starts walking into the segment.</summary>
    SpawnWhenStartMoving = 0,
    /// <summary>When the player arrives.</summary>
    SpawnWhenFinishMoving = 1,
    /// <summary>As soon as the segment object becomes active (when the level is built).</summary>
    SpawnImmediate = 2,
}
