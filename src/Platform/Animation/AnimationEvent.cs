namespace ZentryStrike.Platform.Animation;

/// <summary>
/// A named call at a time of a clip: the animator calls <see cref="functionName"/> on every behaviour of its
/// object that has such a method (with no parameter, or one that <see cref="argument"/> converts to).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        if (!(time >= 0f) || float.IsInfinity(time))
            throw new ArgumentOutOfRangeException(nameof(time), "An event's time must be a finite number of seconds, at least 0.");
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        this.time = time;
        this.functionName = functionName;
        this.argument = argument;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float time { get; }

    public string functionName { get; }

    /// <summary>Passed to the method when it takes one parameter; null calls the parameterless one.</summary>
    public object? argument { get; }
}
