using System.Collections.Concurrent;
using System.Reflection;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Platform.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides, and where it keeps its one instance; found once per type.</summary>
internal sealed class HookSet
{
    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public bool Update, FixedUpdate, LateUpdate, TriggerEnter, TriggerExit, CollisionEnter, ApplicationPause, ApplicationQuit, AnimatorIK;

    /// <summary>
    /// The static field "instance" of the type or a base type that can hold it, or null: a behaviour that is the
    /// one object of its role is reached there, and the engine clears it when that object is destroyed.
    /// </summary>
    public FieldInfo? instanceField;

    public static HookSet For(Type t) => cache.GetOrAdd(t, Build);

    static HookSet Build(Type t) => new()
    {
        Update = Overrides(t, nameof(Behaviour.Update)),
        FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
        TriggerEnter = Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)),
        TriggerExit = Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider)),
        CollisionEnter = Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)),
        ApplicationPause = Overrides(t, nameof(Behaviour.OnApplicationPause), typeof(bool)),
        ApplicationQuit = Overrides(t, nameof(Behaviour.OnApplicationQuit)),
        AnimatorIK = Overrides(t, nameof(Behaviour.OnAnimatorIK), typeof(int)),
        instanceField = InstanceField(t),
    };

    static FieldInfo? InstanceField(Type t)
    {
        for (var k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            var f = k.GetField("instance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && !f.IsLiteral && f.FieldType.IsAssignableFrom(t)) return f;
        }
        return null;
    }

    static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
