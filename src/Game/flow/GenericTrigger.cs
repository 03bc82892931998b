namespace ZentryStrike.Game.Flow;

/// <summary>A shootable trigger: a round fired at or hitting its collider (on the Trigger layer) raises its events.</summary>
public sealed class GenericTrigger : Behaviour
{
    public SceneEvent events = new();

    public void InvokeEvents() => events.Invoke();
}
