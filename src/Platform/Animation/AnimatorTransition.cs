namespace ZentryStrike.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another, taken at the start of an animator's evaluation when
/// all its conditions hold; the destination fades in over <see cref="duration"/> seconds of animator time.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? source, AnimatorState destination, float duration, AnimatorCondition[] conditions)
    {
        this.source = source;
        this.destination = destination;
        this.duration = duration;
        conditionArray = conditions;
    }

    internal readonly AnimatorCondition[] conditionArray;

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? source { get; }

    public AnimatorState destination { get; }

    /// <summary>Cross-fade seconds; 0 cuts.</summary>
    public float duration { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionArray;

    /// <summary>For a transition from any state: whether it may restart the state the layer is already in.</summary>
    public bool canTransitionToSelf { get; set; } = true;
}
