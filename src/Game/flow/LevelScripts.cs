using ZentryStrike.Game.Tween;

namespace ZentryStrike.Game.Flow;

/// <summary>Operations for a level's scene events to call.</summary>
public sealed class LevelScripts : Behaviour
{
    /// <summary>A scene trigger of the current segment has fired.</summary>
    public void AddTriggerCount() => GameManager.instance?.AddTriggerCountToCurrentSegement();

    /// <summary>Every position tween in <paramref name="gameObject"/> and below it starts over from its beginning.</summary>
    public void ResetAndPlayTweenPositions(GameObject gameObject)
    {
        foreach (var tween in PositionTweens(gameObject)) tween.ResetAndPlay(true);
    }

    /// <summary>
    /// Every position tween in <paramref name="gameObject"/> and below it, put at its beginning, plays backwards from
    /// its end. One still playing keeps playing from the beginning it was put at, so it stops there.
    /// </summary>
    public void ResetReverseAndPlayTweenPositions(GameObject gameObject)
    {
        foreach (var tween in PositionTweens(gameObject))
        {
            tween.Reset(true);
            tween.ReverseAndPlay();
        }
    }

    // Inactive ones too: a tween whose object is off plays once the object comes on.
    static TweenPosition[] PositionTweens(GameObject? gameObject)
    {
        if (!gameObject.IsAlive())
        {
            Debug.LogWarning("WARNING: LevelScripts was given no object to play the position tweens of.");
            return Array.Empty<TweenPosition>();
        }
        return gameObject.GetComponentsInChildren<TweenPosition>(true);
    }
}
