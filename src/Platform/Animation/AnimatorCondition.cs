namespace ZentryStrike.Platform.Animation;

/// <summary>One test of a transition. A trigger used with <see cref="AnimatorConditionMode.If"/> is consumed when the transition is taken.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), "A condition's threshold must be a finite number.");
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
        parameterHash = Animator.StringToHash(parameter);
    }

    public string parameter { get; }
    public int parameterHash { get; }
    public AnimatorConditionMode mode { get; }
    public float threshold { get; }
}
