namespace ZentryStrike.Platform.Core;

/// <summary>One authored call of a <see cref="SceneEvent"/>: a method by name on a target, with an optional argument.</summary>
[Serializable]
public sealed class SceneEventCall
{
    /// <summary>A game object (its behaviours receive the call) or a component (only it receives the call).</summary>
    public EngineObject? target;
    public string method = "";
    /// <summary>Null, a bool, a number, a string, or an engine object.</summary>
    public object? argument;
}

/// <summary>
/// A list of calls that content binds (target, method, argument) plus listeners added by code.
/// Invoking calls each in order; a failing call is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class SceneEvent
{
    public List<SceneEventCall> calls = new();
    [NonSerialized] List<Action>? listeners;

    public void AddListener(Action listener) => (listeners ??= new List<Action>()).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke()
    {
        foreach (var call in calls.ToArray())
        {
            switch (call.target)
            {
                case GameObject go when go:
                    go.SendMessage(call.method, call.argument, requireReceiver: true);
                    break;
                case Behaviour b when b:
                    var m = GameObject.MessageTable.Find(b.GetType(), call.method, call.argument);
                    if (m is null) Debug.LogError($"Scene event: \"{b.name}\" ({b.GetType().Name}) has no method {call.method}.");
                    else EngineHost.Current.SafeInvoke(b, m, call.argument);
                    break;
                default:
                    Debug.LogWarning($"Scene event call {call.method} has no target (missing or destroyed).");
                    break;
            }
        }
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogError($"Scene event listener failed: {e}"); }
        }
    }
}
