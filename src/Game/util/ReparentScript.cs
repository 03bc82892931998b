namespace ZentryStrike.Game.Util;

/// <summary>A scene-event hook: <see cref="Invoke"/> moves <see cref="objectToParent"/> under <see cref="reparentTarget"/>, keeping where it is in the world.</summary>
public sealed class ReparentScript : Behaviour
{
    public Transform? objectToParent;
    public Transform? reparentTarget;

    public void Invoke()
    {
        if (!objectToParent)
        {
            Debug.LogWarning($"WARNING: {name}: ReparentScript has no objectToParent to move.");
            return;
        }
        objectToParent!.SetParent(reparentTarget, true);
    }
}
