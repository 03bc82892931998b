namespace ZentryStrike.Platform.Animation;

/// <summary>
/// What a layer is playing, as <see cref="Animator.GetCurrentAnimatorStateInfo"/> reports it. During a
/// cross-fade this is the state being faded in. A default value (no controller) matches no name.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Hash of the state's name (<see cref="Animator.StringToHash"/>).</summary>
    public int shortNameHash { get; }

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int fullPathHash { get; }

    /// <summary>Passes played: the fraction of the clip played plus one per completed loop (keeps rising past 1).</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip.</summary>
    public float length { get; }

    /// <summary>The state's speed multiplier.</summary>
    public float speed { get; }

    public bool loop { get; }

    /// <summary>True for the state's name or its "LayerName.StateName" path.</summary>
    public bool IsName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (shortNameHash == 0 && fullPathHash == 0) return false;
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}
