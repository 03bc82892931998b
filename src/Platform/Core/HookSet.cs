using System.Collections.Concurrent;
using System.Reflection;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Platform.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides; found once per type.</summary>
internal sealed class HookSet
{
    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public bool Update, FixedUpdate, LateUpdate, TriggerEnter, TriggerExit, CollisionEnter, ApplicationPause, ApplicationQuit, AnimatorIK;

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
    };

    static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
