using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// Base of game scripts. Hooks, in the order they run:
/// <list type="number">
/// <item><c>Awake</c>: once, the first time the object is active (even when this script is disabled).</item>
/// <item><c>OnEnable</c>: each time the script becomes enabled and active in the hierarchy.</item>
/// <item><c>Start</c>: once, at the start of the next frame after the first enable, before any Update.</item>
/// <item><c>FixedUpdate</c>: once per physics step, then the physics callbacks <c>OnCollisionEnter</c>,
/// <c>OnTriggerEnter</c>, <c>OnTriggerExit</c>.</item>
/// <item><c>Update</c>: once per frame; then routines resume.</item>
/// <item><c>OnAnimatorIK</c>: after animators sample their pose.</item>
/// <item><c>LateUpdate</c>: once per frame, after animation.</item>
/// <item><c>OnDisable</c>, <c>OnDestroy</c>.</item>
/// </list>
/// <c>OnApplicationPause</c> and <c>OnApplicationQuit</c> arrive when the platform reports them.
/// Per-frame hooks cost nothing unless a type overrides them. A hook that throws is logged with the
/// object's name and the frame goes on. A type that keeps its one object in a static field "instance" needs no
/// clean-up of its own: the engine clears the field when that object is destroyed or its host is disposed.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] bool enabledSelf = true;
    [NonSerialized] internal readonly HookSet hooks;
    [NonSerialized] internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    [NonSerialized] internal List<Coroutine>? routines;

    protected Behaviour() => hooks = HookSet.For(GetType());

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            RefreshEnabled();
        }
    }

    /// <summary>Sets the switch without callbacks; for building detached trees.</summary>
    internal bool enabledSilently { set => enabledSelf = value; }

    public bool isActiveAndEnabled => lifecycleEnabled;

    internal override bool WantsEnabled => enabledSelf;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    internal override void EngineAwake() => Awake();

    internal override void EngineEnable()
    {
        OnEnable();
        if (started && lifecycleEnabled) EngineHost.Current.RegisterHooks(this);
    }

    internal override void EngineStart()
    {
        Start();
        if (lifecycleEnabled) EngineHost.Current.RegisterHooks(this);
    }

    internal override void EngineDisable()
    {
        EngineHost.Current.UnregisterHooks(this);
        OnDisable();
    }

    internal override void EngineDestroy()
    {
        try { OnDestroy(); }
        finally { ForgetInstance(); }
    }

    /// <summary>Clears the type's static "instance" when it is this object (destroyed, or its host gone).</summary>
    internal void ForgetInstance()
    {
        if (hooks.instanceField is { } f && ReferenceEquals(f.GetValue(null), this)) f.SetValue(null, null);
    }

    /// <summary>
    /// Starts a routine on this behaviour: it runs at once up to its first wait, then resumes as its waits
    /// say. Routines stop when the object is deactivated or destroyed (not when only this script is disabled).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineHost.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this) EngineHost.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray())
            if (r.root == routine) EngineHost.Current.Routines.Stop(r);
    }

    public void StopAllCoroutines() => EngineHost.Current.Routines.StopAll(this);
}
