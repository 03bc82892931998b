namespace ZentryStrike.Platform.Core;

/// <summary>
/// A <see cref="SceneEvent"/> that carries a value (a toggle's new state, a slider's new value).
/// An authored call without an argument receives the value; one with an argument keeps its own.
/// Invoking calls each in order; a failing call is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class SceneEvent<T>
{
    public List<SceneEventCall> calls = new();
    [NonSerialized] List<Action<T>>? listeners;

    public void AddListener(Action<T> listener) => (listeners ??= new List<Action<T>>()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke(T value)
    {
        foreach (var call in calls.ToArray())
        {
            object? argument = call.argument ?? value;
            switch (call.target)
            {
                case GameObject go when go:
                    go.SendMessage(call.method, argument, requireReceiver: true);
                    break;
                case Behaviour b when b:
                    var m = GameObject.MessageTable.Find(b.GetType(), call.method, argument);
                    if (m is null) Debug.LogError($"Scene event: \"{b.name}\" ({b.GetType().Name}) has no method {call.method}.");
                    else EngineHost.Current.SafeInvoke(b, m, argument);
                    break;
                default:
                    Debug.LogWarning($"Scene event call {call.method} has no target (missing or destroyed).");
                    break;
            }
        }
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogError($"Scene event listener failed: {e}"); }
        }
    }
}
