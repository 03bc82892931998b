namespace ZentryStrike.Platform.Animation;

/// <summary>
/// A state of a layer: the clip it plays, its playback speed, whether it loops, and whether it returns to the
/// layer's default state when its clip ends. Speed and loop are read live; a new clip rebinds the animators.
/// </summary>
public sealed class AnimatorState
{
    readonly AnimatorControllerLayer layer;
    AnimationClip? clipField;
    float speedField = 1f;
    float exitDurationField = 0.25f;

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? clip, int index)
    {
        this.layer = layer;
        this.name = name;
        clipField = clip;
        this.index = index;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    internal readonly int index;

    public string name { get; }
    public int nameHash { get; }

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int fullPathHash { get; }

    /// <summary>The authored clip; override controllers swap it by its name. Null plays nothing (the rest pose).</summary>
    public AnimationClip? clip
    {
        get => clipField;
        set { clipField = value; layer.Changed(); }
    }

    /// <summary>Multiplies the animator's speed in this state; 0 holds the pose.</summary>
    public float speed
    {
        get => speedField;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A state's speed must be a finite number of at least 0.");
            speedField = value;
        }
    }

    /// <summary>Whether the state starts over at the clip's end; null follows the played clip's own flag.</summary>
    public bool? loop { get; set; }

    /// <summary>When the clip does not loop: at its end, cross-fade back to the layer's default state.</summary>
    public bool exitToDefault { get; set; }

    /// <summary>Seconds of the cross-fade back to the default state (0 cuts).</summary>
    public float exitDuration
    {
        get => exitDurationField;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A cross-fade time must be a finite number of seconds, at least 0.");
            exitDurationField = value;
        }
    }

    public override string ToString() => $"{layer.name}.{name}";
}
