/*
 * Holds the layers and parameters of one animator graph and keeps them consistent as they are
 * added. Parameters sit in a list, and a map from name hash to list index gives each one its slot.
 * Layers call back into their controller to declare triggers, check conditions and report changes,
 * and each reported change raises a version number. The overrides at the end present the
 * controller as its own graph, with clips used exactly as authored.
 */
namespace ZentryStrike.Platform.Animation;

/// <summary>
/// The state graph animators play: layers of states and transitions, and the parameters transitions test.
/// An asset shared by animators; edits while animators play it make them rebind (keeping their states by name).
/// A JSON form is read by <see cref="FromJson"/>. Main thread only.
/// </summary>
public sealed partial class AnimatorController : RuntimeAnimatorController
{
    readonly List<AnimatorControllerLayer> layerList = new();
    internal readonly List<AnimatorControllerParameter> parameterList = new();
    /// <summary>
    /// Maps a name's hash to its index in parameterList. The two must grow together, and the order
    /// of the list must not change, or slots would point at the wrong parameter.
    /// </summary>
    readonly Dictionary<int, int> parameterSlots = new();
    int versionField;

    /// <summary>Creates a controller with one layer, its base layer.</summary>
    public AnimatorController(string name, string baseLayerName = "Base Layer")
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        // Ensures that layerList[0], and so baseLayer, exists from construction on.
        AddLayer(baseLayerName);
    }

    /// <summary>
    /// A live view of the list, not a copy: layers added later show up in it.
    /// </summary>
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    public AnimatorControllerLayer baseLayer => layerList[0];

    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(layerName);
        foreach (var l in layerList)
            if (l.name == layerName) throw new ArgumentException($"Controller \"{name}\" already has a layer \"{layerName}\".", nameof(layerName));
        // The count before the add becomes the index, so the first layer gets 0. The weight goes
        // through the property's setter because the constructor does not check its range; a bad
        // weight throws before the list is touched.
        var layer = new AnimatorControllerLayer(this, layerName, 1f, layerList.Count) { defaultWeight = defaultWeight };
        layerList.Add(layer);
        Changed();
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterName);
        int hash = Animator.StringToHash(parameterName);
        // Slots are looked up by hash alone, so two different names with the same hash cannot
        // coexist; the message tells that case from a plain duplicate.
        if (parameterSlots.TryGetValue(hash, out int existing))
        {
            var p = parameterList[existing];
            throw new ArgumentException(p.name == parameterName
                ? $"Controller \"{name}\" already has a parameter \"{parameterName}\"."
                : $"Parameter names \"{p.name}\" and \"{parameterName}\" hash alike; rename one.", nameof(parameterName));
        }
        var parameter = new AnimatorControllerParameter(parameterName, type);
        // The count before the add is the new slot: the third parameter gets slot 2.
        parameterSlots.Add(hash, parameterList.Count);
        parameterList.Add(parameter);
        Changed();
        return parameter;
    }

    /// <summary>Shorthand for the base layer's <see cref="AnimatorControllerLayer.AddState"/>.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip) => baseLayer.AddState(stateName, clip);

    /// <summary>Shorthand for the base layer's <see cref="AnimatorControllerLayer.AddAnyStateTransition"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(string trigger, AnimatorState destination, float durationSeconds) =>
        baseLayer.AddAnyStateTransition(trigger, destination, durationSeconds);

    /// <summary>
    /// The name is compared after the hash lookup, so a different name that happens to share a hash
    /// gives null instead of the wrong parameter.
    /// </summary>
    public AnimatorControllerParameter? FindParameter(string parameterName) =>
        parameterSlots.TryGetValue(Animator.StringToHash(parameterName), out int i) && parameterList[i].name == parameterName ? parameterList[i] : null;

    /// <summary>Slot of a parameter by name hash, or -1.</summary>
    internal int ParameterSlot(int hash) => parameterSlots.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>
    /// Does nothing if the trigger exists, so many transitions can share one; a parameter of
    /// another type under that name throws.
    /// </summary>
    internal void DeclareTrigger(string trigger)
    {
        var p = FindParameter(trigger);
        if (p is null) AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        else if (p.type != AnimatorControllerParameterType.Trigger)
            throw new ArgumentException($"Parameter \"{trigger}\" of controller \"{name}\" is a {p.type}, not a trigger.", nameof(trigger));
    }

    /// <summary>
    /// Throws unless the parameter exists and its type suits the mode. The last arm takes Equals
    /// and NotEqual, which accept only Int: Equals on a Float is refused, though Greater on it
    /// passes.
    /// </summary>
    internal void CheckCondition(AnimatorCondition c)
    {
        var p = FindParameter(c.parameter) ?? throw new ArgumentException($"Controller \"{name}\" has no parameter \"{c.parameter}\"; add it before the transitions that test it.", nameof(c));
        bool ok = c.mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
            _ => p.type == AnimatorControllerParameterType.Int,
        };
        if (!ok) throw new ArgumentException($"Condition {c.mode} cannot test the {p.type} parameter \"{p.name}\".", nameof(c));
    }

    /// <summary>
    /// Called for edits to the graph's structure, by layers as well. A new controller is at 1 from
    /// its base layer; adding a state makes it 2, and an any-state transition with a new trigger
    /// makes it 4, one step for the parameter and one for the transition.
    /// </summary>
    internal void Changed() => versionField++;

    /// <summary>
    /// Builds a new array on each read, so keep the result rather than reading it in a loop.
    /// </summary>
    public override AnimationClip[] animationClips => DistinctClips(c => c);

    internal override AnimatorController graph => this;

    internal override AnimationClip? Resolve(AnimationClip? authored) => authored;

    internal override int version => versionField;

    /// <summary>The distinct authored clips of every state, mapped by <paramref name="map"/>, in state order.</summary>
    internal AnimationClip[] DistinctClips(Func<AnimationClip, AnimationClip?> map)
    {
        var list = new List<AnimationClip>();
        // States without a clip, and clips mapped to null, are skipped. Duplicates are tested
        // after mapping, so two authored clips that map to the same one are listed once.
        foreach (var l in layerList)
            foreach (var s in l.states)
                if (s.clip is { } c && map(c) is { } m && !list.Contains(m)) list.Add(m);
        return list.ToArray();
    }
}
