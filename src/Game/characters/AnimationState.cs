namespace ZentryStrike.Game.Characters;

/// <summary>A character's animation. The shooting states (4, 5, 6) are armed: the character holds a gun.</summary>
public enum AnimationState
{
    IDLE = 0,
    HANGING = 1,
    DRIVING = 2,
    WALK = 3,
    STEPLEFTSHOOT = 4,
    STEPRIGHTSHOOT = 5,
    CROUCHEDSHOOT = 6,
    HOSTAGEIDLE = 7,
    HOSTAGEHAPPY = 8,
}
