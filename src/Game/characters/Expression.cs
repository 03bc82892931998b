namespace ZentryStrike.Game.Characters;

/// <summary>A face; the index into a character's face renderers.</summary>
public enum Expression
{
    Happy = 0,
    Shock = 1,
    Wince = 2,
    Relief = 3,
}
