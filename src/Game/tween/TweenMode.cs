namespace ZentryStrike.Game.Tween;

/// <summary>What a tween does when its time reaches an end.</summary>
public enum TweenMode
{
    /// <summary>Stops at the end it was heading for.</summary>
    Once = 1,
    /// <summary>Starts the next lap from the other end, carrying the overshoot.</summary>
    Loop = 2,
    /// <summary>Turns round and heads back, reflecting the overshoot.</summary>
    PingPong = 3,
}
