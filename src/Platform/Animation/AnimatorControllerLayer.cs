namespace ZentryStrike.Platform.Animation;

/// <summary>
/// One state machine of a controller. Layer 0 sets the pose; a later layer blends its own bones' channels over
/// it by the layer's weight. Transitions are tried in the order they were added; the first that holds is taken.
/// </summary>
public sealed class AnimatorControllerLayer
{
    readonly AnimatorController controller;
    readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorTransition> transitionList = new();
    AnimatorState? defaultStateField;
    float defaultWeightField;

    internal AnimatorControllerLayer(AnimatorController controller, string name, float defaultWeight, int index)
    {
        this.controller = controller;
        this.name = name;
        defaultWeightField = defaultWeight;
        this.index = index;
    }

    internal readonly int index;

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    /// <summary>The state a fresh animator starts in and non-looping states exit to; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateField;
        set
        {
            if (value is not null && !stateList.Contains(value))
                throw new ArgumentException($"State \"{value.name}\" is not in layer \"{name}\".", nameof(value));
            defaultStateField = value;
            Changed();
        }
    }

    /// <summary>The layer's weight in a fresh animator (layer 0 always counts fully).</summary>
    public float defaultWeight
    {
        get => defaultWeightField;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), "A layer weight must be between 0 and 1.");
            defaultWeightField = value;
        }
    }

    /// <summary>Whether behaviours on the animator's object get <c>OnAnimatorIK</c> for this layer.</summary>
    public bool ikPass { get; set; } = true;

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in stateList)
            if (s.name == stateName) return s;
        return null;
    }

    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in stateList)
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(stateName);
        int hash = Animator.StringToHash(stateName);
        foreach (var s in stateList)
        {
            if (s.name == stateName) throw new ArgumentException($"Layer \"{name}\" already has a state \"{stateName}\".", nameof(stateName));
            if (s.nameHash == hash) throw new ArgumentException($"State names \"{s.name}\" and \"{stateName}\" hash alike; rename one.", nameof(stateName));
        }
        var state = new AnimatorState(this, stateName, clip, stateList.Count);
        stateList.Add(state);
        defaultStateField ??= state;
        Changed();
        return state;
    }

    /// <summary>From any state, when <paramref name="trigger"/> is set (declared as a trigger if new); consumes it.</summary>
    public AnimatorTransition AddAnyStateTransition(string trigger, AnimatorState destination, float durationSeconds)
    {
        controller.DeclareTrigger(trigger);
        return AddTransition(null, destination, durationSeconds, new AnimatorCondition(trigger, AnimatorConditionMode.If));
    }

    /// <summary>From <paramref name="source"/> (null: any state) when every condition holds; parameters must be declared first.</summary>
    public AnimatorTransition AddTransition(AnimatorState? source, AnimatorState destination, float durationSeconds, params AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(conditions);
        if (!stateList.Contains(destination)) throw new ArgumentException($"State \"{destination.name}\" is not in layer \"{name}\".", nameof(destination));
        if (source is not null && !stateList.Contains(source)) throw new ArgumentException($"State \"{source.name}\" is not in layer \"{name}\".", nameof(source));
        if (!(durationSeconds >= 0f) || float.IsInfinity(durationSeconds))
            throw new ArgumentOutOfRangeException(nameof(durationSeconds), "A cross-fade time must be a finite number of seconds, at least 0.");
        if (conditions.Length == 0)
            throw new ArgumentException("A transition needs at least one condition; a state's end is handled by its exitToDefault.", nameof(conditions));
        foreach (var c in conditions) controller.CheckCondition(c);
        var t = new AnimatorTransition(source, destination, durationSeconds, (AnimatorCondition[])conditions.Clone());
        transitionList.Add(t);
        Changed();
        return t;
    }

    internal void Changed() => controller.Changed();
}
