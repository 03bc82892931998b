namespace ZentryStrike.Platform.Core;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object compares equal to null, so code holding a stale reference can test it the usual way.
/// Main thread only.
/// </summary>
public abstract class EngineObject
{
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyPending;

    /// <summary>The object's name; for a component, its game object's name.</summary>
    public virtual string name { get; set; } = "";

    /// <summary>True once the object has actually been destroyed (at the end of the frame of the call).</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Copies a game object tree (or the tree of a component, returning the copy's matching component).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiator.Instantiate(original, null, false);

    /// <summary>Copies under <paramref name="parent"/>, keeping the original's local pose relative to it.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Instantiator.Instantiate(original, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        Instantiator.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiator.Instantiate(original, parent, false, position, rotation);
        return copy;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        EngineHost.Current.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineHost.Current.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        EngineHost.Current.MakePersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current.FindObjects<T>(includeInactive, firstOnly: true).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current.FindObjects<T>(includeInactive, firstOnly: false).ToArray();
}
