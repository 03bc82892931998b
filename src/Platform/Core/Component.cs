namespace ZentryStrike.Platform.Core;

/// <summary>
/// A part of a game object. Engine-side lifecycle (what <see cref="Behaviour"/> turns into the script hooks):
/// attach (added to an object), awake (first time the object is active), enable / disable (active in the
/// hierarchy and, where a component has one, its enabled switch), destroy.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? owner;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool lifecycleEnabled;
    [NonSerialized] internal bool started;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    /// <summary>Whether this component wants enable callbacks; behaviours and switchable components override.</summary>
    internal virtual bool WantsEnabled => true;

    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineStart() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Called when this component was created as a copy by Instantiate, after its fields were copied.</summary>
    internal virtual void EngineCopiedFrom(Component original) { }

    /// <summary>Re-evaluates whether enable/disable callbacks are due (after active or enabled changes).</summary>
    internal void RefreshEnabled()
    {
        if (owner is null || destroyed) return;
        bool shouldRun = owner.activeInHierarchy && WantsEnabled;
        if (owner.activeInHierarchy && !awoken)
        {
            awoken = true;
            EngineHost.Current.SafeCall(this, static c => c.EngineAwake());
            if (owner is null || destroyed) return;
            shouldRun = owner.activeInHierarchy && WantsEnabled;
        }
        if (shouldRun == lifecycleEnabled) return;
        lifecycleEnabled = shouldRun;
        if (shouldRun)
        {
            EngineHost.Current.SafeCall(this, static c => c.EngineEnable());
            if (!started && lifecycleEnabled) EngineHost.Current.QueueStart(this);
        }
        else
        {
            EngineHost.Current.SafeCall(this, static c => c.EngineDisable());
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) =>
        gameObject.SendMessage(methodName, value, requireReceiver);
}
