/*
 * Runs the controller's state machine for each layer and holds the parameter values that steer it.
 * EnsureController brings the layers and parameter arrays in line with the controller, and the
 * public calls go through it before they touch either. Step takes a transition, advances the
 * clocks and records the stretch of time passed, which FireEvents then turns into event calls.
 * BindBones has to fill a layer's states before Step can use them. Play, CrossFade, transitions
 * and the exit to the default state all switch through StartState.
 */
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>A layer's playback: current state and time, the cross-fade, and the event interval of this frame.</summary>
    sealed class Layer
    {
        public required AnimatorControllerLayer def;
        public float weight;
        public StateBinding[] states = Array.Empty<StateBinding>();
        /// <summary>
        /// The Rot, Pos and Scl bits this layer's clips key, per bone slot.
        /// </summary>
        public byte[] mask = Array.Empty<byte>();

        public int current = -1;
        public double time;              // seconds into the current state, unwrapped
        public bool startInclusive = true; // the next advance also passes its start time (fresh state)

        public bool fading;
        public int previous = -1;        // state fading out, or -1 when fading from the snapshot
        public double previousTime;
        public float fadeElapsed, fadeDuration;

        /// <summary>
        /// The state whose events are due and the time it covered, kept apart from current because
        /// Step may already have moved the layer on to its default state. A value of -1 means
        /// nothing is due.
        /// </summary>
        public int eventState = -1;
        public double eventFrom, eventTo;
        public bool eventInclusive;

        /// <summary>
        /// The layer's last sampled pose, fades included, with one entry per bone slot.
        /// </summary>
        public Vector3[] pos = Array.Empty<Vector3>(), scl = Array.Empty<Vector3>();
        public Quaternion[] rot = Array.Empty<Quaternion>();
        /// <summary>
        /// The blend held still when a fade is interrupted; it is the fade's source while previous
        /// is -1.
        /// </summary>
        public Vector3[] snapPos = Array.Empty<Vector3>(), snapScl = Array.Empty<Vector3>();
        public Quaternion[] snapRot = Array.Empty<Quaternion>();
    }

    [NonSerialized] RuntimeAnimatorController? boundController;
    [NonSerialized] AnimatorController? graph;
    [NonSerialized] int boundVersion = int.MinValue;
    [NonSerialized] Layer[] layers = Array.Empty<Layer>();
    /// <summary>
    /// Three arrays of equal length, indexed by parameter slot. A parameter uses the one for its
    /// type, and triggers share the bools.
    /// </summary>
    [NonSerialized] float[] floats = Array.Empty<float>();
    [NonSerialized] int[] ints = Array.Empty<int>();
    [NonSerialized] bool[] bools = Array.Empty<bool>();

    /// <summary>Catches up with the authored controller field and with edits of the controller or its overrides.</summary>
    void EnsureController()
    {
        var rc = controller;
        // A different controller or graph drops all playback and parameter values. An edit that
        // just raises the version keeps them and goes on to the growing below.
        if (!ReferenceEquals(rc, boundController) || (rc is not null && !ReferenceEquals(rc.graph, graph)))
        {
            boundController = rc;
            graph = rc?.graph;
            boundVersion = int.MinValue;
            layers = Array.Empty<Layer>();
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            bools = Array.Empty<bool>();
        }
        if (rc is null || graph is null || rc.version == boundVersion) return;
        boundVersion = rc.version;
        GrowParameters(graph);
        GrowLayers(graph);
        // The clips or states may differ now, so the bone slots have to be built again before the
        // next sampling.
        bonesDirty = true;
    }

    /// <summary>Parameters are only ever added to a graph, so existing values keep their slots.</summary>
    void GrowParameters(AnimatorController g)
    {
        int old = floats.Length, n = g.parameters.Count;
        if (n == old) return;
        Array.Resize(ref floats, n);
        Array.Resize(ref ints, n);
        Array.Resize(ref bools, n);
        for (int i = old; i < n; i++)
        {
            var p = g.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
    }

    void GrowLayers(AnimatorController g)
    {
        int old = layers.Length, n = g.layers.Count;
        if (n == old)
        {
            // A layer that had no states may have its default state now.
            foreach (var l in layers)
                if (l.current < 0) Restart(l);
            return;
        }
        Array.Resize(ref layers, n);
        for (int i = old; i < n; i++)
        {
            // The base layer has nothing below it to blend with, so its weight is fixed at 1.
            layers[i] = new Layer { def = g.layers[i], weight = i == 0 ? 1f : g.layers[i].defaultWeight };
            Restart(layers[i]);
        }
    }

    void ResetPlayback()
    {
        foreach (var l in layers)
        {
            l.weight = l.def.index == 0 ? 1f : l.def.defaultWeight;
            Restart(l);
        }
        if (graph is null) return;
        for (int i = 0; i < floats.Length; i++)
        {
            var p = graph.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
    }

    static void Restart(Layer l)
    {
        // A layer without a default state gets -1, which Step and SampleLayer take as nothing to
        // do.
        l.current = l.def.defaultState?.index ?? -1;
        l.time = 0;
        l.startInclusive = true;
        l.fading = false;
        l.previous = -1;
        l.eventState = -1;
    }

    // ---- parameters ----

    int Slot(int hash, AnimatorControllerParameterType type, string? nameForLog)
    {
        // Finds a parameter's slot by name hash and checks its type. A failure warns once and
        // gives -1, on which the setters do nothing and the getters return false or 0, so a
        // misspelt name does not stop the game.
        EnsureController();
        if (graph is null)
        {
            WarnOnce("no controller", $"{Who} has no controller; parameter \"{nameForLog ?? hash.ToString()}\" is ignored.");
            return -1;
        }
        int slot = graph.ParameterSlot(hash);
        if (slot >= 0 && graph.parameters[slot].type == type) return slot;
        string shown = nameForLog ?? (slot >= 0 ? graph.parameters[slot].name : "#" + hash);
        WarnOnce("param " + shown + type, slot < 0
            ? $"{Who} has no parameter \"{shown}\" in controller \"{graph.name}\"."
            : $"{Who}: parameter \"{shown}\" is a {graph.parameters[slot].type}, not a {type}.");
        return -1;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Trigger, name), true);
    public void SetTrigger(int id) => SetTriggerSlot(Slot(id, AnimatorControllerParameterType.Trigger, null), true);
    public void ResetTrigger(string name) => SetTriggerSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Trigger, name), false);
    public void ResetTrigger(int id) => SetTriggerSlot(Slot(id, AnimatorControllerParameterType.Trigger, null), false);

    void SetTriggerSlot(int slot, bool value)
    {
        if (slot >= 0) bools[slot] = value;
    }

    public void SetBool(string name, bool value) => SetBoolSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Bool, name), value);
    public void SetBool(int id, bool value) => SetBoolSlot(Slot(id, AnimatorControllerParameterType.Bool, null), value);
    public bool GetBool(string name) => GetBoolSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Bool, name));
    public bool GetBool(int id) => GetBoolSlot(Slot(id, AnimatorControllerParameterType.Bool, null));

    void SetBoolSlot(int slot, bool value)
    {
        if (slot >= 0) bools[slot] = value;
    }

    bool GetBoolSlot(int slot) => slot >= 0 && bools[slot];

    public void SetFloat(string name, float value) => SetFloatSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Float, name), value);
    public void SetFloat(int id, float value) => SetFloatSlot(Slot(id, AnimatorControllerParameterType.Float, null), value);
    public float GetFloat(string name) => GetFloatSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Float, name));
    public float GetFloat(int id) => GetFloatSlot(Slot(id, AnimatorControllerParameterType.Float, null));

    void SetFloatSlot(int slot, float value)
    {
        if (slot < 0) return;
        // Rejects NaN and infinity, which would upset the transition conditions: with NaN neither
        // Greater nor Less would ever hold.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "An animator float must be a finite number.");
        floats[slot] = value;
    }

    float GetFloatSlot(int slot) => slot >= 0 ? floats[slot] : 0f;

    public void SetInteger(string name, int value) => SetIntSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Int, name), value);
    public void SetInteger(int id, int value) => SetIntSlot(Slot(id, AnimatorControllerParameterType.Int, null), value);
    public int GetInteger(string name) => GetIntSlot(Slot(StringToHash(name), AnimatorControllerParameterType.Int, name));
    public int GetInteger(int id) => GetIntSlot(Slot(id, AnimatorControllerParameterType.Int, null));

    void SetIntSlot(int slot, int value)
    {
        if (slot >= 0) ints[slot] = value;
    }

    int GetIntSlot(int slot) => slot >= 0 ? ints[slot] : 0;

    // ---- layers and states ----

    public int layerCount
    {
        get
        {
            EnsureController();
            return layers.Length;
        }
    }

    public string GetLayerName(int layerIndex) => LayerAt(layerIndex).def.name;

    public int GetLayerIndex(string layerName)
    {
        EnsureController();
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].def.name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => LayerAt(layerIndex).weight;

    /// <summary>How much a layer above the base one blends over the layers below it (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var l = LayerAt(layerIndex);
        if (!(weight >= 0f && weight <= 1f)) throw new ArgumentOutOfRangeException(nameof(weight), "A layer weight must be between 0 and 1.");
        if (layerIndex > 0) l.weight = weight;
    }

    Layer LayerAt(int layerIndex)
    {
        EnsureController();
        if (!(layerIndex >= 0 && layerIndex < layers.Length))
            throw new ArgumentOutOfRangeException(nameof(layerIndex), $"{Who} has {layers.Length} layer(s); there is no layer {layerIndex}.");
        return layers[layerIndex];
    }

    /// <summary>The state a layer plays (during a cross-fade, the one fading in).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex);
        if (l.current < 0) return default;
        var s = l.def.states[l.current];
        var clip = boundController!.Resolve(s.clip);
        float length = clip?.length ?? 0f;
        bool loop = s.loop ?? clip?.isLooping ?? false;
        // The time is not wrapped, so 6.5 seconds into a 2 second looping clip reads as 3.25.
        // Without a clip the length is 0 and so is the result, which avoids dividing by it.
        return new AnimatorStateInfo(s.nameHash, s.fullPathHash, length > 0f ? (float)(l.time / length) : 0f, length, s.speed, loop);
    }

    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex).fading;

    public bool HasState(int layerIndex, int stateHash) => LayerAt(layerIndex).def.FindState(stateHash) is not null;

    /// <summary>
    /// Jumps to a state at once, no cross-fade. <paramref name="layer"/> -1 takes the first layer that has the
    /// state. <paramref name="normalizedTime"/> is passes played (0.25: a quarter in; 3.25 on a looping state is
    /// the same pose a quarter into its fourth pass); negative infinity starts at 0, or keeps the time when the
    /// layer already plays that state. Events at the start time fire in the next evaluation.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(StringToHash(stateName), stateName, layer, normalizedTime, 0f);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(stateNameHash, null, layer, normalizedTime, 0f);

    /// <summary>Like <see cref="Play(string, int, float)"/> but fades the state in over <paramref name="durationSeconds"/> of animator time.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(StringToHash(stateName), stateName, layer, normalizedTime, durationSeconds);

    public void CrossFade(int stateNameHash, float durationSeconds, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(stateNameHash, null, layer, normalizedTime, durationSeconds);

    /// <summary>
    /// The shared path of Play and CrossFade. It checks its arguments, finds the state, turns the
    /// normalised time into seconds and hands over to StartState; a duration of 0 is a cut.
    /// </summary>
    void Jump(int hash, string? nameForLog, int layer, float normalizedTime, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), "A cross-fade time must be a finite number of seconds, at least 0.");
        if (float.IsNaN(normalizedTime) || float.IsPositiveInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), "A normalised time must be a finite number (or negative infinity for the default).");
        EnsureController();
        // The maximum lets layer 0 through while there are no layers, so that case ends in the
        // warning below and not in an exception.
        if (layer < -1 || layer >= System.Math.Max(1, layers.Length))
            throw new ArgumentOutOfRangeException(nameof(layer), $"{Who} has {layers.Length} layer(s); there is no layer {layer}.");
        Layer? target = null;
        AnimatorState? state = null;
        for (int i = layer < 0 ? 0 : layer; i < layers.Length && (layer < 0 || i == layer); i++)
        {
            state = layers[i].def.FindState(hash);
            if (state is not null) { target = layers[i]; break; }
        }
        if (target is null || state is null)
        {
            Debug.LogWarning($"WARNING: {Who} has no state \"{nameForLog ?? "#" + hash}\"{(layer >= 0 ? $" in layer {layer}" : "")}; nothing played.");
            return;
        }
        double start;
        // Keeping the time lets Play be called every frame for the state already playing without
        // sending it back to 0. Otherwise 0.25 of a 2 second clip starts at 0.5 seconds, and a
        // negative finite value at 0.
        if (float.IsNegativeInfinity(normalizedTime)) start = target.current == state.index ? target.time : 0;
        else start = System.Math.Max(0f, normalizedTime) * (double)(boundController!.Resolve(state.clip)?.length ?? 0f);
        StartState(target, state.index, duration, start);
    }

    /// <summary>Switches a layer to a state; with a duration the pose fades from what the layer showed.</summary>
    void StartState(Layer l, int state, float duration, double startTime)
    {
        // A fade needs something to fade from, so a layer without a current state cuts even when a
        // duration is given.
        if (duration > 0f && l.current >= 0)
        {
            if (l.fading)
            {
                // Interrupted fade: fade from the blend shown last, held still.
                Array.Copy(l.pos, l.snapPos, l.pos.Length);
                Array.Copy(l.rot, l.snapRot, l.rot.Length);
                Array.Copy(l.scl, l.snapScl, l.scl.Length);
                // The -1 tells SampleLayer to read the snapshot and Step not to advance an
                // outgoing state.
                l.previous = -1;
            }
            else
            {
                // The outgoing state keeps its own clock, which Step goes on advancing, so it
                // still moves while it fades out.
                l.previous = l.current;
                l.previousTime = l.time;
            }
            l.fading = true;
            l.fadeElapsed = 0f;
            l.fadeDuration = duration;
        }
        else
        {
            l.fading = false;
            l.previous = -1;
        }
        l.current = state;
        l.time = startTime;
        // Lets events at the exact start time fire; the interval would otherwise leave out its
        // lower end.
        l.startInclusive = true;
    }

    /// <summary>Transitions, then the advance of the layer's clocks and the exit of an ended non-looping state.</summary>
    void Step(Layer l, float dt)
    {
        l.eventState = -1;
        if (l.current < 0) return;
        // Comes before the advance, so a state entered here already plays for this step's dt,
        // starting at 0.
        TryTransitions(l);

        var cur = l.states[l.current];
        double from = l.time;
        // At speed 2 a dt of 0.5 adds a full second. The sum is not wrapped, because FireEvents
        // needs to tell the passes apart.
        l.time += dt * (double)cur.state.speed;
        l.eventState = l.current;
        l.eventFrom = from;
        l.eventTo = l.time;
        l.eventInclusive = l.startInclusive;
        l.startInclusive = false;

        if (l.fading)
        {
            if (l.previous >= 0) l.previousTime += dt * (double)l.states[l.previous].state.speed;
            // Counts dt without the state's speed, so a fade takes the same animator time however
            // fast its states play.
            l.fadeElapsed += dt;
            if (l.fadeElapsed >= l.fadeDuration)
            {
                l.fading = false;
                l.previous = -1;
            }
        }

        // Comes last, after the interval was recorded, so events at the end of the finished state
        // still fire. The default state starts at 0 and first advances in the next step; time
        // beyond the clip's end is not carried over. A state without a clip has length 0, so it
        // can leave in its first step.
        if (cur.state.exitToDefault && !cur.Loops && l.time >= cur.Length && l.def.defaultState is { } home)
            StartState(l, home.index, cur.state.exitDuration, 0);
    }

    /// <summary>
    /// Takes the first transition in list order that fits, so order is priority, and at most one
    /// per step. During a fade current is the incoming state, so its transitions can interrupt the
    /// fade.
    /// </summary>
    void TryTransitions(Layer l)
    {
        var list = l.def.transitionList;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A transition with a source counts just while that state is current. One without a
            // source applies from any state, but is passed over when its destination already
            // plays, unless it allows going to itself; otherwise a condition that stays true would
            // restart the state in each step.
            if (t.source is not null ? t.source.index != l.current : t.destination.index == l.current && !t.canTransitionToSelf) continue;
            if (!ConditionsHold(t)) continue;
            // Triggers are spent here, once the transition is certain, so a trigger survives when
            // another condition of the same transition fails.
            var consumed = t.conditionArray;
            for (int ci = 0; ci < consumed.Length; ci++)
            {
                int slot = graph!.ParameterSlot(consumed[ci].parameterHash);
                if (graph.parameterList[slot].type == AnimatorControllerParameterType.Trigger) bools[slot] = false;
            }
            StartState(l, t.destination.index, t.duration, 0);
            return;
        }
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        // All conditions must hold; with none the answer is true, so an unconditional transition
        // is taken as soon as it is reached.
        var conditions = t.conditionArray;
        for (int ci = 0; ci < conditions.Length; ci++)
        {
            var c = conditions[ci];
            int slot = graph!.ParameterSlot(c.parameterHash);
            var type = graph.parameterList[slot].type;
            float v = type switch
            {
                AnimatorControllerParameterType.Float => floats[slot],
                AnimatorControllerParameterType.Int => ints[slot],
                _ => bools[slot] ? 1f : 0f,
            };
            // The two equality modes compare the stored int and cut the threshold to a whole
            // number, so 2.9 counts as 2.
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => ints[slot] == (int)c.threshold,
                _ => ints[slot] != (int)c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Calls the events of the layer's state passed in this frame's interval (from, to], or [from, to] for a fresh
    /// state: every pass of a looping clip in order, so a long frame still delivers each one. Fading-out states are silent.
    /// </summary>
    void FireEvents(Layer l)
    {
        int s = l.eventState;
        if (s < 0 || s >= l.states.Length) return;
        var sb = l.states[s];
        var clip = sb.clip;
        if (clip is null || clip.events.Count == 0) return;
        double from = l.eventFrom, to = l.eventTo;
        bool inclusive = l.eventInclusive;
        // Marked as spent, with the interval copied to locals, before the first call: a receiver
        // may call Play and change the layer while the loop still runs.
        l.eventState = -1;
        var events = clip.events;
        double length = clip.length;

        // Without wrapping, an event has one position in time. One at the end of a 1 second clip
        // fires once: going from 0.9 to 1.2 passes 1.0, and the next interval starts after it. A
        // looping clip of length 0 comes here too, as the pass count would divide by zero.
        if (!sb.Loops || length <= 0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].time;
                if ((inclusive ? t >= from : t > from) && t <= to) Deliver(events[i], clip);
            }
            return;
        }
        // From the pass holding the start: an event at a pass's end belongs to that pass, not to the next one's start.
        long firstPass = (long)System.Math.Floor(from / length), lastPass = (long)System.Math.Floor(to / length);
        // For a 1 second clip and an interval from 0.9 to 2.1 this visits passes 0, 1 and 2. An
        // event at 0.95 fires at 0.95 and 1.95, while its 2.95 lies beyond the end.
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                double t = start + events[i].time;
                if ((inclusive ? t >= from : t > from) && t <= to) Deliver(events[i], clip);
            }
        }
    }

    /// <summary>The event's method on every behaviour of this object that has it, like SendMessage; a missing receiver is an authoring mistake.</summary>
    void Deliver(AnimationEvent e, AnimationClip clip)
    {
        var go = gameObject;
        var comps = go.components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            // There is no test for enabled here, unlike in the IK pass, so a disabled behaviour is
            // not passed over. Destroyed ones are, as an earlier receiver may have destroyed them.
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var m = GameObject.MessageTable.Find(b.GetType(), e.functionName, e.argument);
            if (m is null) continue;
            received = true;
            var host = EngineHost.Current;
            host.FrameProbe?.Enter("animation event", b);
            host.SafeInvoke(b, m, e.argument);
            host.FrameProbe?.Enter("animate", this);
        }
        if (!received)
            WarnOnce("event " + e.functionName, $"{Who}: event \"{e.functionName}\" of clip \"{clip.name}\" has no receiver.");
    }
}
