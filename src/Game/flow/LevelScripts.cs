namespace ZentryStrike.Game.Flow;

/// <summary>Operations for a level's scene events to call.</summary>
public sealed class LevelScripts : Behaviour
{
    /// <summary>A scene trigger of the current segment has fired.</summary>
    public void AddTriggerCount() => GameManager.instance?.AddTriggerCountToCurrentSegement();
}
