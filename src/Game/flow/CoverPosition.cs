namespace ZentryStrike.Game.Flow;

/// <summary>The player's cover at a stop; the gun applies it.</summary>
public enum CoverPosition
{
    None = 0,
    /// <summary>Steps out to the left to fire.</summary>
    Left = 1,
    /// <summary>Steps out to the right.</summary>
    Right = 2,
    /// <summary>Crouches, rises to fire.</summary>
    Up = 3,
}
